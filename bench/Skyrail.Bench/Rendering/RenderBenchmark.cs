using System.Globalization;
using Skyrail.Desktop.Window;
using Skyrail.Game;
using Skyrail.Platform.Content;
using Skyrail.Platform.Loop;

namespace Skyrail.Bench.Rendering;

/// <summary>
/// Frames per second of the real window and renderer: `render [FRAMES]`, under a virtual screen for the figures
/// in the README (xvfb-run -s "-screen 0 1280x720x24" ..., software OpenGL). Each case opens its own window at
/// 1280x720, unthrottled (no vsync, no frame-rate target).
/// </summary>
public static class RenderBenchmark
{
    private const int Boxes = 5000;

    public static int Run(string[] args)
    {
        var frames = args.Length > 0 && int.TryParse(args[0], NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n >= 120 ? n : 600;
        if (WindowHost.DisplayProblem() is { } problem)
        {
            Console.Error.WriteLine(problem);
            return 2;
        }

        Console.WriteLine($"renderer, 1280x720, {frames} frames a case, unthrottled");
        Console.WriteLine("case                               fps(mean)  median ms  p99 ms  bytes/frame");
        var ok = LevelCase(frames)
            & Case($"{Boxes} boxes, instanced", frames, instancing: true, e => RenderScenes.Boxes(e, Boxes))
            & Case($"{Boxes} boxes, one draw each", frames, instancing: false, e => RenderScenes.Boxes(e, Boxes));
        return ok ? 0 : 1;
    }

    /// <summary>
    /// The shipped game from its first scene with fresh progress, so the first level loads and shows from the
    /// craft's camera; nobody taps start, so the picture is the level waiting at its first point.
    /// </summary>
    private static bool LevelCase(int frames)
    {
        var root = FindContent();
        if (root is null)
        {
            Console.WriteLine("first level                        skipped: no content/project.json above the benchmark");
            return true;
        }

        var registry = new ComponentRegistry();
        GameTypes.Register(registry);
        ContentLibrary library;
        try
        {
            library = ContentLibrary.Load(root, registry);
        }
        catch (ContentException e)
        {
            Console.WriteLine($"first level                        failed: {e.Message}");
            return false;
        }

        return Case("first level", frames, instancing: true, engine =>
        {
            library.Attach(engine);
            engine.Scenes.LoadScene(library.Project.FirstScene);
        }, new EngineOptions { LayerNames = library.Project.Layers, Tags = library.Project.Tags });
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

    private static bool Case(string name, int frames, bool instancing, Action<Engine> build, EngineOptions? engineOptions = null)
    {
        var host = new WindowHost(new WindowOptions
        {
            Title = "Skyrail renderer benchmark",
            Frames = frames,
            Unthrottled = true,
            PauseOnFocusLoss = false,
            Instancing = instancing,
        });
        var options = engineOptions ?? new EngineOptions();
        var engine = new Engine(new EngineOptions
        {
            Clock = host.Clock,
            Input = host.Input,
            LayerNames = options.LayerNames,
            Tags = options.Tags,
        });
        build(engine);
        var code = host.Run(engine);
        if (code != 0 || host.Stats is not { } s)
        {
            Console.WriteLine($"{name,-34} failed (exit {code})");
            return false;
        }

        Console.WriteLine(string.Create(
            CultureInfo.InvariantCulture,
            $"{name,-34} {s.FramesPerSecond,9:F1}  {s.MedianFrameMs,9:F2}  {s.P99FrameMs,6:F2}  {s.AllocatedBytesPerFrame,11:F0}"));
        return true;
    }
}
