/*
 * Turns an authored controller into the index-based form that animators run on. Build is the one
 * way in: it numbers the parameters, gathers the animated transform paths, compiles the states
 * against that path list, then resolves the default state and the transitions against the indices
 * made before, so its steps must keep this order. CheckKeys and BuildTransition do the checks of
 * one track and one transition. They all add to one shared problem list and go on after a fault,
 * so a single run reports as much as it can, and any added problem means no controller.
 */
namespace Skyrail.Platform.Animation;

/// <summary>A controller checked once and turned into indices, so animators look nothing up by name per frame.</summary>
internal sealed class CompiledController
{
    /// <summary>
    /// Stores what it gets without checks; it is private so that a controller only comes from
    /// Build, after everything has been checked.
    /// </summary>
    private CompiledController(
        string name,
        AnimatorParameter[] parameters,
        Dictionary<string, int> parameterIndex,
        CompiledState[] states,
        Dictionary<string, int> stateIndex,
        int defaultState,
        string[] targets,
        CompiledTransition[] transitions)
    {
        Name = name;
        Parameters = parameters;
        ParameterIndex = parameterIndex;
        States = states;
        StateIndex = stateIndex;
        DefaultState = defaultState;
        Targets = targets;
        Transitions = transitions;
    }

    public string Name { get; }

    /// <summary>
    /// A position here is the number that ParameterIndex and the conditions of the transitions
    /// hold, so the order must not change after building.
    /// </summary>
    public AnimatorParameter[] Parameters { get; }

    public Dictionary<string, int> ParameterIndex { get; }

    /// <summary>
    /// Positions here are what StateIndex, DefaultState and the From and To of the transitions
    /// refer to.
    /// </summary>
    public CompiledState[] States { get; }

    public Dictionary<string, int> StateIndex { get; }

    /// <summary>-1 when the controller has no state.</summary>
    public int DefaultState { get; }

    /// <summary>Every transform path some track animates, each once.</summary>
    public string[] Targets { get; }

    /// <summary>
    /// Kept in the order of the source list.
    /// </summary>
    public CompiledTransition[] Transitions { get; }

    /// <summary>The compiled form, or none with the reasons added to <paramref name="problems"/>.</summary>
    public static CompiledController? Build(AnimatorController source, List<string> problems)
    {
        var at = $"animation controller \"{source.Name}\"";
        // The caller's list may already hold problems, so success is judged by whether it grew
        // from here, not by whether it is empty.
        var start = problems.Count;

        var parameters = new List<AnimatorParameter>();
        // Ordinal comparison: names that differ only in case are different parameters.
        var parameterIndex = new Dictionary<string, int>(StringComparer.Ordinal);
        for (var i = 0; i < source.Parameters.Count; i++)
        {
            var p = source.Parameters[i];
            var where = $"{at}: parameters[{i}]";
            if (p is null)
            {
                problems.Add($"{where}: is null");
            }
            else if (p.Name.Length == 0)
            {
                problems.Add($"{where}: has no name");
            }
            else if (!Enum.IsDefined(p.Kind))
            {
                problems.Add($"{where} \"{p.Name}\": kind {(int)p.Kind} is neither Bool nor Trigger");
            }
            else if (!parameterIndex.TryAdd(p.Name, parameters.Count))
            {
                problems.Add($"{where}: a parameter named \"{p.Name}\" is declared twice");
            }
            else
            {
                parameters.Add(p);
            }
        }

        // Paths are gathered over all states first, because each state's track array is as long as
        // the finished list. If one state moves "Barrel" and the next "Mount" and "Barrel", the
        // list is Barrel, Mount, and the first state's array holds a track, then null.
        var targets = new List<string>();
        var targetIndex = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var state in source.States)
        {
            // A null state or track is only passed over here; the loop below reports it.
            foreach (var track in state?.Tracks ?? [])
            {
                if (track is not null && targetIndex.TryAdd(track.Target, targets.Count))
                {
                    targets.Add(track.Target);
                }
            }
        }

        var states = new List<CompiledState>();
        var stateIndex = new Dictionary<string, int>(StringComparer.Ordinal);
        for (var i = 0; i < source.States.Count; i++)
        {
            var state = source.States[i];
            var where = $"{at}: states[{i}]";
            if (state is null)
            {
                problems.Add($"{where}: is null");
                continue;
            }

            where += $" \"{state.Name}\"";
            // A missing or repeated name does not end the work on this state, so faults in its
            // length and tracks are reported in the same run.
            if (state.Name.Length == 0)
            {
                problems.Add($"{where}: has no name");
            }
            else if (!stateIndex.TryAdd(state.Name, states.Count))
            {
                problems.Add($"{where}: a state of that name comes earlier");
            }

            // The state's time is divided by its length every frame: a tiny length runs that past what a float holds.
            if (!(state.Duration >= Content.ContentLimits.LeastSeconds) || float.IsInfinity(state.Duration))
            {
                // The test is negated so that NaN, which fails every comparison, ends up here too.
                problems.Add($"{where}: duration {state.Duration.ToString(System.Globalization.CultureInfo.InvariantCulture)} must be a number of seconds from {Content.ContentLimits.LeastSeconds.ToString(System.Globalization.CultureInfo.InvariantCulture)} up");
            }

            // A slot left null makes CompiledState.Sample answer the rest pose for that transform.
            var byTarget = new CompiledTrack?[targets.Count];
            for (var t = 0; t < state.Tracks.Count; t++)
            {
                var track = state.Tracks[t];
                var trackAt = $"{where}: tracks[{t}]";
                if (track is null)
                {
                    problems.Add($"{trackAt}: is null");
                    continue;
                }

                trackAt += $" \"{track.Target}\"";
                // Cannot miss: the first pass entered the target of every non-null track.
                var index = targetIndex[track.Target];
                if (byTarget[index] is not null)
                {
                    problems.Add($"{trackAt}: the state already has a track for that transform");
                }

                if (CheckKeys(track.Keys, trackAt, problems))
                {
                    byTarget[index] = new CompiledTrack(track.Keys);
                }
            }

            states.Add(new CompiledState(state.Name, state.Duration, state.Loop, byTarget));
        }

        // With no default named, the first state is it, or -1 when there are none. A name that is
        // not found sets this to 0, but the problem added then keeps the controller from being
        // made.
        var defaultState = states.Count > 0 ? 0 : -1;
        if (source.DefaultState.Length > 0 && !stateIndex.TryGetValue(source.DefaultState, out defaultState))
        {
            problems.Add($"{at}: the default state \"{source.DefaultState}\" is not one of its states");
        }

        var transitions = new List<CompiledTransition>();
        for (var i = 0; i < source.Transitions.Count; i++)
        {
            if (BuildTransition(source.Transitions[i], $"{at}: transitions[{i}]", parameters, parameterIndex, stateIndex, problems) is { } made)
            {
                transitions.Add(made);
            }
        }

        // All or nothing: the indices can be used without further checks only if no entry was
        // faulty.
        if (problems.Count > start)
        {
            return null;
        }

        return new CompiledController(
            source.Name, parameters.ToArray(), parameterIndex, states.ToArray(), stateIndex, defaultState, targets.ToArray(), transitions.ToArray());
    }

    private static bool CheckKeys(List<PoseKey> keys, string at, List<string> problems)
    {
        var start = problems.Count;
        if (keys.Count == 0)
        {
            problems.Add($"{at}: has no keys");
        }

        // Lets the first key pass the order test whatever its time.
        var previous = float.NegativeInfinity;
        for (var k = 0; k < keys.Count; k++)
        {
            var key = keys[k];
            if (key is null)
            {
                problems.Add($"{at}: keys[{k}]: is null");
                continue;
            }

            // Negated so that NaN is refused as well.
            if (!(key.Time >= 0 && key.Time <= 1))
            {
                problems.Add($"{at}: keys[{k}]: time {key.Time} must be 0 to 1 (a fraction of the state's length)");
            }
            else if (key.Time < previous)
            {
                problems.Add($"{at}: keys[{k}]: time {key.Time} comes before the previous key's {previous}");
            }
            else
            {
                previous = key.Time;
            }

            // Compares the squared length, so the limit is a length of 0.000001; the rotation need
            // not have length 1 to pass.
            if (key.Rotation.LengthSquared() < 1e-12f)
            {
                problems.Add($"{at}: keys[{k}]: the rotation is not a rotation (all zero)");
            }
        }

        return problems.Count == start;
    }

    private static CompiledTransition? BuildTransition(
        AnimatorTransition? transition,
        string at,
        List<AnimatorParameter> parameters,
        Dictionary<string, int> parameterIndex,
        Dictionary<string, int> stateIndex,
        List<string> problems)
    {
        if (transition is null)
        {
            problems.Add($"{at}: is null");
            return null;
        }

        var start = problems.Count;
        // Stays -1, meaning any state, when no state is named; the destination below has no such
        // default.
        var from = -1;
        if (transition.From.Length > 0 && !stateIndex.TryGetValue(transition.From, out from))
        {
            problems.Add($"{at}: it leaves \"{transition.From}\", which is not one of the states");
        }

        if (!stateIndex.TryGetValue(transition.To, out var to))
        {
            problems.Add(transition.To.Length == 0 ? $"{at}: it leads to no state" : $"{at}: it leads to \"{transition.To}\", which is not one of the states");
        }

        // There is no upper limit: 0.25 when leaving a 2 second state is a fade of 0.5 seconds,
        // and values above 1 pass.
        if (!(transition.Duration >= 0) || float.IsInfinity(transition.Duration))
        {
            problems.Add($"{at}: duration {transition.Duration} must be 0 or more (a fraction of the state being left)");
        }

        // NaN stands for no exit time, which keeps it apart from a real exit time of 0.
        var exitTime = transition.ExitTime ?? float.NaN;
        if (transition.ExitTime is { } exit && (!(exit >= 0) || float.IsInfinity(exit)))
        {
            problems.Add($"{at}: exit time {exit} must be 0 or more");
        }

        var conditions = transition.Conditions;
        if (conditions.Count == 0 && transition.ExitTime is null)
        {
            problems.Add($"{at}: it has neither a condition nor an exit time, so it would fire every frame");
        }

        // Two arrays in step: entry c of each describes condition c, by parameter index and wanted
        // value.
        var indices = new int[conditions.Count];
        var values = new bool[conditions.Count];
        for (var c = 0; c < conditions.Count; c++)
        {
            var condition = conditions[c];
            if (condition is null)
            {
                problems.Add($"{at}: conditions[{c}]: is null");
            }
            else if (!parameterIndex.TryGetValue(condition.Parameter, out indices[c]))
            {
                problems.Add($"{at}: conditions[{c}]: \"{condition.Parameter}\" is not one of the parameters");
            }
            else if (parameters[indices[c]].Kind == AnimatorParameterKind.Trigger && !condition.Value)
            {
                problems.Add($"{at}: conditions[{c}]: trigger \"{condition.Parameter}\" can only be tested for being set (value true)");
            }
            else
            {
                values[c] = condition.Value;
            }
        }

        // Made only if this transition added no problem; earlier faults of the controller do not
        // count here, but Build still refuses the whole.
        return problems.Count > start ? null : new CompiledTransition(from, to, indices, values, exitTime, transition.Duration, transition.CanTransitionToSelf);
    }
}
