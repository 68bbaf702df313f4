using Skyrail.Desktop.Watch;
using Skyrail.Desktop.Window;
using Skyrail.Game.Autoplay;
using Skyrail.Game.Flow;
using Skyrail.Platform.Analytics;
using Skyrail.Platform.Diagnostics;
using Skyrail.Platform.Input;
using Skyrail.Platform.Loop;
using Skyrail.Platform.Replay;
using Skyrail.Platform.Settings;
using Skyrail.Platform.Storage;

namespace Skyrail.Desktop.Running;

/// <summary>
/// Builds the engine a plan plays. Made first, it opens the settings and analytics the run keeps; <see cref="Build"/>
/// then takes the clock and input of a runner and wraps them as the plan asks (a recording's playback in their place,
/// a recorder between them and the engine, the automatic player's pointer over the screen), attaches the content and
/// asks for the first scene. Disposing it ends the run as every run ends, also after a refusal or a fault: the
/// recording closed, the watch stopped, the settings saved, the analytics sent or kept in the outbox.
/// </summary>
internal sealed class RunBuilder : IDisposable
{
    private readonly RunPlan plan;
    private readonly TextWriter stderr;
    private readonly IAnalytics analytics;
    private readonly IAnalyticsSink? sink;

    public RunBuilder(RunPlan plan, TextWriter stderr)
    {
        ArgumentNullException.ThrowIfNull(plan);
        ArgumentNullException.ThrowIfNull(stderr);
        this.plan = plan;
        this.stderr = stderr;
        var options = plan.Options;
        var dataDir = plan.DataDir!;
        Log = new StandardErrorLog(stderr);
        Settings = plan.Replay is { } replay ? Replays.Settings(replay.Header, options.DataDir is null ? null : dataDir, Log)
            : options.Level is null ? new FileSettingsStore(dataDir, Log) : SingleLevel.Settings(new FileSettingsStore(dataDir, Log));
        if (options.ResetProgress)
        {
            Settings.DeleteAll();
        }

        // A designer's single layout and a recording played back leave the player's best results alone.
        Records = plan.Replay is null && options.Level is null
            ? new FileSettingsStore(dataDir, Log, DataFolder.RecordsFileName, "records", "the records start empty")
            : new MemorySettingsStore();

        if (plan.Mode == RunMode.Headless)
        {
            // The window says the same when it reads the settings at its start.
            PlayerSettings.WarnOutOfRange(Settings, Log);
        }

        (analytics, sink) = MakeAnalytics(options, dataDir, Log);
        Playback = plan.Replay is null ? null : new ReplayPlayback(plan.Replay);
    }

    public ILog Log { get; }

    /// <summary>The settings the run plays with and saves at its end.</summary>
    public ISettingsStore Settings { get; }

    /// <summary>The best results per level the run keeps (records.json), saved at its end as the settings are.</summary>
    public ISettingsStore Records { get; }

    /// <summary>The recording played back, when the run is a replay: it is the engine's clock and input.</summary>
    public ReplayPlayback? Playback { get; }

    /// <summary>The recorder writing the run's input, with <c>--record</c>.</summary>
    public InputRecorder? Recorder { get; private set; }

    /// <summary>The content watch reloading the level, with <c>--watch</c>.</summary>
    public ContentWatch? Watch { get; private set; }

    /// <summary>The automatic player (with <c>--autoplay</c>), which also counts the level finishes for <c>--levels</c>.</summary>
    public AutoPlayer? Player { get; private set; }

    /// <summary>Whether the run has nothing left to play: the level count reached, or the recording played out.</summary>
    public bool Finished => Player?.Done == true || Playback?.Finished == true;

    /// <summary>
    /// The engine over <paramref name="clock"/> and <paramref name="input"/>, its content attached and its first scene
    /// asked for; none and the exit code when the plan cannot be built after all (said in one line).
    /// </summary>
    public (Engine? Engine, int Exit) Build(IFrameClock clock, IInputSource input)
    {
        ArgumentNullException.ThrowIfNull(clock);
        ArgumentNullException.ThrowIfNull(input);
        var options = plan.Options;
        var library = plan.Library!;

        // A scripted input is the automatic player's own pointer; a window's keeps the screen and gives it the pointer.
        var pointer = input as ScriptedInput;
        if (options.Autoplay && pointer is null)
        {
            var autoplayInput = new AutoplayInput(input);
            (input, pointer) = (autoplayInput, autoplayInput.Pointer);
        }

        if (Playback is not null)
        {
            (clock, input) = (Playback, Playback);
        }
        else if (options.Record is { } recordPath)
        {
            // Recorded where the engine samples its clock and input, under the automatic player or a person alike.
            var (made, recordProblem) = Replays.Record(recordPath, plan.ContentDir, options, Settings, clock, input, Log);
            if (made is null)
            {
                return Refuse(recordProblem!);
            }

            Recorder = made;
            (clock, input) = (made, made);
        }

        var engine = new Engine(new EngineOptions
        {
            Seed = options.Seed,
            Clock = clock,
            Input = input,
            Log = Log,
            Settings = Settings,
            Records = Records,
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
                return Refuse(e.Message);
            }
        }

        if (options.Watch)
        {
            try
            {
                Watch = new ContentWatch(content, plan.Registry, plan.Rules, stderr);
            }
            catch (IOException e)
            {
                return Refuse(e.Message);
            }
        }

        PlayerProfile? profile;
        try
        {
            profile = options.Autoplay ? BalanceRunner.Profile(content, options.Bot ?? PlayerProfiles.Sharp) : null;
        }
        catch (ArgumentException e)
        {
            return Refuse($"--bot: {e.Message}");
        }

        Player = AutoPlayer.Create(engine, options.Autoplay, options.Levels, pointer, profile);
        if (options.Showcase)
        {
            // No game manager asks for a frame rate there; the showcase runs at the game's.
            engine.Time.TargetFrameRate = 60;
        }

        engine.Scenes.LoadScene(plan.FirstScene);
        return (engine, GameProgram.ExitDone);
    }

    public void Dispose()
    {
        // A recording that closes gets its end record; one cut off by a kill still plays up to its last frame.
        Recorder?.Dispose();
        Watch?.Dispose();
        SaveAtExit(Settings, Log, "saved progress and settings");
        SaveAtExit(Records, Log, "best results");

        // The endpoint gets at most HttpAnalyticsSink.DefaultExitTimeout to take what is in flight; the rest waits
        // in the outbox, and the sink says how much in one line.
        (sink as IDisposable)?.Dispose();
    }

    private (Engine? Engine, int Exit) Refuse(string problem)
    {
        stderr.WriteLine($"skyrail: {problem}");
        return (null, GameProgram.ExitBadInput);
    }

    // What a failed write left in memory only gets its last chance; if that fails too, one line says it is lost.
    private static void SaveAtExit(ISettingsStore settings, ILog log, string what)
    {
        try
        {
            settings.Save();
        }
        catch (IOException e)
        {
            log.Warning($"{what} not written at exit: {e.Message}; changes since the last write are lost");
        }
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
