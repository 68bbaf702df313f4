namespace Skyrail.Platform.Animation;

/// <summary>A transition with its states and parameters as indices.</summary>
internal sealed class CompiledTransition
{
    public CompiledTransition(int from, int to, int[] conditionParameters, bool[] conditionValues, float exitTime, float duration, bool canTransitionToSelf)
    {
        From = from;
        To = to;
        ConditionParameters = conditionParameters;
        ConditionValues = conditionValues;
        ExitTime = exitTime;
        Duration = duration;
        CanTransitionToSelf = canTransitionToSelf;
    }

    /// <summary>-1 for any state.</summary>
    public int From { get; }

    public int To { get; }

    public int[] ConditionParameters { get; }

    public bool[] ConditionValues { get; }

    /// <summary>NaN when the transition has no exit time.</summary>
    public float ExitTime { get; }

    public float Duration { get; }

    public bool CanTransitionToSelf { get; }
}
