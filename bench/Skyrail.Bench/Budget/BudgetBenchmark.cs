using System.Globalization;
using Skyrail.Bench.Rendering;
using Skyrail.Desktop;
using Skyrail.Desktop.Window;
using Skyrail.Platform.Content;
using Skyrail.Platform.Loop;
using Skyrail.Platform.Rendering;

namespace Skyrail.Bench.Budget;

/// <summary>
/// The frame budget. <c>budget</c>: every shipped level played headless by the automatic player (median and p99 frame,
/// the frame minus Jitter2's step, bytes per frame) and the stress level (the collapse level with its 20 units woken,
/// 3,000 building pieces brought down and a yard of props shattered in one frame; <c>budget stress</c> runs it alone,
/// <c>budget scale</c> at 1, 2, 4 and 8 times its buildings, units and props). <c>budget window [FRAMES [QUALITIES]]</c>:
/// every shipped level started in the real window at 1280x720, unthrottled (run under xvfb-run for the software
/// renderer), at each quality (off, low, medium, high, or those listed), each against its floor.
/// <c>budget startup [RUNS] [--native FILE]</c>: the game's process from start to its first frame drawn (and a
/// published native program's), against a bare window (<c>raw-window</c>: Raylib-cs alone, one frame), in turns, the
/// ratio run by run.
/// </summary>
internal static class BudgetBenchmark
{
    private const int WarmupFrames = 120;
    private const int LevelFrames = 3600;
    private const int StressFrames = 600;
    private const int ScaleFrames = 300;
    private const double ShareGoal = 0.15;
    private const double HitGoal = 3;
    private static readonly int[] Scales = [1, 2, 4, 8];
    private const double LevelGoalMs = 2;
    private const double FpsGoal = 120;
    /// <summary>
    /// Share of the floor's frame rate that is enough when a level stays under FpsGoal.
    /// </summary>
    private const double FloorShare = 0.9;
    private const double StartupGoal = 1.5;

    private static readonly RenderQuality[] AllQualities = [RenderQuality.Off, RenderQuality.Low, RenderQuality.Medium, RenderQuality.High];

    private static int? Frames(string text) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var frames) && frames >= 120 ? frames : null;

    /// <summary>A comma-separated list of qualities (off, low, medium, high), or none when one is not a quality to measure.</summary>
    private static RenderQuality[]? Qualities(string text)
    {
        var list = new List<RenderQuality>();
        foreach (var name in text.Split(','))
        {
            if (RenderQualities.Parse(name) is not { } q || q == RenderQuality.Auto)
            {
                return null;
            }

            list.Add(q);
        }

        return list.ToArray();
    }

    public static int Run(string[] args)
    {
        var library = BenchContent.Load();
        if (library is null)
        {
            Console.Error.WriteLine("budget: no content/project.json above the benchmark");
            return 1;
        }

        return args switch
        {
            [] => Headless(library),
            ["stress"] => Stress(library),
            ["scale", .. var rest] => ScaleOptions(library, rest),
            ["window"] => Window(library, 600, AllQualities),
            ["window", var f] when Frames(f) is { } frames => Window(library, frames, AllQualities),
            ["window", var f, var q] when Frames(f) is { } frames && Qualities(q) is { } qualities => Window(library, frames, qualities),
            ["startup", .. var rest] => StartupOptions(library, rest),
            _ => Usage(args),
        };
    }

    /// <summary>The window host on an empty engine for one frame: what any window costs before the game adds to it.</summary>
    public static int BareWindow(string[] args)
    {
        if (WindowHost.DisplayProblem() is { } problem)
        {
            Console.Error.WriteLine(problem);
            return 2;
        }

        var host = new WindowHost(new WindowOptions { Title = "Skyrail bare window", Frames = 1, PauseOnFocusLoss = false, VSync = false, Quality = RenderQuality.Off });
        var engine = new Engine(new EngineOptions { Clock = host.Clock, Input = host.Input });
        return host.Run(engine);
    }

    /// <summary><c>startup [RUNS] [--native FILE]</c>.</summary>
    private static int StartupOptions(ContentLibrary library, string[] rest)
    {
        var runs = 10;
        string? native = null;
        for (var i = 0; i < rest.Length; i++)
        {
            switch (rest[i])
            {
                case "--native" when i + 1 < rest.Length:
                    // A relative path is resolved against the current directory; whether the file
                    // exists is checked later, in Startup.Run.
                    native = Path.GetFullPath(rest[++i]);
                    break;
                // The run count is accepted only as the first argument. The test on i also guards
                // runs: TryParse writes 0 to it on failure, so it must not be tried on later
                // arguments. A failed parse at the first one ends in Usage, where runs no longer
                // matters.
                case var r when i == 0 && int.TryParse(r, NumberStyles.None, CultureInfo.InvariantCulture, out runs) && runs >= 1:
                    break;
                default:
                    // Puts the mode's name back in front, so the message shows the arguments as
                    // they were given to budget.
                    return Usage(["startup", .. rest]);
            }
        }

        return Startup.Run(library, runs, native);
    }

    /// <summary><c>scale [FRAMES] [--svg FILE]</c>.</summary>
    private static int ScaleOptions(ContentLibrary library, string[] rest)
    {
        var frames = ScaleFrames;
        string? svg = null;
        for (var i = 0; i < rest.Length; i++)
        {
            switch (rest[i])
            {
                case "--svg" when i + 1 < rest.Length:
                    svg = Path.GetFullPath(rest[++i]);
                    break;
                case var f when i == 0 && int.TryParse(f, NumberStyles.None, CultureInfo.InvariantCulture, out frames) && frames >= 60:
                    break;
                default:
                    return Usage(["scale", .. rest]);
            }
        }

        return Scale(library, frames, svg);
    }

    private static int Usage(string[] args)
    {
        Console.Error.WriteLine($"budget: unknown or bad options \"{string.Join(' ', args)}\" (use nothing, stress, scale [FRAMES at least 60] [--svg FILE], window [FRAMES at least 120 [QUALITIES: off,low,medium,high]] or startup [RUNS at least 1] [--native FILE])");
        return 2;
    }

    private static int Headless(ContentLibrary library)
    {
        var names = ShippedLevels.Names(library);
        Console.WriteLine($"frame budget, headless, fixed 1/60 s frames; {Environment.ProcessorCount} processors; shipped levels: {string.Join(", ", names)}");

        // JIT and thread pool warm-up: a short run of the first level.
        LevelRun.Play(library, names[0], WarmupFrames, 300, seed: 1, out _);

        Console.WriteLine();
        Console.WriteLine($"each level played by the automatic player, {LevelFrames} frames after {WarmupFrames} (retries and next levels replay it)");
        Console.WriteLine("level                  median ms   p99 ms   max ms   minus Jitter2 median/p99   Jitter2 p99   B/frame   finishes   p99 goal 2 ms");
        var met = true;
        foreach (var name in names)
        {
            var b = LevelRun.Play(library, name, WarmupFrames, LevelFrames, seed: 1, out var finishes);
            var ok = b.Whole.P99 <= LevelGoalMs;
            BenchReport.Set($"levels.{name}.headless_median_ms", b.Whole.Median);
            BenchReport.Set($"levels.{name}.headless_p99_ms", b.Whole.P99);
            BenchReport.Set($"levels.{name}.minus_step_p99_ms", b.Outside.P99);
            BenchReport.Set($"levels.{name}.bytes_per_frame", b.BytesPerFrame);
            met &= ok;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{name,-22} {b.Whole.Median,9:0.000} {b.Whole.P99,8:0.000} {b.Whole.Max,8:0.00}   {b.Outside.Median,10:0.000} / {b.Outside.P99,6:0.000}   {b.Jitter.P99,11:0.000} {b.BytesPerFrame,9:0} {finishes,10}   {(ok ? "met" : "not met")}"));
            Console.WriteLine($"    slowest frames (index: ms): {b.Whole.Slowest(4)}; {b.Whole.AllocationSpread()}");
        }

        Console.WriteLine();
        Stress(library);
        Console.WriteLine();
        Console.WriteLine($"every shipped level's p99 at most {LevelGoalMs} ms: {(met ? "met" : "not met")}");
        return 0;
    }

    /// <summary>The stress level alone (<c>budget stress</c>; also the end of <c>budget</c>).</summary>
    private static int Stress(ContentLibrary library)
    {
        var s = StressLevel.Run(library, StressFrames, out var props, out var chunks);
        var share = s.Jitter.P99 > 0 ? s.Outside.P99 / s.Jitter.P99 : 0;
        var hit = s.Whole.P99 > 0 ? s.Whole.First / s.Whole.P99 : 0;
        BenchReport.Set("stress.whole_p99_ms", s.Whole.P99);
        BenchReport.Set("stress.minus_step_median_ms", s.Outside.Median);
        BenchReport.Set("stress.minus_step_p99_ms", s.Outside.P99);
        BenchReport.Set("stress.jitter_step_p99_ms", s.Jitter.P99);
        BenchReport.Set("stress.minus_step_over_step_p99", share);
        BenchReport.Set("stress.hit_frame_ms", s.Whole.First);
        BenchReport.Set("stress.hit_frame_minus_step_ms", s.Outside.First);
        BenchReport.Set("stress.hit_over_p99", hit);
        BenchReport.Set("stress.bytes_per_frame", s.BytesPerFrame);
        BenchReport.Set("stress.bytes_per_frame_after_hit", s.Whole.BytesPerFrameAfterFirst);
        Console.WriteLine($"stress level: 20 shipped units woken, 3,000 building pieces brought down and {props} shipped props shattered ({chunks} chunks) in one frame, {StressFrames} frames from it");
        Console.WriteLine("                               median ms   p99 ms   max ms");
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"    whole frame                {s.Whole.Median,9:0.00} {s.Whole.P99,8:0.00} {s.Whole.Max,8:0.00}"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"    Jitter2's step             {s.Jitter.Median,9:0.00} {s.Jitter.P99,8:0.00} {s.Jitter.Max,8:0.00}"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"    frame minus Jitter2's step {s.Outside.Median,9:0.00} {s.Outside.P99,8:0.00} {s.Outside.Max,8:0.00}"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"      of it, contact handlers  {s.Handlers.Median,9:0.00} {s.Handlers.P99,8:0.00} {s.Handlers.Max,8:0.00}"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"    minus the step over the step, p99: {share:0.000} (goal at most {ShareGoal}: {(share <= ShareGoal ? "met" : "not met")}); the hit frame over the whole p99: {hit:0.00} (goal at most {HitGoal}: {(hit <= HitGoal ? "met" : "not met")})"));
        Console.WriteLine($"    bytes per frame {s.BytesPerFrame:0}, after the hit frame {s.Whole.BytesPerFrameAfterFirst:0.0} (goal 0); {s.Whole.AllocationSpread()}");
        Console.WriteLine($"    slowest frames minus Jitter2's step (frame from the hit: ms): {s.Outside.Slowest(6)}");
        return 0;
    }

    /// <summary>
    /// <c>budget scale [FRAMES] [--svg FILE]</c>: the stress level at 1, 2, 4 and 8 times its buildings, units and props,
    /// one after the other in this process, each for FRAMES from the hit: how the frame outside Jitter2's step grows with
    /// the work; with <c>--svg</c> also drawn as a chart.
    /// </summary>
    private static int Scale(ContentLibrary library, int frames, string? svg)
    {
        var rows = new List<(int Scale, double OutsideP99, double StepP99)>();
        Console.WriteLine($"stress level at {string.Join(", ", Scales)} times its buildings, units and props; {frames} frames from the hit each; {Environment.ProcessorCount} processors");

        // JIT warm-up on the level as it is.
        StressLevel.Run(library, 60, out _, out _);
        Console.WriteLine("scale   pieces   minus step median / p99 ms   step median / p99 ms   whole p99 ms   B/frame after the hit");
        var first = 0.0;
        var last = 0.0;
        foreach (var n in Scales)
        {
            var s = StressLevel.Run(library, frames, out _, out _, n);
            BenchReport.Set($"scale.{n}.minus_step_p99_ms", s.Outside.P99);
            BenchReport.Set($"scale.{n}.minus_step_median_ms", s.Outside.Median);
            BenchReport.Set($"scale.{n}.step_p99_ms", s.Jitter.P99);
            BenchReport.Set($"scale.{n}.step_median_ms", s.Jitter.Median);
            BenchReport.Set($"scale.{n}.bytes_per_frame_after_hit", s.Whole.BytesPerFrameAfterFirst);
            rows.Add((n, s.Outside.P99, s.Jitter.P99));
            first = n == Scales[0] ? s.Outside.P99 : first;
            last = s.Outside.P99;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{n,5} {n * 3000,8}   {s.Outside.Median,12:0.00} / {s.Outside.P99,6:0.00}   {s.Jitter.Median,12:0.00} / {s.Jitter.P99,6:0.00}   {s.Whole.P99,12:0.00}   {s.Whole.BytesPerFrameAfterFirst,10:0.0}"));
        }

        var growth = first > 0 ? last / first : 0;
        BenchReport.Set("scale.growth_8x", growth);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"the frame minus Jitter2's step, p99, from 1 to 8 times the work: {growth:0.00} times (goal at most 8: {(growth <= 8 ? "met" : "not met")})"));
        if (svg is not null)
        {
            ScalePlot.Write(svg, rows, $"the stress level at 1 to 8 times its work, {frames} frames from the hit");
            Console.WriteLine($"chart written to {svg}");
        }

        return 0;
    }

    private static int Window(ContentLibrary library, int frames, RenderQuality[] qualities)
    {
        if (WindowHost.DisplayProblem() is { } problem)
        {
            Console.Error.WriteLine(problem);
            return 2;
        }

        var names = ShippedLevels.Names(library);
        Console.WriteLine($"frame budget, window 1280x720, unthrottled, {frames} frames a level and quality, each level started and waiting at its first point");
        Console.WriteLine("case                                   fps(mean)  median ms  p99 ms  bytes/frame");
        var met = true;
        var worked = true;
        var lines = new List<string>();
        foreach (var name in names)
        {
            foreach (var quality in qualities)
            {
                var q = RenderQualities.NameOf(quality);
                FloorScene? floor = null;
                var stats = RenderBenchmark.Case($"{name} at {q}", frames, instancing: true, engine =>
                {
                    var content = library.Attach(engine);
                    SingleLevel.Apply(content, name);
                    engine.Scenes.LoadScene(library.Project.FirstScene);
                }, RenderBenchmark.LevelOptions(library), everyFrame: RenderBenchmark.StartLevelOnce(), after: engine => floor = FloorScene.Capture(engine, 1280, 720, quality), quality: quality);
                worked &= stats is not null && floor is not null;
                if (stats is null || floor is null)
                {
                    met = false;
                    continue;
                }

                // The same triangles and passes drawn by a bare Raylib-cs window: what the rasteriser alone allows.
                var floorFps = floor.MedianFps(frames);
                var fps = 1000 / stats.MedianFrameMs;
                var ok = fps >= FpsGoal || fps >= FloorShare * floorFps;
                // The goal holds at off (the plain look) and at medium (the shadow map); low and high are measured.
                var judged = quality is RenderQuality.Off or RenderQuality.Medium;
                met &= ok || !judged;
                var key = $"levels.{name}.quality.{q}";
                BenchReport.Set($"{key}.fps_mean", stats.FramesPerSecond);
                BenchReport.Set($"{key}.fps_median", fps);
                BenchReport.Set($"{key}.p99_ms", stats.P99FrameMs);
                BenchReport.Set($"{key}.floor_fps", floorFps);
                BenchReport.Set($"{key}.triangles", floor.Triangles);
                BenchReport.Set($"{key}.shadow_triangles", floor.ShadowTriangles);
                if (quality == RenderQuality.Off)
                {
                    // The figures of the plain look under the keys they had before there were qualities.
                    BenchReport.Set($"levels.{name}.fps_mean", stats.FramesPerSecond);
                    BenchReport.Set($"levels.{name}.fps_median", fps);
                    BenchReport.Set($"levels.{name}.p99_ms", stats.P99FrameMs);
                    BenchReport.Set($"levels.{name}.floor_fps", floorFps);
                    BenchReport.Set($"levels.{name}.triangles", floor.Triangles);
                    BenchReport.Set($"levels.{name}.draws", floor.Draws);
                    BenchReport.Set($"levels.{name}.particles", floor.Particles);
                }

                lines.Add(string.Create(CultureInfo.InvariantCulture,
                    $"{name,-16} {q,-7} {fps,8:0.0} {floorFps,10:0.0} {fps / floorFps,8:0.00} {floor.Triangles,10} {floor.ShadowTriangles,10} {floor.Draws,6}   {(ok ? "met" : judged ? "not met" : "-")}"));
            }
        }

        Console.WriteLine();
        Console.WriteLine($"level            quality  fps(median)  floor fps  of floor  triangles  in shadow  draws   goal: {FpsGoal} fps or within {100 - (FloorShare * 100):0} % of the floor, at off and medium");
        lines.ForEach(Console.WriteLine);
        Console.WriteLine($"every shipped level at off and medium at least {FpsGoal} fps or within {100 - (FloorShare * 100):0} % of its floor: {(met ? "met" : "not met")}");
        return worked ? 0 : 1;
    }
}
