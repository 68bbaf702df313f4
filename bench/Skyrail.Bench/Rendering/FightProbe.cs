/*
 * Splits each frame into engine step time, compile time, compiled methods and collections, then
 * prints chosen frames. Begin switches recording on; after that FrameStarted takes baselines,
 * StepStarting and DrawsInterface bracket the step, and FrameEnded stores the differences, while
 * OnEventWritten separately collects method names with their timestamps. Report switches recording
 * off and joins the two by time. Index i must mean the same frame in the recorded frames, the
 * frame starts and the times handed to Report.
 */
using System.Diagnostics;
using System.Diagnostics.Tracing;
using System.Globalization;
using Skyrail.Desktop.Rendering;

namespace Skyrail.Bench.Rendering;

/// <summary>
/// What the fight's slow frames spend their time on (<c>fight --probe</c>): each frame's engine step timed apart
/// from its drawing, the code compiled and the collections made in it, and the methods compiled in the slowest
/// frames by name (from the runtime's own events).
/// </summary>
internal sealed class FightProbe : EventListener, IFrameObserver
{
    private readonly List<(double Step, double Jit, long Methods, int Collections)> frames = [];
    private readonly List<(DateTime At, string Name)> compiled = [];
    private long mainThread = -1;

    /// <summary>
    /// The system's thread id, since that is what an event's OSThreadId holds; a managed thread id
    /// would not match it.
    /// </summary>
    [System.Runtime.InteropServices.DllImport("libc")]
    private static extern int gettid();
    private readonly List<DateTime> frameStarts = [];
    private long stepStart;
    private double step;
    private TimeSpan jitBefore;
    private long methodsBefore;
    private int collectionsBefore;
    private bool on;

    /// <summary>
    /// Call it on the thread to be measured: events from other threads are dropped, and the JitInfo
    /// figures count the calling thread alone.
    /// </summary>
    public void Begin()
    {
        on = true;
        mainThread = gettid();
        FrameStarted();
    }

    /// <summary>Called where a timed frame begins (just after the previous one was shown).</summary>
    public void FrameStarted()
    {
        if (!on)
        {
            return;
        }

        jitBefore = System.Runtime.JitInfo.GetCompilationTime(currentThread: true);
        methodsBefore = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true);
        collectionsBefore = GC.CollectionCount(0);
        // One lock guards both lists, because runtime events can arrive on a different thread.
        lock (compiled)
        {
            frameStarts.Add(DateTime.UtcNow);
        }
    }

    public void FrameEnded()
    {
        if (!on)
        {
            return;
        }

        frames.Add((step, (System.Runtime.JitInfo.GetCompilationTime(currentThread: true) - jitBefore).TotalMilliseconds,
            System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true) - methodsBefore, GC.CollectionCount(0) - collectionsBefore));
    }

    public void StepStarting() => stepStart = Stopwatch.GetTimestamp();

    /// <summary>
    /// Being asked this ends the step's timing, begun in StepStarting; answering true keeps the
    /// interface in every frame.
    /// </summary>
    public bool DrawsInterface(long frame)
    {
        step = Stopwatch.GetElapsedTime(stepStart).TotalMilliseconds;
        return true;
    }

    public void InterfaceStarting()
    {
    }

    public void InterfaceDrawn()
    {
    }

    public void FrameShown(long frame, double milliseconds, bool withInterface)
    {
    }

    /// <summary>
    /// Needs an earlier Begin, which records the first frame start read here.
    /// </summary>
    public void Report(IReadOnlyList<double> times)
    {
        on = false;
        Console.WriteLine($"probe: {compiled.Count} methods compiled by name; frames from {frameStarts[0]:O}, first at {(compiled.Count > 0 ? compiled[0].At.ToString("O") : "-")}");
        // The six slowest frames joined with fixed positions, each once and in frame order;
        // positions past a short run are skipped below.
        var slow = times.Select((t, i) => (t, i)).OrderByDescending(x => x.t).Take(6).Select(x => x.i)
            .Concat([0, 1, 2, 8, 9, 10, 59, 60, 61, 62, 63, 240, 241, 242]).Distinct().Order().ToList();
        foreach (var i in slow)
        {
            if (i >= frames.Count)
            {
                continue;
            }

            var f = frames[i];
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"probe frame {i}: {times[i]:0.0} ms, step {f.Step:0.0} ms, compiling {f.Jit:0.0} ms ({f.Methods} methods), {f.Collections} collections"));
            List<string> names;
            lock (compiled)
            {
                var from = frameStarts[i];
                // A method belongs to frame i from its start up to, but not including, the next
                // start; the last frame has no upper end.
                var to = i + 1 < frameStarts.Count ? frameStarts[i + 1] : DateTime.MaxValue;
                names = compiled.Where(c => c.At >= from && c.At < to).Select(c => c.Name).ToList();
            }

            // PROBE_NAMES caps the names printed per frame; unset means 0, so only the figures
            // appear.
            foreach (var n in names.Take(int.Parse(Environment.GetEnvironmentVariable("PROBE_NAMES") ?? "0", CultureInfo.InvariantCulture)))
            {
                Console.WriteLine($"    {n}");
            }
        }
    }

    protected override void OnEventSourceCreated(EventSource eventSource)
    {
        if (eventSource.Name == "Microsoft-Windows-DotNETRuntime")
        {
            EnableEvents(eventSource, EventLevel.Verbose, (EventKeywords)0x10);
        }
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        // Matching by prefix also accepts versioned event names such as MethodJittingStarted_V1.
        if (!on || e.OSThreadId != mainThread || e.EventName is null || !e.EventName.StartsWith("MethodJittingStarted", StringComparison.Ordinal) || e.Payload is null)
        {
            return;
        }

        var ns = e.Payload.Count > 4 ? e.Payload[4] as string : null;
        var name = e.Payload.Count > 5 ? e.Payload[5] as string : null;
        lock (compiled)
        {
            compiled.Add((e.TimeStamp.ToUniversalTime(), $"{ns}::{name}"));
        }
    }
}
