using System.Numerics;
using Skyrail.Platform.Scene;

namespace Skyrail.Platform.Animation;

/// <summary>
/// Plays an <see cref="AnimatorController"/> on its object's transforms: game code sets parameters, transitions
/// fire on them, and each frame the current state's pose (blended with the previous one during a cross-fade) is
/// written as offsets from the rest pose the transforms had when the animator bound to the controller. Time runs
/// as game time × <see cref="Speed"/>; a disabled animator holds its pose.
/// </summary>
/// <remarks>
/// Without a controller there is nothing to play: parameters are kept by name as they are set (any name), and a
/// cross-fade only records the state asked for, so objects authored without one still work.
/// </remarks>
public sealed class Animator : Behaviour, IAwake, IUpdate
{
    private AnimatorController? controller;

    // Run-time state below: never authored, never copied from a template.
    [NonSerialized]
    private float speed = 1f;
    [NonSerialized]
    private CompiledController? bound;
    [NonSerialized]
    private bool[] values = [];
    [NonSerialized]
    private Transform?[] targets = [];
    [NonSerialized]
    private PoseOffset[] rest = [];
    [NonSerialized]
    private PoseOffset[] written = [];
    [NonSerialized]
    private int current = -1;
    [NonSerialized]
    private float currentTime;
    [NonSerialized]
    private int previous = -1;
    [NonSerialized]
    private float previousTime;
    [NonSerialized]
    private float fadeElapsed;
    [NonSerialized]
    private float fadeLength;
    [NonSerialized]
    private Dictionary<string, bool>? loose;
    [NonSerialized]
    private string looseState = string.Empty;

    /// <summary>The controller played; assigning one binds to it afresh (parameters at their defaults, default state).</summary>
    public AnimatorController? Controller
    {
        get => controller;
        set
        {
            controller = value;
            bound = null;
        }
    }

    /// <summary>
    /// Playback speed: 1 normal, 0 stands still; it scales state time and cross-fades alike. Below 0 it also stands
    /// still (nothing plays backwards), so lowering it in steps that overshoot 0 stops it rather than rewinding.
    /// </summary>
    public float Speed
    {
        get => speed;
        set
        {
            if (!float.IsFinite(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, $"the playback speed of {Describe()} must be a finite number");
            }

            speed = value;
        }
    }

    /// <summary>The state playing, or being faded into; empty when there is none.</summary>
    public string CurrentStateName
    {
        get
        {
            if (!Bind())
            {
                return looseState;
            }

            return current >= 0 ? bound!.States[current].Name : string.Empty;
        }
    }

    /// <summary>
    /// Time in the current state as a fraction of its length: a repeating state counts on past 1 (1.5 is halfway
    /// through its second pass), another stops at 1 when done.
    /// </summary>
    public float NormalizedTime => Bind() && current >= 0 ? currentTime : 0f;

    /// <summary>True while a cross-fade is under way.</summary>
    public bool IsInTransition => Bind() && previous >= 0;

    public bool HasState(string stateName) => Bind() && bound!.StateIndex.ContainsKey(stateName);

    public bool HasParameter(string name) => Bind() ? bound!.ParameterIndex.ContainsKey(name) : loose?.ContainsKey(name) == true;

    public void SetBool(string name, bool value)
    {
        if (!Bind())
        {
            Record(name, value);
            return;
        }

        values[Parameter(name, AnimatorParameterKind.Bool)] = value;
    }

    /// <summary>A bool's value, or whether a trigger is set.</summary>
    public bool GetBool(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (!Bind())
        {
            return loose is not null && loose.TryGetValue(name, out var kept) && kept;
        }

        return values[Parameter(name, null)];
    }

    /// <summary>Sets a trigger; it stays set until a transition that tests it fires, or until <see cref="ResetTrigger"/>.</summary>
    public void SetTrigger(string name)
    {
        if (!Bind())
        {
            Record(name, true);
            return;
        }

        values[Parameter(name, AnimatorParameterKind.Trigger)] = true;
    }

    public void ResetTrigger(string name)
    {
        if (!Bind())
        {
            Record(name, false);
            return;
        }

        values[Parameter(name, AnimatorParameterKind.Trigger)] = false;
    }

    /// <summary>
    /// Fades from the current state to <paramref name="stateName"/>, played from its start, over
    /// <paramref name="normalizedTransitionDuration"/> times the length of the state being left (not seconds).
    /// A cross-fade asked for during another drops the state that one was leaving.
    /// </summary>
    public void CrossFade(string stateName, float normalizedTransitionDuration)
    {
        ArgumentNullException.ThrowIfNull(stateName);
        if (!(normalizedTransitionDuration >= 0) || float.IsInfinity(normalizedTransitionDuration))
        {
            throw new ArgumentOutOfRangeException(
                nameof(normalizedTransitionDuration), normalizedTransitionDuration, $"the cross-fade length of {Describe()} must be 0 or more");
        }

        if (!Bind())
        {
            looseState = stateName;
            return;
        }

        if (!bound!.StateIndex.TryGetValue(stateName, out var target))
        {
            throw new ArgumentException($"{Describe()}: controller \"{bound.Name}\" has no state \"{stateName}\"", nameof(stateName));
        }

        Enter(target, normalizedTransitionDuration);
    }

    /// <summary>
    /// Sets a bool when the controller has it; false, with nothing changed, when the bound controller has no bool of
    /// that name. For callers that treat a missing parameter as an authoring slip to report rather than a fault.
    /// </summary>
    public bool TrySetBool(string name, bool value)
    {
        if (Bind() && !Has(name, AnimatorParameterKind.Bool))
        {
            return false;
        }

        SetBool(name, value);
        return true;
    }

    /// <summary>Sets a trigger when the controller has it; false, with nothing changed, when it has none of that name.</summary>
    public bool TrySetTrigger(string name)
    {
        if (Bind() && !Has(name, AnimatorParameterKind.Trigger))
        {
            return false;
        }

        SetTrigger(name);
        return true;
    }

    /// <summary>Cross-fades when the controller has the state; false, with nothing changed, when it has no such state.</summary>
    public bool TryCrossFade(string stateName, float normalizedTransitionDuration)
    {
        ArgumentNullException.ThrowIfNull(stateName);
        if (Bind() && !bound!.StateIndex.ContainsKey(stateName))
        {
            return false;
        }

        CrossFade(stateName, normalizedTransitionDuration);
        return true;
    }

    /// <summary>Binds at wake-up, so a controller that cannot be used fails when its scene or copy is made.</summary>
    public void Awake() => Bind();

    public void Update()
    {
        if (!Bind() || current < 0)
        {
            return;
        }

        var dt = Engine.Time.DeltaTime * MathF.Max(speed, 0f);
        Advance(dt);
        if (previous < 0)
        {
            TryTransitions();
        }

        ApplyPose();
    }

    private void Advance(float dt)
    {
        var states = bound!.States;
        currentTime = Step(states[current], currentTime, dt);
        if (previous < 0)
        {
            return;
        }

        previousTime = Step(states[previous], previousTime, dt);
        fadeElapsed += dt;
        if (fadeElapsed >= fadeLength)
        {
            previous = -1;
        }
    }

    private static float Step(CompiledState state, float time, float dt)
    {
        var next = time + (dt / state.Duration);
        return state.Loop ? next : Math.Clamp(next, 0f, 1f);
    }

    private void TryTransitions()
    {
        var transitions = bound!.Transitions;
        for (var i = 0; i < transitions.Length; i++)
        {
            var t = transitions[i];
            if (t.From >= 0 ? t.From != current : t.To == current && !t.CanTransitionToSelf)
            {
                continue;
            }

            if (!float.IsNaN(t.ExitTime) && currentTime < t.ExitTime)
            {
                continue;
            }

            if (!Holds(t))
            {
                continue;
            }

            // Triggers are used up by the transition that fired on them.
            for (var c = 0; c < t.ConditionParameters.Length; c++)
            {
                var p = t.ConditionParameters[c];
                if (bound.Parameters[p].Kind == AnimatorParameterKind.Trigger)
                {
                    values[p] = false;
                }
            }

            Enter(t.To, t.Duration);
            return;
        }
    }

    private bool Holds(CompiledTransition t)
    {
        for (var c = 0; c < t.ConditionParameters.Length; c++)
        {
            if (values[t.ConditionParameters[c]] != t.ConditionValues[c])
            {
                return false;
            }
        }

        return true;
    }

    private void Enter(int state, float normalizedDuration)
    {
        var seconds = current >= 0 ? normalizedDuration * bound!.States[current].Duration : 0f;
        if (seconds > 0)
        {
            previous = current;
            previousTime = currentTime;
            fadeElapsed = 0;
            fadeLength = seconds;
        }
        else
        {
            previous = -1;
        }

        current = state;
        currentTime = 0;
    }

    private void ApplyPose()
    {
        var states = bound!.States;
        var weight = previous >= 0 ? Math.Clamp(fadeElapsed / fadeLength, 0f, 1f) : 1f;
        for (var i = 0; i < targets.Length; i++)
        {
            var target = targets[i];

            // A transform that has been taken out from under the animator (a piece broken off) is left alone.
            if (target.IsAbsent() || !target.IsChildOf(Transform))
            {
                continue;
            }

            states[current].Sample(i, currentTime, out var offset);
            if (previous >= 0)
            {
                states[previous].Sample(i, previousTime, out var from);
                offset = PoseOffset.Blend(from, offset, weight);
            }

            if (offset == written[i])
            {
                continue;
            }

            written[i] = offset;
            var r = rest[i];
            target.LocalPosition = r.Position + offset.Position;
            target.LocalRotation = r.Rotation * offset.Rotation;
            target.LocalScale = r.Scale * offset.Scale;
        }
    }

    /// <summary>Binds to the controller when it is new; false when there is none.</summary>
    private bool Bind()
    {
        if (controller.IsAbsent())
        {
            bound = null;
            return false;
        }

        var compiled = controller.Compiled;
        if (ReferenceEquals(compiled, bound))
        {
            return true;
        }

        var made = new Transform?[compiled.Targets.Length];
        for (var i = 0; i < made.Length; i++)
        {
            made[i] = Find(compiled.Targets[i])
                ?? throw new InvalidOperationException(
                    $"{Describe()}: controller \"{compiled.Name}\" animates \"{compiled.Targets[i]}\", which names no object under {GameObject}");
        }

        targets = made;
        rest = new PoseOffset[made.Length];
        written = new PoseOffset[made.Length];
        for (var i = 0; i < made.Length; i++)
        {
            rest[i] = new PoseOffset(made[i]!.LocalPosition, made[i]!.LocalRotation, made[i]!.LocalScale);
            written[i] = PoseOffset.Rest;
        }

        values = new bool[compiled.Parameters.Length];
        for (var i = 0; i < values.Length; i++)
        {
            values[i] = compiled.Parameters[i].DefaultValue;
        }

        current = compiled.DefaultState;
        currentTime = 0;
        previous = -1;
        bound = compiled;
        return true;
    }

    private Transform? Find(string path)
    {
        var at = Transform;
        if (path.Length == 0)
        {
            return at;
        }

        foreach (var name in path.Split('/'))
        {
            Transform? found = null;
            for (var i = 0; i < at.ChildCount && found is null; i++)
            {
                var child = at.GetChild(i);
                if (!child.IsDestroyed && string.Equals(child.GameObject.Name, name, StringComparison.Ordinal))
                {
                    found = child;
                }
            }

            if (found is null)
            {
                return null;
            }

            at = found;
        }

        return at;
    }

    private bool Has(string name, AnimatorParameterKind kind)
    {
        ArgumentNullException.ThrowIfNull(name);
        return bound!.ParameterIndex.TryGetValue(name, out var index) && bound.Parameters[index].Kind == kind;
    }

    private int Parameter(string name, AnimatorParameterKind? kind)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (!bound!.ParameterIndex.TryGetValue(name, out var index))
        {
            throw new ArgumentException($"{Describe()}: controller \"{bound.Name}\" has no parameter \"{name}\"", nameof(name));
        }

        var actual = bound.Parameters[index].Kind;
        if (kind is { } wanted && wanted != actual)
        {
            throw new ArgumentException(
                $"{Describe()}: parameter \"{name}\" of controller \"{bound.Name}\" is a {actual.ToString().ToLowerInvariant()}, not a {wanted.ToString().ToLowerInvariant()}",
                nameof(name));
        }

        return index;
    }

    private void Record(string name, bool value)
    {
        ArgumentNullException.ThrowIfNull(name);
        (loose ??= new Dictionary<string, bool>(StringComparer.Ordinal))[name] = value;
    }

    private string Describe() => $"the animator on \"{Name}\"";
}
