namespace Skyrail.Desktop.Window;

/// <summary>
/// What a window run did: game frames stepped, frames drawn, the wall time per drawn frame, and the managed bytes the
/// loop thread allocated per frame after the first 60 (NaN for shorter runs). What drawing parts of the frame takes
/// is measured by an <see cref="Rendering.IFrameObserver"/> handed in with the window's options.
/// </summary>
public sealed record WindowRunStats(
    long GameFrames,
    long DrawnFrames,
    double Seconds,
    double MedianFrameMs,
    double P99FrameMs,
    double AllocatedBytesPerFrame)
{
    public double FramesPerSecond => Seconds > 0 ? DrawnFrames / Seconds : 0;

    /// <summary>The stats of a run from its counts and the drawn frames' times (the last ones kept, round).</summary>
    internal static WindowRunStats Summarize(long stepped, long drawn, double seconds, double[] frameTimes, double allocatedPerFrame)
    {
        var kept = (int)Math.Min(drawn, frameTimes.Length);
        if (kept == 0)
        {
            return new WindowRunStats(stepped, drawn, seconds, 0, 0, allocatedPerFrame);
        }

        var sorted = frameTimes[..kept];
        Array.Sort(sorted);
        return new WindowRunStats(stepped, drawn, seconds, sorted[kept / 2], sorted[Math.Min(kept - 1, (int)(kept * 0.99))], allocatedPerFrame);
    }
}
