namespace Skyrail.Desktop.Window;

/// <summary>What a window run did: game frames stepped, frames drawn, and the wall time per drawn frame.</summary>
public sealed record WindowRunStats(long GameFrames, long DrawnFrames, double Seconds, double MedianFrameMs, double P99FrameMs)
{
    public double FramesPerSecond => Seconds > 0 ? DrawnFrames / Seconds : 0;
}
