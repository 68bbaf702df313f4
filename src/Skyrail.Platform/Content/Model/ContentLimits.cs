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

    /// <summary>
    /// The shortest time the game repeats something at or divides by: a fire delay, a cooldown, an animation state's
    /// length. A shorter one fires or loops every frame, and 1e-30 as a divisor takes times past what a float holds.
    /// </summary>
    public const float LeastSeconds = 0.01f;

    /// <summary>
    /// The fewest hit points a craft or a module may start with: the game divides them among pieces and by 100 for the
    /// death threshold, and a tiny number there turns a hit's share into overflowing counts.
    /// </summary>
    public const float LeastHitPoints = 0.01f;

    /// <summary>
    /// The least speed, in metres per second, of what has to travel for a level to end: the craft between path points
    /// and its shots. Slower, a flight of a few hundred metres takes hours, and far from the origin a frame's step is
    /// lost below a float's precision, so the craft never arrives.
    /// </summary>
    public const float LeastFlightSpeed = 1f;

    /// <summary>
    /// Bounds of a unit's walk rate, the part of the way left that it covers each second. Below the least, a walk of
    /// a few metres takes minutes; above the most, one long frame (0.1 s) carries it past its spot and back, further
    /// each time.
    /// </summary>
    public const float LeastWalkRate = 0.05f;

    /// <inheritdoc cref="LeastWalkRate"/>
    public const float MostWalkRate = 10f;
}
