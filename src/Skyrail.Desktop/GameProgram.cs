using Skyrail.Desktop.Audio;
using Skyrail.Desktop.Watch;
using Skyrail.Desktop.Window;
using Skyrail.Game;
using Skyrail.Game.Flow;
using Skyrail.Platform.Analytics;
using Skyrail.Platform.Audio;
using Skyrail.Platform.Content;
using Skyrail.Platform.Diagnostics;
using Skyrail.Platform.Input;
using Skyrail.Platform.Loop;
using Skyrail.Platform.Replay;
using Skyrail.Platform.Settings;
using Skyrail.Platform.Storage;

namespace Skyrail.Desktop;

/// <summary>The program: reads the command line and content, builds the engine and runs it, in a window or headless.</summary>
public static class GameProgram
{
    public const int ExitDone = 0;
    public const int ExitFault = 1;
    public const int ExitBadInput = 2;

    /// <summary>The scene <c>--showcase</c> shows.</summary>
    public const string ShowcaseScene = "Showcase";

    public static int Run(IReadOnlyList<string> args, TextWriter stdout, TextWriter stderr)
    {
        try
        {
            return Play(args, stdout, stderr);
        }
        finally
        {
            // A run stopped by bad input after its window opened early closes it.
            WindowHost.CloseEarlyWindow();
        }
    }

    private static int Play(IReadOnlyList<string> args, TextWriter stdout, TextWriter stderr)
    {
        var (options, error) = CommandLine.Parse(args);
        if (options is null)
        {
            // The reason, and where the options are listed; the list itself would bury the reason.
            stderr.WriteLine($"skyrail: {error}");
            stderr.WriteLine("skyrail: see --help");
            return ExitBadInput;
        }

        if (options.Help)
        {
            stdout.WriteLine(CommandLine.Usage);
            return ExitDone;
        }

        var contentDir = Path.GetFullPath(options.ContentDir ?? Path.Combine(AppContext.BaseDirectory, "content"));
        if (!Directory.Exists(contentDir))
        {
            stderr.WriteLine($"skyrail: no content folder at {contentDir} (give one with --content DIR)");
            return ExitBadInput;
        }

        var registry = new ComponentRegistry();
        GameTypes.Register(registry);

        if (options.Validate)
        {
            return ContentValidation.Run(contentDir, registry, stdout, new IContentRule[] { new GameContentRule() });
        }

        if (PlayProblem(options) is { } optionProblem)
        {
            stderr.WriteLine($"skyrail: {optionProblem}");
            return ExitBadInput;
        }

        // Play makes the checks --validate makes, so content it would refuse stops here with the same lines; content
        // that passed them with this build, file for file, is only read (the cache remembers the pass). The sounds are
        // made and, for a window, the window opened while the content is read.
        StockSounds.Prepare();
        var checking = Task.Run(() => ContentLibrary.Check(contentDir, registry, new IContentRule[] { new GameContentRule() }, ContentCheckCache.Stamp(new StandardErrorLog(stderr))));
        if (!options.Headless && options.Balance is null)
        {
            WindowHost.OpenEarly(WindowOptions.FromCommandLine(options, string.Empty));
        }

        var (checkedLibrary, contentProblems) = checking.GetAwaiter().GetResult();
        if (checkedLibrary is null)
        {
            foreach (var problem in contentProblems)
            {
                stderr.WriteLine(problem);
            }

            return ExitBadInput;
        }

        var library = checkedLibrary;

        if (options.Showcase && !library.HasScene(ShowcaseScene))
        {
            stderr.WriteLine($"skyrail: --showcase: the content has no scene \"{ShowcaseScene}\" (scenes/{ShowcaseScene}.json)");
            return ExitBadInput;
        }

        ReplayFile? replay = null;
        if (options.Replay is { } replayPath)
        {
            var (file, replayProblem) = Replays.Open(replayPath, contentDir, stderr);
            if (file is null)
            {
                stderr.WriteLine($"skyrail: {replayProblem}");
                return ExitBadInput;
            }

            // The run plays as recorded; without a data folder of its own it keeps progress in memory and records no events.
            replay = file;
            options = options with { Seed = file.Header.Seed, Level = file.Header.Level, NoAnalytics = options.NoAnalytics || options.DataDir is null };
        }

        if (options.Level is { } levelName && SingleLevel.Problem(library, levelName) is { } levelProblem)
        {
            stderr.WriteLine($"skyrail: {levelProblem}");
            return ExitBadInput;
        }

        var dataDir = Path.GetFullPath(options.DataDir ?? CommandLine.DefaultDataDir());
        if ((replay is null || options.DataDir is not null)
            && DataFolder.Problem(dataDir, withSettings: replay?.Header.Level is null, withAnalytics: !options.NoAnalytics, withOutbox: options.AnalyticsUrl is not null) is { } dataProblem)
        {
            stderr.WriteLine($"skyrail: cannot keep saved progress in the data folder {dataDir}: {dataProblem}; fix that or give another folder with --data-dir");
            return ExitBadInput;
        }

        if (options.Balance is { } plays)
        {
            return RunBalance(library, plays, dataDir, stdout, stderr);
        }

        WindowHost? host = null;
        if (!options.Headless)
        {
            if (WindowHost.DisplayProblem() is { } problem)
            {
                stderr.WriteLine($"skyrail: {problem}");
                return ExitBadInput;
            }
        }

        var log = new StandardErrorLog(stderr);
        ISettingsStore settings = replay is not null ? Replays.Settings(replay.Header, options.DataDir is null ? null : dataDir, log)
            : options.Level is null ? new FileSettingsStore(dataDir, log) : SingleLevel.Settings(new FileSettingsStore(dataDir, log));
        if (options.ResetProgress)
        {
            settings.DeleteAll();
        }

        if (options.Headless)
        {
            // The window says the same when it reads the settings at its start.
            PlayerSettings.WarnOutOfRange(settings, log);
        }

        var (analytics, sink) = MakeAnalytics(options, dataDir, log);
        AutoPlayer? watcher = null;
        ContentWatch? watch = null;
        var playback = replay is null ? null : new ReplayPlayback(replay);
        InputRecorder? recorder = null;
        try
        {
            IInputSource input;
            ScriptedInput? scripted = null;
            AutoplayInput? autoplayInput = null;
            if (options.Headless)
            {
                scripted = new ScriptedInput();
                input = scripted;
            }
            else
            {
                host = new WindowHost(WindowOptions.FromCommandLine(options, dataDir) with
                {
                    StopRequested = () => watcher?.Done == true || playback?.Finished == true,
                    BetweenFrames = () => watch?.BetweenFrames(),
                });
                input = host.Input;
                if (options.Autoplay)
                {
                    // The automatic player holds the pointer itself; the window gives it the screen.
                    autoplayInput = new AutoplayInput(host.Input);
                    input = autoplayInput;
                }
            }

            IFrameClock clock = host is null ? new FixedFrameClock() : host.Clock;
            if (playback is not null)
            {
                (clock, input) = (playback, playback);
            }
            else if (options.Record is { } recordPath)
            {
                // Recorded where the engine samples its clock and input, under the automatic player or a person alike.
                var (made, recordProblem) = Replays.Record(recordPath, contentDir, options, settings, clock, input, log);
                if (made is null)
                {
                    stderr.WriteLine($"skyrail: {recordProblem}");
                    return ExitBadInput;
                }

                recorder = made;
                (clock, input) = (made, made);
            }

            var engine = new Engine(new EngineOptions
            {
                Seed = options.Seed,
                Clock = clock,
                Input = input,
                Log = log,
                Settings = settings,
                Analytics = analytics,
                LayerNames = library.Project.Layers,
                Tags = library.Project.Tags,
            });
            var content = library.Attach(engine);
            if (options.Level is { } level)
            {
                try
                {
                    SingleLevel.Apply(content, level);
                }
                catch (ArgumentException e)
                {
                    stderr.WriteLine($"skyrail: {e.Message}");
                    return ExitBadInput;
                }
            }

            if (options.Watch)
            {
                try
                {
                    watch = new ContentWatch(content, registry, [new GameContentRule()], stderr);
                }
                catch (IOException e)
                {
                    stderr.WriteLine($"skyrail: {e.Message}");
                    return ExitBadInput;
                }
            }

            watcher = AutoPlayer.Create(engine, options.Autoplay, options.Levels, autoplayInput?.Pointer ?? scripted);
            if (options.Showcase)
            {
                // No game manager asks for a frame rate there; the showcase runs at the game's.
                engine.Time.TargetFrameRate = 60;
            }

            engine.Scenes.LoadScene(options.Showcase ? ShowcaseScene : library.Project.FirstScene);

            if (host is not null)
            {
                using var audio = RaylibAudioOutput.Attach(engine);
                return host.Run(engine);
            }

            for (var frame = 0; options.Frames is not { } limit || frame < limit; frame++)
            {
                if (playback?.Finished == true)
                {
                    break;
                }

                watch?.BetweenFrames();
                engine.Step();
                if (watcher.Done)
                {
                    break;
                }
            }

            return ExitDone;
        }
        finally
        {
            // A recording that closes gets its end record; one cut off by a kill still plays up to its last frame.
            recorder?.Dispose();
            watch?.Dispose();
            SaveAtExit(settings, log);

            // The endpoint gets at most HttpAnalyticsSink.DefaultExitTimeout to take what is in flight; the rest waits
            // in the outbox, and the sink says how much in one line.
            (sink as IDisposable)?.Dispose();
        }
    }

    // What a failed write left in memory only gets its last chance; if that fails too, one line says it is lost.
    private static void SaveAtExit(ISettingsStore settings, ILog log)
    {
        try
        {
            settings.Save();
        }
        catch (IOException e)
        {
            log.Warning($"saved progress and settings not written at exit: {e.Message}; changes since the last write are lost");
        }
    }

    private static int RunBalance(ContentLibrary library, int plays, string dataDir, TextWriter stdout, TextWriter stderr)
    {
        stdout.WriteLine(BalanceReport.Header);
        var rows = BalanceReport.Run(library, plays, row => stdout.WriteLine(BalanceReport.Line(row)));
        try
        {
            stdout.WriteLine($"written to {BalanceReport.WriteCsv(dataDir, rows)}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            stderr.WriteLine($"skyrail: cannot write {BalanceReport.CsvFileName} in the data folder {dataDir}: {e.Message}");
            return ExitFault;
        }

        return ExitDone;
    }

    /// <summary>Why these options cannot be played as given, in one line; checked before anything is loaded or written.</summary>
    private static string? PlayProblem(CommandLineOptions options)
    {
        if (options.Balance is not null && (options.Level is not null || options.Screenshot is not null || options.Autoplay || options.Frames is not null || options.Levels is not null
            || options.Record is not null || options.Replay is not null || options.Watch))
        {
            return "--balance plays every level headless on its own; leave out --level, --screenshot, --autoplay, --frames, --levels, --record, --replay and --watch";
        }

        if (options.Headless && options.Screenshot is not null)
        {
            return "--screenshot needs the window; leave out --headless";
        }

        if (options.Headless && !options.Autoplay && options.Frames is null && options.Replay is null)
        {
            // Headless, nothing taps: a level never starts, so no finish and no frame count would ever stop the run.
            return "--headless without --autoplay or --frames would never end (nothing plays); add --frames N or --autoplay";
        }

        if (options.Record is { } record && InputRecorder.TargetProblem(record) is { } recordProblem)
        {
            return recordProblem;
        }

        return options.Screenshot is { } shot ? ScreenshotFiles.PrepareFolder(shot) : null;
    }

    private static (IAnalytics Analytics, IAnalyticsSink? Sink) MakeAnalytics(CommandLineOptions options, string dataDir, ILog log)
    {
        if (options.NoAnalytics)
        {
            return (new NullAnalytics(), null);
        }

        IAnalyticsSink sink = new FileAnalyticsSink(dataDir, log);
        if (options.AnalyticsUrl is { } url)
        {
            // The events file keeps the local record; the endpoint gets the same events.
            sink = new CompositeAnalyticsSink(sink, new HttpAnalyticsSink(url, dataDir, log));
        }

        return (new AnalyticsClient(sink), sink);
    }
}
