/*
 * Times a collapsing city in the engine against the same bodies in plain Jitter2 and prints a
 * report. Run reads the options, loads the content and calls Measure twice, first short and quiet
 * to warm up, then for the figures. Measure owns both worlds: it steps the level, copies its boxes
 * into the bare world, hits both with the same pushes, steps them in turn and then watches the
 * rubble rest. Physics counters are running totals, so each figure is a difference between two
 * readings.
 */
using System.Diagnostics;
using Skyrail.Bench.Physics;
using Skyrail.Platform.Content;
using Skyrail.Platform.Physics;

namespace Skyrail.Bench.Collapse;

/// <summary>
/// The frame under a collapse: the collapse level (20 shipped units, 93 shipped buildings of 3,000 pieces in all) with every building
/// brought down at once through <c>BuildPart.SetDamage</c>, run headless for 600 frames from the hit, next to the
/// same city as bare Jitter2 bodies stepped in lockstep. Whole frame, frame minus Jitter2's step, Jitter2's step,
/// bytes per frame, the ratio to bare Jitter2, and a fingerprint of where every piece ended up (equal fingerprints:
/// the same run). Options: <c>--threads N</c> (Jitter2's thread count), <c>--threading by-work|one|workers</c>.
/// </summary>
internal static class CollapseBenchmark
{
    private const int Frames = 600;
    /// <summary>
    /// Steps the level takes before the hit, counting the one made before the units wake; the bare
    /// city, built after that one, takes 9.
    /// </summary>
    private const int Standing = 10;
    private const int RestFrames = 120;

    // Jitter2's step is what the frame spends inside it less the layer's own contact handlers, which it calls on the main thread.
    private static double JitterMs(PhysicsWorld physics, long stepTicks, long handlerTicks) =>
        Ms(physics.StepTicks - stepTicks - (physics.ContactHandlerTicks - handlerTicks));

    /// <summary>
    /// Returns 2 when the options can't be read, 1 when there is no content, and otherwise
    /// Measure's 0; a missed goal is only printed and doesn't change the exit code.
    /// </summary>
    public static int Run(string[] args)
    {
        if (!BenchOptions.TryRead(args, "collapse", out var threads, out var threading))
        {
            return 2;
        }

        var library = BenchContent.Load();
        if (library is null)
        {
            Console.Error.WriteLine("collapse: no content/project.json above the benchmark");
            return 1;
        }

        // Entry i shoves piece i in the order of CollapseLevel.Pieces, in both worlds, so the
        // array needs at least one entry for each of the 3,000 pieces.
        var pushes = CityLayout.Pushes(seed: 5);
        using (var probe = new CollapseLevel(library, seed: 1))
        {
            Console.WriteLine($"collapse benchmark: {probe.UnitCount} shipped units, {probe.BuildingCount} shipped buildings of {CollapseLevel.PieceCount} pieces in all, " +
                          $"all brought down at once, {Frames} frames from the hit; {Environment.ProcessorCount} processors, " +
                          $"Jitter2 threads {threads}, steps {threading} (workers from a work of {PhysicsWorld.WorkerThreadsFrom})");
        }

        // JIT and thread pool warm-up on a short run of the same level.
        Measure(library, threading, pushes, 120, quiet: true);
        return Measure(library, threading, pushes, Frames, quiet: false);
    }

    private static int Measure(ContentLibrary library, StepThreading threading, System.Numerics.Vector3[] pushes, int frames, bool quiet)
    {
        using var level = new CollapseLevel(library, seed: 1);
        var physics = level.Engine.Physics;
        physics.Threading = threading;
        physics.TimeContactHandlers = true;
        level.Engine.Step();
        level.WakeUnits();
        // Copies the poses the colliders have at this moment, so it has to be built before the
        // pieces are hit; the unit boxes stay where they are put here.
        using var bare = new BareCollapse(level);
        for (var i = 1; i < Standing; i++)
        {
            level.Engine.Step();
            bare.Step();
        }

        var whole = new FrameTimes(frames);
        var outside = new FrameTimes(frames);
        var inside = new FrameTimes(frames);
        var bareTimes = new FrameTimes(frames);
        long levelBytes = 0, bareBytes = 0;
        var workerSteps = physics.WorkerSteps;
        for (var f = 0; f < frames; f++)
        {
            var stepTicks = physics.StepTicks;
            var handlerTicks = physics.ContactHandlerTicks;
            // The byte counts are read outside the timed span, before the clock starts and after
            // it is read, so their own cost isn't in the frame time.
            var before = GC.GetTotalAllocatedBytes(precise: true);
            var start = Stopwatch.GetTimestamp();
            // The hit falls inside the first timed frame, so frame 0 also carries the cost of
            // damaging every piece.
            if (f == 0)
            {
                level.BringDown(pushes);
            }

            level.Engine.Step();
            var ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            var bytes = GC.GetTotalAllocatedBytes(precise: true) - before;
            var jitter = JitterMs(physics, stepTicks, handlerTicks);
            whole.Add(ms);
            whole.AddBytes(bytes);
            inside.Add(jitter);
            // What is left is the work around Jitter2, contact handlers included: a 12 ms frame
            // with 9 ms in Jitter2 adds 3 ms here.
            outside.Add(ms - jitter);
            levelBytes += bytes;

            before = GC.GetTotalAllocatedBytes(precise: true);
            start = Stopwatch.GetTimestamp();
            if (f == 0)
            {
                bare.Release(pushes);
            }

            bare.Step();
            bareTimes.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            bytes = GC.GetTotalAllocatedBytes(precise: true) - before;
            bareTimes.AddBytes(bytes);
            bareBytes += bytes;
        }

        // Turns the reading taken after the standing steps into a count for the measured frames
        // alone, before the rest frames can add to it.
        workerSteps = physics.WorkerSteps - workerSteps;
        var rest = new FrameTimes(RestFrames);
        long levelRest = 0, bareRest = 0;
        for (var f = 0; f < RestFrames; f++)
        {
            var before = GC.GetTotalAllocatedBytes(precise: true);
            var start = Stopwatch.GetTimestamp();
            level.Engine.Step();
            rest.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            levelRest += GC.GetTotalAllocatedBytes(precise: true) - before;
            before = GC.GetTotalAllocatedBytes(precise: true);
            bare.Step();
            bareRest += GC.GetTotalAllocatedBytes(precise: true) - before;
        }

        // The warm-up leaves only here, so that the rest loop has run once too before the real
        // measurement.
        if (quiet)
        {
            return 0;
        }

        var resting = level.Pieces.Count(p => p.Rb!.IsKinematic);
        // The ground box is 1 thick with its top at 0, so a centre below -1 is under its lower
        // face.
        var belowGround = level.Pieces.Count(p => p.Transform.Position.Y < -1);
        Console.WriteLine();
        Console.WriteLine($"    ms per frame, {frames} frames from the hit          median      p99");
        Console.WriteLine($"    level, whole frame                          {whole.Median,8:0.00} {whole.P99,8:0.00}");
        Console.WriteLine($"    level, frame minus Jitter2's step           {outside.Median,8:0.00} {outside.P99,8:0.00}   goal p99 at most 1 ms: {(outside.P99 <= 1 ? "met" : "not met")}");
        Console.WriteLine($"    level, Jitter2's step                       {inside.Median,8:0.00} {inside.P99,8:0.00}");
        Console.WriteLine($"    bare Jitter2, the same city                 {bareTimes.Median,8:0.00} {bareTimes.P99,8:0.00}");
        Console.WriteLine($"    ratio level / bare Jitter2                  {whole.Median / bareTimes.Median,8:0.00} {whole.P99 / bareTimes.P99,8:0.00}");
        Console.WriteLine($"    slowest level frames (frame from the hit: ms): {whole.Slowest(6)}");
        Console.WriteLine($"    slowest frames minus Jitter2's step: {outside.Slowest(6)}");
        Console.WriteLine($"    bytes per frame, all threads: collapse {levelBytes / (double)frames:0} (bare {bareBytes / (double)frames:0}); " +
                          $"level {whole.AllocationSpread()}; bare {bareTimes.AllocationSpread()}");
        // The goal looks at the total, not the rounded average: 48 bytes over 120 frames print as
        // 0 B/frame but still count as not met.
        Console.WriteLine($"    resting rubble, {RestFrames} frames after: level {levelRest / (double)RestFrames:0} B/frame, bare {bareRest / (double)RestFrames:0} B/frame " +
                          $"(goal 0: {(levelRest == 0 ? "met" : "not met")}); level frame median {rest.Median:0.00} ms, p99 {rest.P99:0.00} ms");
        Console.WriteLine($"    steps on Jitter2's workers: {workerSteps} of {frames}; pieces held as rubble {resting}, dropped through the ground {belowGround}, of {CollapseLevel.PieceCount}");
        // The poses are read after 730 level steps (10 standing, 600 measured, 120 at rest), so
        // fingerprints compare only between runs with the same counts.
        Console.WriteLine($"    fingerprint of every piece's pose at the end: {Fingerprint(level):x16}");
        return 0;
    }

    private static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;

    /// <summary>A hash of the exact bits of every building piece's final pose.</summary>
    private static ulong Fingerprint(CollapseLevel level)
    {
        var hash = 14695981039346656037UL;
        foreach (var piece in level.Pieces)
        {
            var p = piece.Transform.Position;
            var r = piece.Transform.Rotation;
            foreach (var value in new[] { p.X, p.Y, p.Z, r.X, r.Y, r.Z, r.W })
            {
                // An FNV-1a step over a whole 32-bit word instead of a byte. It takes the float's
                // bits, so the smallest drift, or even -0 for 0, changes the hash, as does the
                // order of the pieces.
                hash = (hash ^ BitConverter.SingleToUInt32Bits(value)) * 1099511628211UL;
            }
        }

        return hash;
    }
}
