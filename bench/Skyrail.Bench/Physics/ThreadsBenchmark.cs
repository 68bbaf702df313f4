using System.Diagnostics;
using Skyrail.Platform.Physics;
using JitterPool = Jitter2.Parallelization.ThreadPool;

namespace Skyrail.Bench.Physics;

/// <summary>
/// Where one thread stops being the faster way to step: collapses of 25 to 3,000 pieces stepped on one thread and on
/// Jitter2's worker threads in lockstep (the deterministic solver keeps both in the same state, which is checked),
/// each step's time inside Jitter2 filed by the step's work (awake bodies plus contacts). Options: <c>--threads N</c>
/// (Jitter2's thread count, default its own suggestion).
/// </summary>
internal static class ThreadsBenchmark
{
    private const int Frames = 420;

    // A range of work with fewer steps than this (the few frames right after a release) does not decide the crossover.
    private const int Decisive = 20;
    private static readonly int[] Sizes = [25, 50, 100, 150, 300, 450, 600, 900, 1200, 3000];
    private static readonly int[] Edges = [0, 50, 100, 200, 300, 400, 600, 800, 1000, 1200, 1600, 2400, 3200, 4800, 6400, 9600, 12800];

    public static int Run(string[] args)
    {
        if (!BenchOptions.TryThreads(args, "threads", out var threads))
        {
            return 2;
        }

        Console.WriteLine($"threads benchmark: {Environment.ProcessorCount} processors, Jitter2 threads {threads}, deterministic solver, " +
                          $"collapses of {string.Join(", ", Sizes)} pieces, {Frames} frames each");
        var pushes = CityLayout.Pushes(seed: 5);
        var samples = new List<(int Work, double One, double Workers)>();
        Collapse(300, pushes, 90, null);
        var same = true;
        foreach (var pieces in Sizes)
        {
            same &= Collapse(pieces, pushes, Frames, samples);
        }

        Console.WriteLine();
        Console.WriteLine("    work (awake bodies + contacts)   steps   one thread ms   worker threads ms   workers / one");
        var crossover = -1;
        for (var b = 0; b < Edges.Length; b++)
        {
            var low = Edges[b];
            var high = b + 1 < Edges.Length ? Edges[b + 1] : int.MaxValue;
            var bin = samples.Where(s => s.Work >= low && s.Work < high).ToArray();
            if (bin.Length == 0)
            {
                continue;
            }

            var one = Median(bin.Select(s => s.One));
            var workers = Median(bin.Select(s => s.Workers));
            var range = high == int.MaxValue ? $"{low}+" : $"{low}-{high - 1}";
            Console.WriteLine($"    {range,-32} {bin.Length,6}   {one,13:0.000}   {workers,17:0.000}   {workers / one,13:0.00}");
            if (bin.Length < Decisive)
            {
                continue;
            }

            if (workers < one)
            {
                crossover = crossover < 0 ? low : crossover;
            }
            else
            {
                crossover = -1;
            }
        }

        Console.WriteLine();
        Console.WriteLine(crossover < 0
            ? "the worker threads are faster in no range of work"
            : $"the worker threads are faster from a work of about {crossover} on (ranges of at least {Decisive} steps) (the engine switches at {PhysicsWorld.WorkerThreadsFrom})");
        Console.WriteLine($"one thread and the worker threads reached the same poses in every collapse: {(same ? "yes" : "NO")}");
        return same ? 0 : 1;
    }

    /// <summary>One collapse on both kinds of step; false when their poses parted.</summary>
    private static bool Collapse(int pieces, System.Numerics.Vector3[] pushes, int frames, List<(int, double, double)>? samples)
    {
        using var one = new LayerCity(true, StepThreading.OneThread, pieces);
        using var workers = new LayerCity(true, StepThreading.WorkerThreads, pieces);
        one.Step();
        workers.Step();
        one.Release(pushes);
        workers.Release(pushes);
        for (var f = 0; f < frames; f++)
        {
            var work = one.Engine.Physics.StepWork;
            var a = one.Engine.Physics.StepTicks;
            var b = workers.Engine.Physics.StepTicks;
            // Alternate which goes first, so that neither always finds the other's data in the caches.
            if (f % 2 == 0)
            {
                one.Step();
                workers.Step();
            }
            else
            {
                workers.Step();
                one.Step();
            }

            samples?.Add((work, Ms(one.Engine.Physics.StepTicks - a), Ms(workers.Engine.Physics.StepTicks - b)));
        }

        for (var i = 0; i < one.Pieces.Count; i++)
        {
            if (one.Pieces[i].Transform.Position != workers.Pieces[i].Transform.Position ||
                one.Pieces[i].Transform.Rotation != workers.Pieces[i].Transform.Rotation)
            {
                Console.WriteLine($"    {pieces} pieces: piece {i} parted: {one.Pieces[i].Transform.Position} / {workers.Pieces[i].Transform.Position}");
                return false;
            }
        }

        return true;
    }

    private static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;

    private static double Median(IEnumerable<double> values)
    {
        var sorted = values.Order().ToArray();
        return sorted[sorted.Length / 2];
    }
}
