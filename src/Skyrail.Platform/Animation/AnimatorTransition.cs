namespace Skyrail.Platform.Animation;

/// <summary>
/// A change of state that fires by itself: from a named state (or from any state when <see cref="From"/> is empty)
/// to <see cref="To"/> once all its conditions hold and, if it has one, the exit time is reached.
/// </summary>
public sealed class AnimatorTransition
{
    private string from = string.Empty;
    private string to = string.Empty;
    private List<AnimatorCondition> conditions = new();
    private float? exitTime;
    private float duration;
    private bool canTransitionToSelf;

    /// <summary>The state it leaves; empty for any state.</summary>
    public string From
    {
        get => from;
        set => from = value ?? string.Empty;
    }

    public string To
    {
        get => to;
        set => to = value ?? string.Empty;
    }

    public List<AnimatorCondition> Conditions
    {
        get => conditions;
        set => conditions = value ?? new List<AnimatorCondition>();
    }

    /// <summary>The normalised time of the current state from which the transition may fire; none: any time.</summary>
    public float? ExitTime
    {
        get => exitTime;
        set => exitTime = value;
    }

    /// <summary>Cross-fade length as a fraction of the length of the state being left (not seconds); 0 switches at once.</summary>
    public float Duration
    {
        get => duration;
        set => duration = value;
    }

    /// <summary>Lets a transition from any state restart the state it leads to while that state plays.</summary>
    public bool CanTransitionToSelf
    {
        get => canTransitionToSelf;
        set => canTransitionToSelf = value;
    }
}
