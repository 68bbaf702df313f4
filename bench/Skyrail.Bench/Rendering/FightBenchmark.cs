/*
 * Drives one scripted fight through the window benchmark and reports how far its slow frames stand
 * above the median. `Run` checks the display, content and arguments, then hands
 * `RenderBenchmark.Case` two callbacks sharing captured locals: the build callback stores the
 * engine and loads the first scene, and `EveryFrame` steps the script. `EveryFrame` first waits
 * for the craft, then calls `Arrive` to place units and tower, then records frame times and
 * applies the two hits until enough are kept. Statistics are computed only after the window's run
 * has ended. Exit code 2 means a missing display or bad arguments, 1 missing content or a fight
 * cut short.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Skyrail.Bench.Budget;
using Skyrail.Desktop;
using Skyrail.Desktop.Window;
using Skyrail.Game.Buildings;
using Skyrail.Game.Enemies;
using Skyrail.Game.Flow;
using Skyrail.Platform.Content;
using Skyrail.Platform.Loop;
using Skyrail.Platform.Rendering;
using Skyrail.Platform.Scene;

namespace Skyrail.Bench.Rendering;

/// <summary>
/// A fight drawn in the window (1280x720, unthrottled; under xvfb-run for the software renderer), the first of its
/// process: a shipped level is started and, once the craft waits at its first point, 20 shipped units (five of each
/// kind) are set in a row in front of it and woken, so they fire at the craft; a shipped tower stands behind them,
/// takes its first hit on one piece and is brought down whole a few seconds later. Every frame from the units'
/// arrival is timed as the window draws it; the figures are the worst and the p99 frame over the median. Drawn at
/// one quality, medium unless <c>--quality off|low|medium|high</c> names another (never auto, whose trials would mix
/// several into one figure).
/// </summary>
internal static class FightBenchmark
{
    private const int Frames = 900;
    /// <summary>
    /// Counts only calls of `EveryFrame` that find the craft present, so the time the level takes
    /// to set up is not part of it.
    /// </summary>
    private const int SettleFrames = 90;
    private const int FirstHitFrame = 60;
    private const int CollapseFrame = 240;
    /// <summary>
    /// The goals only decide the words "met" or "not met" in the output; a run that misses them
    /// still returns 0.
    /// </summary>
    private const double WorstGoal = 2;
    private const double P99Goal = 1.5;

    private static readonly string[] UnitKinds =
        ["prefabs/enemies/Walker", "prefabs/enemies/Drone", "prefabs/enemies/Turret", "prefabs/enemies/Heavy"];

    public static int Run(string[] args)
    {
        if (WindowHost.DisplayProblem() is { } problem)
        {
            Console.Error.WriteLine(problem);
            return 2;
        }

        var library = BenchContent.Load();
        if (library is null)
        {
            Console.Error.WriteLine("fight: no content/project.json above the benchmark");
            return 1;
        }

        using var probe = args.Contains("--probe") ? new FightProbe() : null;
        // Options are removed from `args` as they are read, so that whatever remains can be
        // checked as a level name.
        args = args.Where(a => a != "--probe").ToArray();
        var quality = RenderQuality.Medium;
        var at = Array.IndexOf(args, "--quality");
        if (at >= 0)
        {
            // `Enum.TryParse` also accepts digits, so the last test refuses input such as
            // `--quality 2`. The length test must stay first, since it guards the index when
            // `--quality` is the final argument.
            if (at + 1 >= args.Length || !Enum.TryParse(args[at + 1], ignoreCase: true, out quality) || quality == RenderQuality.Auto
                || !Enum.IsDefined(quality) || int.TryParse(args[at + 1], out _))
            {
                Console.Error.WriteLine($"fight: --quality takes off, low, medium or high; got \"{(at + 1 < args.Length ? args[at + 1] : string.Empty)}\"");
                return 2;
            }

            // Cuts the option and its value: `--quality low X` leaves `X`. A second `--quality`
            // stays behind and is refused below.
            args = [.. args[..at], .. args[(at + 2)..]];
        }

        var names = ShippedLevels.Names(library);
        var name = args.Length > 0 ? args[0] : names[0];
        if (args.Length > 1 || !names.Contains(name))
        {
            Console.Error.WriteLine($"fight: takes at most a shipped level's name ({string.Join(", ", names)}), --quality Q and --probe; got \"{string.Join(' ', args)}\"");
            return 2;
        }

        // Room for the whole fight up front, so that growing the list does not disturb the
        // measured frames.
        var times = new List<double>(Frames);
        Engine? game = null;
        var start = RenderBenchmark.StartLevelOnce();
        var waited = 0;
        // -1 until the units arrive, then the number of frame times recorded.
        var fight = -1;
        long last = 0;
        BuildBase? tower = null;
        bool EveryFrame()
        {
            start();
            var now = Stopwatch.GetTimestamp();
            if (fight >= 0)
            {
                // The time since the previous call becomes the sample with index `fight`, before
                // `fight` is raised. At `fight` 60 samples 0 to 59 exist, so the first hit's cost
                // lands in sample 60, matching the reported frame number.
                times.Add(Stopwatch.GetElapsedTime(last, now).TotalMilliseconds);
                probe?.FrameEnded();
                probe?.FrameStarted();
                fight++;
                if (fight == FirstHitFrame && tower is not null)
                {
                    var piece = tower.buildParts[0];
                    piece.SetDamage(piece.Hp, Vector3.UnitZ, 50f);
                }
                else if (fight == CollapseFrame && tower is not null)
                {
                    foreach (var piece in tower.buildParts)
                    {
                        // The push grows with the piece's mass: a mass of 2 gets 100, and a piece
                        // without a body counts as mass 1.
                        piece.SetDamage(piece.Hp, Vector3.UnitZ, 50f * (piece.Rb?.Mass ?? 1f));
                    }
                }
            }
            else if (LevelManager.Instance is { MyPlayer: { } craft } && craft.IsPresent() && ++waited == SettleFrames)
            {
                tower = Arrive(library, game!, craft.Transform.Position, craft.Transform.Forward);
                fight = 0;
                // Read the clock again, so that the time spent creating the units and tower stays
                // out of the first sample.
                now = Stopwatch.GetTimestamp();
                probe?.Begin();
            }

            last = now;
            return times.Count >= Frames;
        }

        // The window gets 3,600 frames, leaving room for set-up and settling before the 900
        // measured ones; `EveryFrame` asks to stop once those are recorded.
        var stats = RenderBenchmark.Case($"fight in {name}", Frames * 4, instancing: true, engine =>
        {
            game = engine;
            var content = library.Attach(engine);
            SingleLevel.Apply(content, name);
            engine.Scenes.LoadScene(library.Project.FirstScene);
        }, RenderBenchmark.LevelOptions(library), observer: probe, everyFrame: EveryFrame, betweenFrames: probe is null ? null : probe.StepStarting,
            quality: quality);
        if (stats is null || times.Count < Frames)
        {
            Console.Error.WriteLine($"fight: the fight did not run its {Frames} frames ({times.Count})");
            return 1;
        }

        probe?.Report(times);
        // Sorts a copy: `times` must keep its frame order, because the worst and slowest frames
        // are reported by index.
        var sorted = times.Order().ToArray();
        var median = sorted[sorted.Length / 2];
        // With 900 samples this is index 891, leaving eight samples above it; the median is index
        // 450.
        var p99 = sorted[Math.Min(sorted.Length - 1, (int)(sorted.Length * 0.99))];
        var worst = sorted[^1];
        var worstAt = times.IndexOf(worst);
        BenchReport.Set("median_ms", median);
        BenchReport.Set("p99_ms", p99);
        BenchReport.Set("worst_ms", worst);
        BenchReport.Set("worst_frame", worstAt);
        BenchReport.Set("worst_over_median", worst / median);
        BenchReport.Set("p99_over_median", p99 / median);
        BenchReport.Set("quality", (int)quality);
        var slowest = string.Join(", ", times.Select((t, i) => (t, i)).OrderByDescending(x => x.t).Take(6).Select(x => string.Create(CultureInfo.InvariantCulture, $"{x.i}: {x.t:0.0}")));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"fight in {name} at quality {quality.ToString().ToLowerInvariant()}, {Frames} frames from the units' arrival (first hit at {FirstHitFrame}, the tower's collapse at {CollapseFrame}): median {median:0.00} ms, p99 {p99:0.00} ms, worst {worst:0.00} ms"));
        Console.WriteLine($"    slowest frames (frame: ms): {slowest}");
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"worst / median {worst / median:0.00} (goal at most {WorstGoal}: {(worst / median <= WorstGoal ? "met" : "not met")}); p99 / median {p99 / median:0.00} (goal at most {P99Goal}: {(p99 / median <= P99Goal ? "met" : "not met")})"));
        return 0;
    }

    /// <summary>The 20 units in a row 30 units ahead of the craft, woken, and a tower 45 ahead, each stood on the ground below it.</summary>
    private static BuildBase Arrive(ContentLibrary library, Engine engine, Vector3 craft, Vector3 forward)
    {
        var content = library.Attach(engine);
        // Drops the height so that distances run level; the craft's forward must have some
        // horizontal part, or there is nothing to normalise.
        var ahead = Vector3.Normalize(forward with { Y = 0 });
        var right = Vector3.Cross(Vector3.UnitY, ahead);
        var units = new List<EnemyBase>();
        BuildBase? tower = null;
        engine.Build(() =>
        {
            for (var u = 0; u < UnitKinds.Length * 5; u++)
            {
                // Centres the row on the craft's line: unit 0 stands at -33.25 and unit 19 at
                // +33.25, 3.5 apart. The 9.5 is half of 19, so it must change with the number of
                // units.
                var at = Ground(engine, craft + (ahead * 30f) + (right * ((u - 9.5f) * 3.5f)));
                units.Add(engine.Instantiate(content.GetTemplate<EnemyBase>(UnitKinds[u % UnitKinds.Length]), at, Quaternion.Identity));
            }

            tower = engine.Instantiate(content.GetTemplate<BuildBase>("prefabs/buildings/Tower"), Ground(engine, craft + (ahead * 45f)), Quaternion.Identity);
        });

        foreach (var unit in units)
        {
            unit.Activate();
        }

        return tower!;
    }

    /// <summary>
    /// The ray starts 60 above the given point and reaches 140 below it; when it hits nothing, the
    /// point is put at height 0.
    /// </summary>
    private static Vector3 Ground(Engine engine, Vector3 above) =>
        engine.Physics.Raycast(above + new Vector3(0, 60, 0), -Vector3.UnitY, out var hit, 200f) ? hit.Point : above with { Y = 0 };
}
