namespace Skyrail.Platform.Destruction;

/// <summary>What a <see cref="Destructible"/> breaks into.</summary>
public enum DestructionSplit
{
    /// <summary>Its box (the object's box collider, else its renderer) cut into a grid of smaller boxes.</summary>
    Grid = 0,

    /// <summary>Its active children, each flying off as one piece.</summary>
    Pieces = 1,
}
