/*
 * Compares the engine layer with bare Jitter2 by running both through the same scenarios and
 * printing the figures. Run reads the options, then Collapse steps a LayerCity and a BareCity side
 * by side for each mix of solver and threading, with Time measuring every step. ShotCosts fires
 * fast spheres at a standing city with and without continuous detection, and QueryCosts times ray
 * casts and overlaps before and after a collapse. Fixed random seeds give each run the same
 * pushes, aims and query points. Each scenario builds its own cities and disposes them, so no
 * physics state passes from one to the next.
 */
using System.Diagnostics;
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Skyrail.Platform.Physics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Skyrail.Bench.Physics;

/// <summary>
/// The physics layer's benchmark: (a) a collapsing city of 3,000 box pieces through the engine layer and through bare
/// Jitter2, frame times and their ratio; (b) bytes allocated per frame; (c) ray casts and sphere overlaps against the
/// city; (d) what swept shots cost next to Jitter2's own continuous detection; and the cost of the deterministic solver
/// and of threads. Options: <c>--frames N</c> (frames measured after the city is released, default 600).
/// </summary>
internal static class PhysicsBenchmark
{
    /// <summary>
    /// Frames after the release whose bytes are not counted, though their times are. It is also the
    /// lower limit for --frames, because Collapse divides by frames - Warmup.
    /// </summary>
    private const int Warmup = 60;
    private const int Standing = 10;
    private const int Queries = 1000;
    private const int Shots = 100;
    private const int RestFrames = 120;

    public static int Run(string[] args)
    {
        var frames = 600;
        for (var i = 0; i < args.Length; i++)
        {
            // A last argument of --frames without a value, a value that is no integer and a value
            // of 60 or less all end in the error branch with exit code 2. 61 is the smallest
            // accepted value and leaves one frame with counted bytes.
            if (args[i] == "--frames" && i + 1 < args.Length && int.TryParse(args[i + 1], out var n) && n > Warmup)
            {
                frames = n;
                i++;
            }
            else
            {
                Console.Error.WriteLine($"physics: unknown or bad option \"{args[i]}\" (use --frames N, N > {Warmup})");
                return 2;
            }
        }

        Console.WriteLine($"physics benchmark: {CityLayout.Pieces} box pieces in {CityLayout.Towers} towers, 1/60 s steps, " +
                          $"{frames} frames after release, {Environment.ProcessorCount} processors, " +
                          $"Jitter2 threads {Jitter2.Parallelization.ThreadPool.ThreadCountSuggestion}");
        var pushes = CityLayout.Pushes(seed: 5);

        // JIT and thread pool warm-up on a short collapse.
        Collapse(true, true, pushes, 90);

        // Both cities step in lockstep, frame by frame, so that whatever else runs on the machine slows both alike.
        Console.WriteLine();
        Console.WriteLine("(a) collapsing city, ms per frame                 median      p99   alloc B/frame (all threads)");
        var results = new Dictionary<string, (double Median, double P99)>();
        var slowest = string.Empty;
        var rest = string.Empty;
        var spread = string.Empty;
        foreach (var (deterministic, multi) in new[] { (true, true), (false, true), (true, false), (false, false) })
        {
            // The label is also the key into results, and the lookup after the loop spells out
            // "deterministic, multi-threaded". Changing the wording here without changing it there
            // makes that lookup throw.
            var label = $"{(deterministic ? "deterministic" : "regular")}, {(multi ? "multi-threaded" : "one thread")}";
            var (layer, bare) = Collapse(deterministic, multi, pushes, frames);
            // The spread, slowest frames and resting bytes are reported for this one combination,
            // the same one that the final ratio uses.
            if (deterministic && multi)
            {
                slowest = layer.Times.Slowest(6);
                spread = $"layer {layer.Times.AllocationSpread()}; bare {bare.Times.AllocationSpread()}";
                rest = $"resting rubble (120 frames after): layer {layer.RestBytes:0} B, bare {bare.RestBytes:0} B";
            }

            Console.WriteLine($"    layer, {label,-38} {layer.Times.Median,7:0.00}  {layer.Times.P99,7:0.00}   {layer.BytesPerFrame,10:0}");
            Console.WriteLine($"    bare Jitter2, {label,-31} {bare.Times.Median,7:0.00}  {bare.Times.P99,7:0.00}   {bare.BytesPerFrame,10:0}");
            // Above 1 means that the layer is slower: medians of 5.00 ms for the layer and 4.00 ms
            // for bare Jitter2 give 1.25, just within the printed goal.
            results[label] = (layer.Times.Median / bare.Times.Median, layer.Times.P99 / bare.Times.P99);
        }

        var main = results["deterministic, multi-threaded"];
        Console.WriteLine($"    slowest layer frames (deterministic, multi-threaded), frame after release: ms: {slowest}");
        Console.WriteLine($"ratio (layer / bare Jitter2, deterministic, multi-threaded): median {main.Median:0.00}, p99 {main.P99:0.00} (goal at most 1.25)");

        Console.WriteLine();
        // Runs before section (b) is printed because (b) quotes its byte counts, so the (d) lines
        // appear first in the output.
        var shots = ShotCosts();
        Console.WriteLine();
        Console.WriteLine("(b) bytes allocated per frame after warm-up, all threads: collapse as in the table above (Jitter2's own island and");
        Console.WriteLine($"    contact bookkeeping, the same with or without the layer); {rest}; 100 shots flying,");
        Console.WriteLine($"    hitting and reused: layer (swept) {shots.Layer:0} B, bare Jitter2 (no CCD) {shots.Bare:0} B; of the layer's, outside");
        Console.WriteLine($"    Jitter2's step (the layer's own work, main thread): {shots.Own:0} B");
        Console.WriteLine($"    collapse frames {Warmup} to {frames - 1} (deterministic, multi-threaded): {spread}");
        Console.WriteLine();
        QueryCosts(pushes);
        return 0;
    }

    /// <summary>
    /// Steps both cities through three phases: standing frames that are not measured, the measured
    /// collapse, and RestFrames more frames for which only the bytes matter. Frames must be greater
    /// than Warmup. With 600 frames the times cover all 600, while the bytes per frame are the sum
    /// of frames 60 to 599 divided by 540.
    /// </summary>
    private static ((FrameTimes Times, double BytesPerFrame, double RestBytes) Layer, (FrameTimes Times, double BytesPerFrame, double RestBytes) Bare) Collapse(
        bool deterministic, bool multiThreaded, Vector3[] pushes, int frames)
    {
        using var layer = new LayerCity(deterministic, multiThreaded);
        using var bare = new BareCity(deterministic, multiThreaded);
        for (var i = 0; i < Standing; i++)
        {
            layer.Step();
            bare.Step();
        }

        layer.Release(pushes);
        bare.Release(pushes);
        var layerTimes = new FrameTimes(frames);
        var bareTimes = new FrameTimes(frames);
        long layerBytes = 0, bareBytes = 0;
        for (var f = 0; f < frames; f++)
        {
            // The delegate for layer.Step is created before Time takes its first byte count, so it
            // does not show up in the frame's bytes.
            layerBytes += Time(layer.Step, layerTimes, f >= Warmup);
            bareBytes += Time(bare.Step, bareTimes, f >= Warmup);
        }

        var counted = (double)(frames - Warmup);
        // Both cities add to it: room for all their samples, so that the list never grows inside a timed frame.
        var ignored = new FrameTimes(2 * RestFrames);
        long layerRest = 0, bareRest = 0;
        for (var f = 0; f < RestFrames; f++)
        {
            layerRest += Time(layer.Step, ignored, true);
            bareRest += Time(bare.Step, ignored, true);
        }

        return ((layerTimes, layerBytes / counted, layerRest / (double)RestFrames), (bareTimes, bareBytes / counted, bareRest / (double)RestFrames));
    }

    /// <summary>
    /// Runs one step, files its duration and returns the bytes that the whole process allocated
    /// meanwhile. With count false it returns 0 and files no byte sample, so the allocation spread
    /// covers counted frames only.
    /// </summary>
    private static long Time(Action step, FrameTimes times, bool count)
    {
        // Precise counts, read outside the timed span, so that a single frame's bytes are exact.
        var before = GC.GetTotalAllocatedBytes(precise: true);
        var start = Stopwatch.GetTimestamp();
        step();
        // The elapsed time is read before Add runs, so filing the sample is not timed. It does
        // fall before the second byte count, which is why the lists get their capacity up front.
        times.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
        if (!count)
        {
            return 0;
        }

        var bytes = GC.GetTotalAllocatedBytes(precise: true) - before;
        times.AddBytes(bytes);
        return bytes;
    }

    /// <summary>(c) 1,000 first-hit rays and 1,000 sphere overlaps against the standing city and against the rubble.</summary>
    private static void QueryCosts(Vector3[] pushes)
    {
        using var city = new LayerCity(true, true);
        city.Step();
        var random = new Random(9);
        var physics = city.Engine.Physics;
        var hits = new List<Collider>(64);
        var min = CityLayout.Min;
        var max = CityLayout.Max;
        var origins = new Vector3[Queries];
        var directions = new Vector3[Queries];
        var centers = new Vector3[Queries];
        for (var i = 0; i < Queries; i++)
        {
            // Rays start at y = 20, well above the towers' height of 6, and point down: y is -1
            // before normalising, while x and z stay within half a unit of zero. The same rays and
            // spheres serve both states of the city, so the two result lines compare directly.
            origins[i] = new Vector3(Lerp(min.X, max.X, random), 20, Lerp(min.Z, max.Z, random));
            directions[i] = Vector3.Normalize(new Vector3((float)random.NextDouble() - 0.5f, -1, (float)random.NextDouble() - 0.5f));
            centers[i] = new Vector3(Lerp(min.X, max.X, random), Lerp(0, max.Y, random), Lerp(min.Z, max.Z, random));
        }

        // State 0 queries the standing city. State 1 first releases it and steps 600 frames, ten
        // seconds at 1/60 s, so the queries meet the rubble.
        for (var state = 0; state < 2; state++)
        {
            if (state == 1)
            {
                city.Release(pushes);
                for (var f = 0; f < 600; f++)
                {
                    city.Step();
                }
            }

            var rayHits = 0;
            var found = 0;
            // The first pass warms up the query code and the reused hits list, and only the second
            // is printed. The counters restart in each pass, so the printed hits belong to that
            // pass alone.
            for (var pass = 0; pass < 2; pass++)
            {
                var bytes = GC.GetAllocatedBytesForCurrentThread();
                var clock = Stopwatch.StartNew();
                rayHits = 0;
                for (var i = 0; i < Queries; i++)
                {
                    rayHits += physics.Raycast(origins[i], directions[i], out _) ? 1 : 0;
                }

                var rays = clock.Elapsed.TotalMicroseconds / Queries;
                clock.Restart();
                found = 0;
                for (var i = 0; i < Queries; i++)
                {
                    found += physics.OverlapSphere(centers[i], 1.5f, hits);
                }

                var overlaps = clock.Elapsed.TotalMicroseconds / Queries;
                // Counts this thread only, which is enough as the queries are called from here,
                // and it spans both the rays and the overlaps.
                var allocated = GC.GetAllocatedBytesForCurrentThread() - bytes;
                if (pass == 1)
                {
                    Console.WriteLine($"(c) {(state == 0 ? "standing city" : "after the collapse")}: ray cast {rays:0.00} us each ({rayHits} hits), " +
                                      $"sphere overlap r 1.5 {overlaps:0.00} us each ({found / (double)Queries:0.0} colliders), {allocated} B allocated");
                }
            }
        }
    }

    /// <summary>Counts the main thread's allocations inside Jitter2's step, from its first to its last event.</summary>
    private static long[] OwnBytesProbe(LayerCity city)
    {
        // An array of one element, so that both event handlers and the caller share the same
        // counter. Each step subtracts the thread's total on entry and adds it on exit: 1,000
        // bytes before and 1,400 after leave 400. The sum is meaningful only between steps, when
        // every entry has its exit.
        var inside = new long[1];
        var world = city.Engine.Physics.Jitter;
        world.PreStep += _ => inside[0] -= GC.GetAllocatedBytesForCurrentThread();
        world.PostStep += _ => inside[0] += GC.GetAllocatedBytesForCurrentThread();
        return inside;
    }

    /// <summary>
    /// Takes one number from random per call, so adding or reordering calls changes all later
    /// points and aims of the seeded sequence.
    /// </summary>
    private static float Lerp(float a, float b, Random random) => a + (b - a) * (float)random.NextDouble();

    /// <summary>(d) 100 shots at 200 units/s through the standing city: the engine layer's sweeps and Jitter2's CCD, each against none.</summary>
    private static (double Layer, double Bare, double Own) ShotCosts()
    {
        // The difference between a run with detection and one without isolates the cost of
        // detection. It is in ms per frame for 100 shots, so 0.5 ms against 0.3 ms gives 0.2 *
        // 1000 / 100 = 2 us per shot and step.
        var layerWith = LayerShots(true);
        var layerWithout = LayerShots(false);
        var bareWith = BareShots(true);
        var bareWithout = BareShots(false);
        Console.WriteLine($"(d) {Shots} shots at 200 units/s through the standing city, ms per frame:");
        Console.WriteLine($"    layer sweeps {layerWith.Ms:0.000} (hits {layerWith.Hits}), unswept {layerWithout.Ms:0.000} (hits {layerWithout.Hits}): " +
                          $"{(layerWith.Ms - layerWithout.Ms) * 1000 / Shots:0.00} us per shot and step");
        Console.WriteLine($"    Jitter2 CCD {bareWith.Ms:0.000} (hits {bareWith.Hits}), no CCD {bareWithout.Ms:0.000} (hits {bareWithout.Hits}): " +
                          $"{(bareWith.Ms - bareWithout.Ms) * 1000 / Shots:0.00} us per shot and step");
        return (layerWith.Bytes, bareWithout.Bytes, layerWith.Own);
    }

    private const int ShotFrames = 300;

    private static (Vector3 Position, Vector3 Velocity) Aim(Random random)
    {
        // Shots start left of the first towers, below the roofs, and fly towards +X with a slight
        // sideways angle. At 200 units/s a shot covers about 3.3 units in a 1/60 s step, more than
        // a piece is wide, so without continuous detection it can pass through a box between two
        // steps.
        var position = new Vector3(-3, Lerp(0.3f, 5.5f, random), Lerp(0, CityLayout.Max.Z, random));
        var direction = Vector3.Normalize(new Vector3(1, 0, Lerp(-0.3f, 0.3f, random)));
        return (position, direction * 200);
    }

    /// <summary>
    /// A shot is spent once it is past the city (x over 41, z under -10 or over 40) or slower than
    /// 100 units/s, half its launch speed. Squared lengths are compared, which spares a square
    /// root.
    /// </summary>
    private static bool Spent(Vector3 position, Vector3 velocity) =>
        position.X > CityLayout.Max.X + 3 || position.Z < -10 || position.Z > CityLayout.Max.Z + 10 || velocity.LengthSquared() < 100 * 100;

    private static (double Ms, int Hits, double Bytes, double Own) LayerShots(bool swept)
    {
        // This city is never released, so its pieces stay kinematic and the shots cannot knock it
        // down. Every frame fires at the same standing towers.
        using var city = new LayerCity(true, true);
        var inside = OwnBytesProbe(city);
        var random = new Random(3);
        var shots = new List<RigidBody>();
        for (var i = 0; i < Shots; i++)
        {
            var obj = city.Engine.CreateObject("Shot");
            obj.AddComponent<SphereCollider>().Radius = 0.1f;
            var body = obj.AddComponent<RigidBody>();
            body.UseGravity = false;
            body.ContinuousDetection = swept;
            var (p, v) = Aim(random);
            obj.Transform.Position = p;
            body.Velocity = v;
            shots.Add(body);
        }

        var hits = 0;
        long bytes = 0, own = 0;
        var clock = new Stopwatch();
        for (var f = 0; f < ShotFrames; f++)
        {
            foreach (var shot in shots)
            {
                if (Spent(shot.Transform.Position, shot.Velocity))
                {
                    // Only a loss of more than half the speed counts as a hit. A shot that flew
                    // past, or was merely grazed, is aimed anew without counting.
                    hits += shot.Velocity.LengthSquared() < 100 * 100 ? 1 : 0;
                    var (p, v) = Aim(random);
                    shot.Transform.Position = p;
                    shot.Velocity = v;
                }
            }

            // The first 30 frames are warm-up, and measuring starts before step 30, so the results
            // divide by 270. The counter of the probe is cleared here, between two steps, to start
            // from the same point as own. Hits are counted over all 300 frames.
            if (f == 30)
            {
                bytes = GC.GetTotalAllocatedBytes(precise: true);
                own = GC.GetAllocatedBytesForCurrentThread();
                inside[0] = 0;
                clock.Restart();
            }

            city.Step();
        }

        clock.Stop();
        bytes = GC.GetTotalAllocatedBytes(precise: true) - bytes;
        // What this thread allocated since frame 30, less what it allocated inside Jitter2's step,
        // leaves the work around that step.
        own = GC.GetAllocatedBytesForCurrentThread() - own - inside[0];
        return (clock.Elapsed.TotalMilliseconds / (ShotFrames - 30), hits, bytes / (double)(ShotFrames - 30), own / (double)(ShotFrames - 30));
    }

    private static (double Ms, int Hits, double Bytes) BareShots(bool ccd)
    {
        using var city = new BareCity(true, true);
        // The same seed as in LayerShots gives both runs the same 100 opening aims. Later aims
        // match only as long as shots are spent in the same order.
        var random = new Random(3);
        var shots = new List<JBody>();
        for (var i = 0; i < Shots; i++)
        {
            var body = city.World.CreateRigidBody();
            body.AddShape(new SphereShape(0.1f));
            body.AffectedByGravity = false;
            body.EnableCcd = ccd;
            var (p, v) = Aim(random);
            body.Position = new JVector(p.X, p.Y, p.Z);
            body.Velocity = new JVector(v.X, v.Y, v.Z);
            shots.Add(body);
        }

        var hits = 0;
        long bytes = 0;
        var clock = new Stopwatch();
        for (var f = 0; f < ShotFrames; f++)
        {
            foreach (var shot in shots)
            {
                var position = new Vector3(shot.Position.X, shot.Position.Y, shot.Position.Z);
                var velocity = new Vector3(shot.Velocity.X, shot.Velocity.Y, shot.Velocity.Z);
                if (Spent(position, velocity))
                {
                    hits += velocity.LengthSquared() < 100 * 100 ? 1 : 0;
                    var (p, v) = Aim(random);
                    shot.Position = new JVector(p.X, p.Y, p.Z);
                    shot.Velocity = new JVector(v.X, v.Y, v.Z);
                }
            }

            if (f == 30)
            {
                bytes = GC.GetTotalAllocatedBytes(precise: true);
                // Restarted at the same frame as in LayerShots, so both times average over 270
                // frames and include the loop that aims spent shots anew.
                clock.Restart();
            }

            city.Step();
        }

        clock.Stop();
        bytes = GC.GetTotalAllocatedBytes(precise: true) - bytes;
        return (clock.Elapsed.TotalMilliseconds / (ShotFrames - 30), hits, bytes / (double)(ShotFrames - 30));
    }
}
