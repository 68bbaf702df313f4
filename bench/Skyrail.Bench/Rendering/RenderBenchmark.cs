using System.Globalization;
using Skyrail.Desktop.Rendering;
using Skyrail.Desktop.Window;
using Skyrail.Game;
using Skyrail.Game.Flow;
using Skyrail.Platform.Content;
using Skyrail.Platform.Loop;
using Skyrail.Platform.Rendering;
using Skyrail.Platform.Scene;

namespace Skyrail.Bench.Rendering;

/// <summary>
/// Frames per second of the real window and renderer: `render [FRAMES] [interface]`, under a virtual screen for the figures
/// in docs/performance.md (xvfb-run -a -s "-screen 0 1280x720x24" ..., software OpenGL). Each case opens its own window at
/// 1280x720, unthrottled (no vsync, no frame-rate target). The in-level case starts the first level and draws its
/// interface on every other frame: the difference between those frames is the interface's share of the frame.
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
        Console.WriteLine("case                                   fps(mean)  median ms  p99 ms  bytes/frame");
        var library = LoadContent(out var contentProblem);
        var ok = contentProblem is null;
        if (library is null)
        {
            Console.WriteLine($"first level                            {contentProblem ?? "skipped: no content/project.json above the benchmark"}");
        }

        // `render FRAMES interface` runs the in-level case alone.
        var interfaceOnly = args.Length > 1 && args[1] == "interface";
        if (!interfaceOnly)
        {
            ok &= library is null || Case("first level", frames, instancing: true, Level(library), LevelOptions(library)) is not null;
            ok &= Case($"{Boxes} boxes, instanced", frames, instancing: true, e => RenderScenes.Boxes(e, Boxes)) is not null;
            ok &= Case($"{Boxes} boxes, one draw each", frames, instancing: false, e => RenderScenes.Boxes(e, Boxes)) is not null;
        }

        if (library is not null)
        {
            ok &= InLevel(library, frames);
        }

        return ok ? 0 : 1;
    }

    /// <summary>
    /// The first level started, its in-level screen over it, the interface drawn on every other frame: the median
    /// frame with it against the median frame without it is its share, measured in one run so a busy machine
    /// weighs on both alike.
    /// </summary>
    private static bool InLevel(ContentLibrary library, int frames)
    {
        var timing = new InterfaceTiming(frames);
        var s = Case("in level, interface every other frame", frames, instancing: true, Level(library), LevelOptions(library), timing, everyFrame: StartLevelOnce());
        if (s is null)
        {
            return false;
        }

        var with = timing.MedianMsWithInterface;
        var without = timing.MedianMsWithoutInterface;
        Console.WriteLine(string.Create(
            CultureInfo.InvariantCulture,
            $"interface: {100 * (with - without) / with:F1}% of the frame (median {with:F2} ms with it, {without:F2} ms without); drawing it {timing.MsPerFrame:F3} ms and {timing.BytesPerFrame:F2} bytes a frame on the loop thread, {timing.AllocatingFrames} frames of those allocating"));
        return true;
    }

    /// <summary>Starts the level the first frame it is set up, as the start screen's tap would; nobody plays after.</summary>
    internal static Func<bool> StartLevelOnce()
    {
        var started = false;
        return () =>
        {
            // The manager of this case's game: set up, with its craft, not one left from the case before.
            if (!started && LevelManager.Instance is { } level && level.IsPresent() && level.IsActiveAndEnabled && level.MyPlayer.IsPresent())
            {
                level.StartLevel();
                started = true;
            }

            return false;
        };
    }

    private static ContentLibrary? LoadContent(out string? problem)
    {
        problem = null;
        var root = FindContent();
        if (root is null)
        {
            return null;
        }

        var registry = new ComponentRegistry();
        GameTypes.Register(registry);
        try
        {
            return ContentLibrary.Load(root, registry);
        }
        catch (ContentException e)
        {
            problem = $"failed: {e.Message}";
            return null;
        }
    }

    private static Action<Engine> Level(ContentLibrary library) => engine =>
    {
        library.Attach(engine);
        engine.Scenes.LoadScene(library.Project.FirstScene);
    };

    internal static EngineOptions LevelOptions(ContentLibrary library) =>
        new() { LayerNames = library.Project.Layers, Tags = library.Project.Tags };

    internal static string? FindContent()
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

    internal static WindowRunStats? Case(
        string name, int frames, bool instancing, Action<Engine> build, EngineOptions? engineOptions = null, IFrameObserver? observer = null, Func<bool>? everyFrame = null,
        Action<Engine>? after = null, Action? betweenFrames = null, RenderQuality quality = RenderQuality.Off)
    {
        var host = new WindowHost(new WindowOptions
        {
            // Every case draws at one quality: auto's trials would mix several into one figure.
            Quality = quality,
            Title = "Skyrail renderer benchmark",
            Frames = frames,
            Unthrottled = true,
            PauseOnFocusLoss = false,
            Instancing = instancing,
            Observer = observer,
            ContentDir = FindContent(),
            StopRequested = everyFrame,
            BetweenFrames = betweenFrames,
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
        if (code == 0)
        {
            after?.Invoke(engine);
        }

        // The game's managers are process-wide: free them, so the next case's game can set itself up.
        GameSingletons.Release(engine);
        engine.Physics.Dispose();
        if (code != 0 || host.Stats is not { } s)
        {
            Console.WriteLine($"{name,-38} failed (exit {code})");
            return null;
        }

        Console.WriteLine(string.Create(
            CultureInfo.InvariantCulture,
            $"{name,-38} {s.FramesPerSecond,9:F1}  {s.MedianFrameMs,9:F2}  {s.P99FrameMs,6:F2}  {s.AllocatedBytesPerFrame,11:F0}"));
        return s;
    }
}
