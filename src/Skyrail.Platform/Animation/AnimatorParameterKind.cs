namespace Skyrail.Platform.Animation;

/// <summary>What an animation parameter holds.</summary>
public enum AnimatorParameterKind
{
    /// <summary>A flag that stays as it was set.</summary>
    Bool = 0,

    /// <summary>A flag that a transition clears when it fires on it.</summary>
    Trigger = 1,
}
