using System.Diagnostics;
using Skyrail.Desktop.Rendering;
using Skyrail.Desktop.Window;

namespace Skyrail.Bench.Rendering;

/// <summary>
/// Has the window draw the game's interface on every other frame only and measures, after the window's warm-up, what
/// drawing it takes on the loop thread (time, bytes, frames that allocated) and the median frame with it against the
/// median frame without it: measured in one run, so a busy machine weighs on both alike.
/// </summary>
internal sealed class InterfaceTiming : IFrameObserver
{
    private readonly List<double> withInterface;
    private readonly List<double> withoutInterface;
    private long current;
    private long startTicks;
    private long startBytes;
    private long ticks;
    private long bytes;
    private long frames;
    private long allocatingFrames;

    public InterfaceTiming(int frames)
    {
        // Room for every frame up front, so keeping the times allocates nothing on the measured frames.
        var capacity = Math.Clamp(frames, 1, 1 << 16);
        withInterface = new List<double>(capacity);
        withoutInterface = new List<double>(capacity);
    }

    /// <summary>Milliseconds drawing the interface took a frame it was drawn in; NaN when it was never measured.</summary>
    public double MsPerFrame => frames > 0 ? Stopwatch.GetElapsedTime(0, ticks).TotalMilliseconds / frames : double.NaN;

    /// <summary>Managed bytes drawing the interface allocated a frame it was drawn in; NaN when it was never measured.</summary>
    public double BytesPerFrame => frames > 0 ? bytes / (double)frames : double.NaN;

    /// <summary>Of the measured frames, those in which drawing the interface allocated anything.</summary>
    public long AllocatingFrames => allocatingFrames;

    public double MedianMsWithInterface => Median(withInterface);

    public double MedianMsWithoutInterface => Median(withoutInterface);

    public bool DrawsInterface(long frame)
    {
        current = frame;
        return frame % 2 == 0;
    }

    public void InterfaceStarting()
    {
        startBytes = GC.GetAllocatedBytesForCurrentThread();
        startTicks = Stopwatch.GetTimestamp();
    }

    public void InterfaceDrawn()
    {
        if (!Measuring(current))
        {
            return;
        }

        ticks += Stopwatch.GetTimestamp() - startTicks;
        var allocated = GC.GetAllocatedBytesForCurrentThread() - startBytes;
        bytes += allocated;
        frames++;
        allocatingFrames += allocated > 0 ? 1 : 0;
    }

    public void FrameShown(long frame, double milliseconds, bool withInterface)
    {
        if (Measuring(frame) && this.withInterface.Count < this.withInterface.Capacity)
        {
            (withInterface ? this.withInterface : withoutInterface).Add(milliseconds);
        }
    }

    private static bool Measuring(long frame) => frame >= WindowHost.WarmUpFrames;

    private static double Median(List<double> times)
    {
        if (times.Count == 0)
        {
            return double.NaN;
        }

        var sorted = times.ToArray();
        Array.Sort(sorted);
        return sorted[sorted.Length / 2];
    }
}
