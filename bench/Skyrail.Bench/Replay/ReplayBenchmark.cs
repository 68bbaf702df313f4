using System.Diagnostics;
using Skyrail.Game.Autoplay;
using Skyrail.Game.Flow;
using Skyrail.Platform.Diagnostics;
using Skyrail.Platform.Input;
using Skyrail.Platform.Loop;
using Skyrail.Platform.Replay;

namespace Skyrail.Bench.Replay;

/// <summary>
/// <c>replay [LEVELS]</c>: the automatic player plays LEVELS levels (default 6) of the shipped game while a recorder
/// writes them, once on fixed 1/60 s frames as headless runs have and once on frame times that vary like a window's
/// measured ones (each frame's duration is new, the worst case for the format). Prints the file size per minute of
/// play, the bytes per frame, and how long reading and checking the file takes.
/// </summary>
internal static class ReplayBenchmark
{
    public static int Run(string[] args)
    {
        var levels = args.Length > 0 && int.TryParse(args[0], out var n) && n > 0 ? n : 6;
        Console.WriteLine($"replay: {levels} autoplayed levels, seed 1");
        Console.WriteLine("clock            frames   minutes      bytes   bytes/frame   KB/minute   read+check ms");
        foreach (var (name, clock) in new (string, IFrameClock)[] { ("fixed 1/60 s", new FixedFrameClock()), ("measured", new JitterClock(7)) })
        {
            if (Measure(name, clock, levels) is { } failure)
            {
                Console.Error.WriteLine(failure);
                return 1;
            }
        }

        return 0;
    }

    private static string? Measure(string name, IFrameClock clock, int levels)
    {
        var library = BenchContent.Load();
        if (library is null)
        {
            return "replay: no content folder found above the benchmark";
        }

        var path = Path.Combine(Path.GetTempPath(), $"skyrail-bench-{Guid.NewGuid():N}.rec");
        try
        {
            var pointer = new ScriptedInput();
            var header = new ReplayHeader(ContentDigest.Compute(library.Root), 1, null, []);
            double seconds = 0;
            long frames;
            using (var recorder = new InputRecorder(path, header, clock, pointer, new MemoryLog()))
            {
                var engine = new Engine(new EngineOptions { Seed = 1, Clock = recorder, Input = recorder, LayerNames = library.Project.Layers, Tags = library.Project.Tags });
                library.Attach(engine);
                var watcher = AutoPlayer.Create(engine, autoplay: true, levelLimit: levels, pointer);
                engine.Scenes.LoadScene(library.Project.FirstScene);
                while (!watcher.Done && recorder.Frames < 60 * 60 * 30)
                {
                    engine.Step();
                    seconds += engine.Time.DeltaTime;
                }

                frames = recorder.Frames;
                GameSingletons.Release(engine);
            }

            var bytes = new FileInfo(path).Length;
            var started = Stopwatch.GetTimestamp();
            var file = ReplayFile.Read(path);
            var readMs = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
            if (file.Frames != frames)
            {
                return $"replay: read {file.Frames} frames back of {frames} written";
            }

            var minutes = seconds / 60;
            Console.WriteLine($"{name,-14} {frames,8} {minutes,9:F2} {bytes,10} {bytes / (double)frames,13:F2} {bytes / 1024.0 / minutes,11:F1} {readMs,15:F1}");
            return null;
        }
        finally
        {
            File.Delete(path);
        }
    }

    /// <summary>Frame times around 1/60 s that differ every frame, as a window's measured ones do.</summary>
    private sealed class JitterClock(int seed) : IFrameClock
    {
        private readonly Random random = new(seed);

        public double NextFrameDuration() => (1.0 / 60) + ((random.NextDouble() - 0.5) * 0.002);
    }
}
