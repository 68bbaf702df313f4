using System.Diagnostics;
using System.Numerics;
using Skyrail.Game;
using Skyrail.Game.Flow;
using Skyrail.Game.Projectiles;
using Skyrail.Platform.Analytics;
using Skyrail.Platform.Content;
using Skyrail.Platform.Diagnostics;
using Skyrail.Platform.Effects;
using Skyrail.Platform.Loop;
using Skyrail.Platform.Scene;
using Skyrail.Platform.Storage;

namespace Skyrail.Bench.Combat;

/// <summary>
/// (b) What one enemy shot and one effect copy cost from spawn to removal, made from the shipped templates: copies are
/// spawned (and launched or played) in one frame and destroyed in the next, over and over, and the time and bytes of
/// those two frames beyond two frames with nothing spawned, shared out over the copies, are the cost of one. Whatever a copy leaves to go later (a trail
/// living out its particles) goes within the counted frames too. Copies go in batches (25 a frame unless told), spread out so they never touch; options:
/// <c>--count N</c> (batches, default 400), <c>--batch N</c> (copies a frame, 1 to 100).
/// </summary>
internal static class SpawnBenchmark
{
    private const int WarmupCopies = 40;
    private const int Rounds = 5;

    // Copies spawned together in a frame and destroyed together in the next: the frame's own time, which wanders by
    // more than one copy costs, is shared out over them (25 unless told).
    private const int MaxBatch = 100;
    private const double GoalMicroseconds = 20;
    private const long GoalBytes = 4096;

    public static int Run(string[] args)
    {
        var count = 400;
        var batch = 25;
        for (var i = 0; i < args.Length; i += 2)
        {
            var n = 0;
            var known = i + 1 < args.Length && int.TryParse(args[i + 1], out n) && n > 0;
            if (known && args[i] == "--count")
            {
                count = n;
            }
            else if (known && args[i] == "--batch" && n <= MaxBatch)
            {
                batch = n;
            }
            else
            {
                Console.Error.WriteLine($"spawn: unknown or bad options \"{string.Join(' ', args)}\" (use --count N, N batches, at least 1; --batch N, 1 to {MaxBatch} copies a frame)");
                return 2;
            }
        }

        var root = FindContent();
        if (root is null)
        {
            Console.Error.WriteLine("spawn: no content/project.json above the benchmark");
            return 1;
        }

        var registry = new ComponentRegistry();
        GameTypes.Register(registry);
        var library = ContentLibrary.Load(root, registry);

        Console.WriteLine($"spawn benchmark: {count} batches of {batch} copies of each after {WarmupCopies} unmeasured, spawned in one 1/60 s frame and destroyed in the next, " +
                          $"shipped templates, {Environment.ProcessorCount} processors");
        Console.WriteLine();
        Console.WriteLine("(b) one copy, spawn to removal  mean µs   median µs   B each   goal");
        var ok = true;
        ok &= Measure(library, "enemy shot", "prefabs/shots/EnemyShot", count, batch);
        ok &= Measure(library, "hit effect", "prefabs/shots/effects/EnemyHit", count, batch);
        ok &= Measure(library, "explosion", "prefabs/shots/effects/RocketExplosion", count, batch);
        Console.WriteLine();
        Console.WriteLine(ok ? "    every goal met" : "    a goal is not met (see above)");
        return 0;
    }

    private static bool Measure(ContentLibrary library, string label, string path, int count, int batch)
    {
        using var arena = new Arena(library, batch);
        var template = arena.Content.GetTemplate(path);
        var shot = template.GetComponent<Projectile>();
        var effect = template.GetComponent<ParticleEffect>();
        void Spawn()
        {
            for (var k = 0; k < batch; k++)
            {
                // Two metres apart: the copies of a batch never touch one another.
                var copy = arena.Engine.Instantiate(template, new Vector3(2 * (k % 10), 5 + (2 * (k / 10)), 20), Quaternion.Identity);
                if (shot is not null)
                {
                    copy.GetComponent<Projectile>()!.StartAction(-Vector3.UnitZ);
                }
                else if (effect is not null)
                {
                    copy.GetComponent<ParticleEffect>()!.Play();
                }

                arena.Live[k] = copy;
            }
        }

        void Remove()
        {
            foreach (var copy in arena.Live)
            {
                arena.Engine.Destroy(copy);
            }
        }

        // Warm-up: the JIT, the pools and lists that grow once.
        for (var i = 0; i < WarmupCopies; i++)
        {
            Spawn();
            arena.Engine.Step();
            Remove();
            arena.Engine.Step();
        }

        // Frame times wander by more than a copy costs; of a few rounds, each against its own empty frames, the
        // quietest counts.
        var mean = double.MaxValue;
        var median = double.MaxValue;
        var each = double.MaxValue;
        for (var round = 0; round < Rounds; round++)
        {
            var (baseTimes, baseBytes) = Cycles(arena, count, null, null);
            var (times, bytes) = Cycles(arena, count, Spawn, Remove);
            var emptyMedian = Median(baseTimes);
            var roundMean = (times.Sum() - baseTimes.Sum()) / (count * (double)batch);
            if (roundMean < mean)
            {
                mean = roundMean;
                median = Median(times.Select(t => (t - emptyMedian) / batch).ToArray());
            }

            each = Math.Min(each, (bytes - baseBytes) / (count * (double)batch));
        }

        var met = mean <= GoalMicroseconds && each <= GoalBytes;
        Console.WriteLine($"    {label,-26} {mean,8:0.0} {median,11:0.0} {each,8:0}   " +
                          $"≤ {GoalMicroseconds:0} µs, ≤ {GoalBytes / 1024} KB: {(met ? "met" : "NOT met")}   {path}");
        return met;
    }

    /// <summary>Per cycle of two frames, the microseconds they took; and the bytes allocated over all cycles.</summary>
    private static (double[] Micros, long Bytes) Cycles(Arena arena, int count, Action? spawn, Action? remove)
    {
        var micros = new double[count];
        var engine = arena.Engine;
        var bytesBefore = GC.GetTotalAllocatedBytes(precise: true);
        for (var i = 0; i < count; i++)
        {
            var start = Stopwatch.GetTimestamp();
            spawn?.Invoke();
            engine.Step();
            remove?.Invoke();
            engine.Step();
            micros[i] = Stopwatch.GetElapsedTime(start).TotalMicroseconds;
        }

        // Let the last trails go, so that every copy's whole removal is inside the count.
        for (var i = 0; i < 60; i++)
        {
            engine.Step();
        }

        return (micros, GC.GetTotalAllocatedBytes(precise: true) - bytesBefore);
    }

    private static double Median(double[] values)
    {
        var sorted = values.Order().ToArray();
        return sorted[sorted.Length / 2];
    }

    private static string? FindContent()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content");
            if (File.Exists(Path.Combine(candidate, "project.json")))
            {
                return candidate;
            }
        }

        return null;
    }

    /// <summary>A headless engine with the shipped content attached, a level manager for shots to subscribe to and the craft.</summary>
    private sealed class Arena : IDisposable
    {
        public Arena(ContentLibrary library, int batch)
        {
            Live = new GameObject?[batch];
            Engine = new Engine(new EngineOptions
            {
                Seed = 1,
                Log = new MemoryLog(),
                Settings = new MemorySettingsStore(),
                Analytics = new NullAnalytics(),
                LayerNames = library.Project.Layers,
                Tags = library.Project.Tags,
            });
            Content = library.Attach(Engine);
            Engine.CreateObject("LevelManager").AddComponent<LevelManager>();

            // The craft with its pools, as in a level: every pooled shot is subscribed to the level's end, as each
            // enemy shot is while it flies, and the subscriber lists are as long as in play.
            Engine.Instantiate(Content.GetTemplate("prefabs/Player"));
            Engine.Step();
        }

        public Engine Engine { get; }

        public EngineContent Content { get; }

        public GameObject?[] Live { get; }

        public void Dispose()
        {
            GameSingletons.Release(Engine);
            Engine.Physics.Dispose();
        }
    }
}
