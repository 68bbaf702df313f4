using Skyrail.Platform.Content;
using Skyrail.Platform.Scene;

namespace Skyrail.Platform.Animation;

/// <summary>
/// Authored animation logic that animators share: parameters, states with pose tracks, and the transitions between
/// them. It is checked and indexed once, when the first animator binds to it; later edits are not seen.
/// </summary>
[AssetMenu("Animation/Animator Controller")]
public sealed class AnimatorController : DataAsset
{
    private string defaultState = string.Empty;
    private List<AnimatorParameter> parameters = new();
    private List<AnimatorState> states = new();
    private List<AnimatorTransition> transitions = new();

    [NonSerialized]
    private CompiledController? compiled;

    /// <summary>The state an animator starts in; empty for the first state.</summary>
    public string DefaultState
    {
        get => defaultState;
        set => defaultState = value ?? string.Empty;
    }

    public List<AnimatorParameter> Parameters
    {
        get => parameters;
        set => parameters = value ?? new List<AnimatorParameter>();
    }

    public List<AnimatorState> States
    {
        get => states;
        set => states = value ?? new List<AnimatorState>();
    }

    /// <summary>Tried in this order each frame; the first that may fire does.</summary>
    public List<AnimatorTransition> Transitions
    {
        get => transitions;
        set => transitions = value ?? new List<AnimatorTransition>();
    }

    /// <summary>Every problem of the authored data, one line each, naming the controller; empty when it can be used.</summary>
    public IReadOnlyList<string> Check()
    {
        var problems = new List<string>();
        CompiledController.Build(this, problems);
        return problems;
    }

    /// <summary>The checked, indexed form; throws naming every problem when the data cannot be used.</summary>
    internal CompiledController Compiled
    {
        get
        {
            if (compiled is null)
            {
                var problems = new List<string>();
                var built = CompiledController.Build(this, problems);
                if (problems.Count > 0)
                {
                    throw new InvalidOperationException(string.Join(Environment.NewLine, problems));
                }

                compiled = built!;
            }

            return compiled;
        }
    }
}
