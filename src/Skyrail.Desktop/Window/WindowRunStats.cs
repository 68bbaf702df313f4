namespace Skyrail.Desktop.Window;

/// <summary>
/// What a window run did: game frames stepped, frames drawn, the wall time per drawn frame, and the managed bytes the
/// loop thread allocated per frame after the first 60 (NaN for shorter runs). Of that, what drawing the game's
/// interface took on the loop thread: milliseconds and bytes per frame it was drawn in after the first 60, and how
/// many of those frames allocated anything there. When the interface was drawn on every other frame, the median frame with it and
/// the median frame without it.
/// </summary>
public sealed record WindowRunStats(
    long GameFrames,
    long DrawnFrames,
    double Seconds,
    double MedianFrameMs,
    double P99FrameMs,
    double AllocatedBytesPerFrame,
    double InterfaceMsPerFrame = double.NaN,
    double InterfaceBytesPerFrame = double.NaN,
    long InterfaceAllocatingFrames = 0,
    double MedianMsWithInterface = double.NaN,
    double MedianMsWithoutInterface = double.NaN)
{
    public double FramesPerSecond => Seconds > 0 ? DrawnFrames / Seconds : 0;
}
