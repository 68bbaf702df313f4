namespace Skyrail.Platform.Destruction;

/// <summary>Where a <see cref="Destructible"/> is in its life: each state follows the one before, never goes back.</summary>
public enum DestructibleState
{
    /// <summary>In one piece, taking damage.</summary>
    Whole = 0,

    /// <summary>Broken: its chunks fly and settle.</summary>
    Broken = 1,

    /// <summary>The chunks hold still and shrink away.</summary>
    Fading = 2,

    /// <summary>The chunks are removed and the object with them.</summary>
    Gone = 3,
}
