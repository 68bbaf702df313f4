/*
 * Measures what it costs to break destructible props, first singly and then as a whole yard. Run
 * warms up both prop kinds, repeats Single for each and prints the results, then calls Yard twice
 * so that a cold and a warm run can be compared. Single and Yard each build a fresh engine through
 * NewEngine, Crate and Post, let the props stand for some frames, apply the damage and dispose the
 * physics at the end. Yard then steps the same engine through consecutive phases, so their order
 * and frame counts must follow the chunks' lifetime.
 */
using System.Diagnostics;
using System.Numerics;
using Skyrail.Bench.Physics;
using Skyrail.Platform.Destruction;
using Skyrail.Platform.Loop;
using Skyrail.Platform.Physics;
using Skyrail.Platform.Rendering;
using Skyrail.Platform.Scene;

namespace Skyrail.Bench.Destruction;

/// <summary>
/// The destruction kit's benchmark: (a) what one break costs inside the hitting call and in the frame after it
/// (a 3 × 3 × 3 crate, a 4-piece post); (b) a yard of 20 crates and 20 posts broken at once, frames while the
/// chunks fly, rest and fade, bytes per frame (goal 0 once resting), and the frame that removes them all.
/// </summary>
internal static class DestructionBenchmark
{
    /// <summary>
    /// The number of each kind, so a yard holds 20 crates and 20 posts, 40 props in all.
    /// </summary>
    private const int Props = 20;
    private const int Repeats = 30;

    public static int Run(string[] args)
    {
        if (args.Length != 0)
        {
            Console.Error.WriteLine($"destruction: takes no options, found \"{string.Join(' ', args)}\"");
            return 2;
        }

        Console.WriteLine("destruction benchmark: fixed 1/60 s frames, headless");
        // JIT warm-up: the same work once, untimed.
        Single(grid: true, out _, out _, out _, out _);
        Single(grid: false, out _, out _, out _, out _);

        Console.WriteLine();
        Console.WriteLine($"(a) one break, median of {Repeats}            hit call us   hit call B   next frame us   next frame B");
        foreach (var grid in new[] { true, false })
        {
            var hit = new List<double>();
            var frame = new List<double>();
            // These are overwritten on each repeat, so the bytes printed come from the last one,
            // while the times are medians over all repeats.
            long hitBytes = 0, frameBytes = 0;
            for (var r = 0; r < Repeats; r++)
            {
                Single(grid, out var us, out var bytes, out var frameUs, out var fb);
                hit.Add(us);
                frame.Add(frameUs);
                hitBytes = bytes;
                frameBytes = fb;
            }

            Console.WriteLine($"    {(grid ? "crate, 27 grid chunks" : "post, 4 pieces"),-34} {Median(hit),10:0.0}   {hitBytes,10:N0}   {Median(frame),13:0.0}   {frameBytes,12:N0}");
        }

        Console.WriteLine();
        Console.WriteLine("first yard in the process (Jitter2's worker threads and pools start here):");
        Yard();
        Console.WriteLine("second yard, warm:");
        Yard();
        return 0;
    }

    /// <summary>One prop in a fresh engine, broken by one hit once it stands.</summary>
    private static void Single(bool grid, out double hitMicroseconds, out long hitBytes, out double frameMicroseconds, out long frameBytes)
    {
        var engine = NewEngine();
        var prop = grid ? Crate(engine, Vector3.Zero) : Post(engine, Vector3.Zero);
        // Steps the engine before the readings start, so the cost of bringing a new prop into the
        // scene is not charged to the hit.
        engine.RunFrames(10);
        var before = GC.GetTotalAllocatedBytes(precise: true);
        var start = Stopwatch.GetTimestamp();
        // The point lies 0.5 above the prop's position and 0.6 towards -Z. For a crate, placed
        // with its centre at 0.6 and 0.6 in half-width, that is on the -Z face, 1.1 above the
        // ground.
        prop.ApplyDamage(1000f, prop.Transform.Position + new Vector3(0, 0.5f, -0.6f), 0.1f);
        hitMicroseconds = Stopwatch.GetElapsedTime(start).TotalMicroseconds;
        hitBytes = GC.GetTotalAllocatedBytes(precise: true) - before;
        // Both baselines are taken again, so the hit call and the frame after it are measured
        // apart.
        before = GC.GetTotalAllocatedBytes(precise: true);
        start = Stopwatch.GetTimestamp();
        engine.Step();
        frameMicroseconds = Stopwatch.GetElapsedTime(start).TotalMicroseconds;
        frameBytes = GC.GetTotalAllocatedBytes(precise: true) - before;
        engine.Physics.Dispose();
    }

    private static void Yard()
    {
        var engine = NewEngine();
        var props = new List<Destructible>();
        for (var i = 0; i < Props; i++)
        {
            // Five columns and four rows, 4 apart, with each post shifted by 2 on both axes to
            // stand between crates. For i = 7, column 2 and row 1 put the crate at (8, 0, 4) and
            // the post at (10, 0, 6).
            props.Add(Crate(engine, new Vector3((i % 5) * 4f, 0, (i / 5) * 4f)));
            props.Add(Post(engine, new Vector3((i % 5) * 4f + 2f, 0, (i / 5) * 4f + 2f)));
        }

        engine.RunFrames(30);
        var before = GC.GetTotalAllocatedBytes(precise: true);
        var start = Stopwatch.GetTimestamp();
        foreach (var prop in props)
        {
            prop.ApplyDamage(1000f, prop.Transform.Position + new Vector3(0, 0.5f, -0.6f), 0.1f);
        }

        var hitMs = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        var hitBytes = GC.GetTotalAllocatedBytes(precise: true) - before;
        // Counted after the timed hits, so the sum adds nothing to their time or bytes.
        var chunks = props.Sum(p => p.ChunkCount);
        Console.WriteLine($"(b) {props.Count} props broken in one frame ({chunks} chunks): the hits {hitMs:0.00} ms, {hitBytes:N0} B");
        Console.WriteLine("    phase (chunk lifetime 6 s, fade 1.5 s)      frames   median ms   p99 ms   max ms   B/frame   frames that allocate");

        // Flying: the first 2 s; resting: 2 s to 4.5 s; fading: 4.5 s to 6 s; then the removal.
        Phase(engine, "flying and settling (0-2 s)", 120);
        Phase(engine, "resting (2-4.5 s)", 150);
        // 1.5 s would be 90 frames; stopping at 88 brings the phases to 120 + 150 + 88 = 358, two
        // short of the 360 in a 6 s lifetime. The removal then falls in the loop below and is
        // measured by itself.
        Phase(engine, "fading (4.5-6 s)", 88);
        var remaining = props.Count(p => p.IsPresent());
        var removal = new FrameTimes(8);
        long removalBytes = 0;
        var frames = 0;
        // Stops as soon as no prop is present, or after 10 frames, so a prop that stays cannot
        // keep the benchmark running forever.
        while (props.Any(p => p.IsPresent()) && frames < 10)
        {
            removalBytes += Timed(engine, removal);
            frames++;
        }

        Console.WriteLine($"    removal: {remaining} props left before it, {frames} frame(s), slowest {removal.Slowest(1)} ms, {removalBytes:N0} B");
        engine.Physics.Dispose();
    }

    /// <summary>
    /// Advances the given engine and leaves it where the phase ended, so the next call carries on
    /// from there.
    /// </summary>
    private static void Phase(Engine engine, string label, int frames)
    {
        var times = new FrameTimes(frames);
        // Collections and worker steps are running totals, so the starting values are kept and
        // subtracted when printing.
        var collections = GC.CollectionCount(0);
        var workerSteps = engine.Physics.WorkerSteps;
        long bytes = 0;
        for (var f = 0; f < frames; f++)
        {
            bytes += Timed(engine, times);
        }

        Console.WriteLine($"    {label,-40} {frames,6}   {times.Median,9:0.000}   {times.P99,6:0.000}   {times.Max,6:0.000}   {bytes / (double)frames,7:0}   {times.AllocationSpread()}");
        Console.WriteLine($"        slowest frames (index: ms): {times.Slowest(4)}; garbage collections {GC.CollectionCount(0) - collections}, " +
                          $"steps on worker threads {engine.Physics.WorkerSteps - workerSteps}");
    }

    /// <summary>
    /// Steps one frame, records its time and bytes in the given times, and returns the bytes for
    /// the caller to sum. The time is taken before the second heap reading, so the precise count is
    /// not timed.
    /// </summary>
    private static long Timed(Engine engine, FrameTimes times)
    {
        var before = GC.GetTotalAllocatedBytes(precise: true);
        var start = Stopwatch.GetTimestamp();
        engine.Step();
        times.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
        var bytes = GC.GetTotalAllocatedBytes(precise: true) - before;
        times.AddBytes(bytes);
        return bytes;
    }

    private static Engine NewEngine()
    {
        var engine = new Engine(new EngineOptions { LayerNames = ["Default"], Seed = 1 });
        var ground = engine.CreateObject("Ground");
        // The slab is 1 thick, so a centre at -0.5 puts its top at y = 0, the height the props are
        // built up from.
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().Size = new Vector3(200, 1, 200);
        return engine;
    }

    /// <summary>Like the shipped crate: a 1.2 box cut 3 × 3 × 3.</summary>
    private static Destructible Crate(Engine engine, Vector3 at)
    {
        var obj = engine.CreateObject("Crate");
        // Raised by half its 1.2 height, so that its underside rests on the ground.
        obj.Transform.Position = at + new Vector3(0, 0.6f, 0);
        obj.AddComponent<MeshRenderer>().Size = new Vector3(1.2f);
        obj.AddComponent<BoxCollider>().Size = new Vector3(1.2f);
        var crate = obj.AddComponent<Destructible>();
        crate.Grid = (3, 3, 3);
        // Yard's phases are cut to these two values: fading starts at 6 - 1.5 = 4.5 s. Change them
        // here and in Post together with the phases' frame counts.
        crate.ChunkLifetime = 6f;
        crate.FadeTime = 1.5f;
        return crate;
    }

    /// <summary>Like the shipped lamp post: four stacked pieces.</summary>
    private static Destructible Post(Engine engine, Vector3 at)
    {
        var obj = engine.CreateObject("Post");
        obj.Transform.Position = at;
        for (var i = 0; i < 4; i++)
        {
            var piece = engine.CreateObject($"Piece {i}", obj.Transform);
            // Centres lie at 0.25, 0.77, 1.29 and 1.81. Each piece is 0.5 high and the step is
            // 0.52, so the lowest starts at the ground and a gap of 0.02 keeps neighbours from
            // overlapping.
            piece.Transform.LocalPosition = new Vector3(0, 0.25f + (i * 0.52f), 0);
            piece.AddComponent<MeshRenderer>().Size = new Vector3(0.3f, 0.5f, 0.3f);
            piece.AddComponent<BoxCollider>().Size = new Vector3(0.3f, 0.5f, 0.3f);
        }

        var post = obj.AddComponent<Destructible>();
        // Breaks along the child pieces built above, so no grid is set here.
        post.Split = DestructionSplit.Pieces;
        post.ChunkLifetime = 6f;
        post.FadeTime = 1.5f;
        return post;
    }

    /// <summary>
    /// For an even count this takes the upper of the two middle values: with 30 values, index 15 is
    /// the 16th smallest. Order leaves the caller's list as it was, and an empty list would throw.
    /// </summary>
    private static double Median(List<double> values) => values.Order().ElementAt(values.Count / 2);
}
