using System.Diagnostics;
using Skyrail.Platform.Loop;

namespace Skyrail.Desktop.Window;

/// <summary>
/// Frame durations measured on the wall clock between frames, capped so a stall (a dragged window, a breakpoint)
/// counts as one long frame rather than a jump. The first frame, and the first after <see cref="Reset"/>, lasts
/// a nominal 1/60 s: there is no previous frame to measure from.
/// </summary>
public sealed class WindowFrameClock : IFrameClock
{
    public const double MaxFrameDuration = 0.1;
    public const double NominalFrameDuration = 1.0 / 60.0;

    private readonly Func<long> timestamp;
    private readonly double ticksPerSecond;
    private long last;
    private bool started;

    public WindowFrameClock()
        : this(Stopwatch.GetTimestamp, Stopwatch.Frequency)
    {
    }

    public WindowFrameClock(Func<long> timestamp, double ticksPerSecond)
    {
        this.timestamp = timestamp;
        this.ticksPerSecond = ticksPerSecond;
    }

    public double NextFrameDuration()
    {
        var now = timestamp();
        if (!started)
        {
            started = true;
            last = now;
            return NominalFrameDuration;
        }

        var seconds = (now - last) / ticksPerSecond;
        last = now;
        // A clock that did not move still gives the frame some duration, so game time always advances.
        return Math.Clamp(seconds, 1e-6, MaxFrameDuration);
    }

    /// <summary>Forget the previous frame: after a pause the paused time must not count.</summary>
    public void Reset() => started = false;
}
