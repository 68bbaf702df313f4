namespace Skyrail.Platform.Content;

/// <summary>
/// Bounds for authored numbers that several kinds of fields share, for <see cref="RangeAttribute"/>s. Each is far
/// past what a level needs and short of what breaks the game: a position at 1e30 or a hit point count no shot can
/// bring down loads, but its level never ends.
/// </summary>
public static class ContentLimits
{
    /// <summary>Metres from the origin, on each axis, that a position may lie at (object positions, path points).</summary>
    public const float World = 100_000f;

    /// <summary>Hit points of anything that can be hit.</summary>
    public const float HitPoints = 1_000_000f;

    /// <summary>Seconds of an authored time: a delay, a cooldown, a duration.</summary>
    public const float Seconds = 3_600f;

    /// <summary>Metres per second, or degrees per second for turning.</summary>
    public const float Speed = 10_000f;

    /// <summary>
    /// The least size, scale or mass anything physical may have: the physics divides by it, and a shape of size 0 is
    /// refused by the collision code.
    /// </summary>
    public const float LeastSize = 0.001f;

    /// <summary>Objects made or held in advance (pool sizes, counts).</summary>
    public const float Count = 10_000f;
}
