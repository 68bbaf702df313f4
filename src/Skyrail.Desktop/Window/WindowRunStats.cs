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
}
