using Skyrail.Desktop.Window;
using Skyrail.Game;
using Skyrail.Game.Flow;
using Skyrail.Platform.Audio;
using Skyrail.Platform.Content;
using Skyrail.Platform.Diagnostics;
using Skyrail.Platform.Replay;
using Skyrail.Platform.Storage;

namespace Skyrail.Desktop.Running;

/// <summary>
/// What one run of the program does, checked once before anything is written: the mode, the content (checked as
/// <c>--validate</c> checks it, then loaded), the recording a replay plays, the data folder and the options as they
/// are played (a replay's seed and layout in place of the command line's). <see cref="Make"/> says every refusal in
/// one line, in the order a person fixing the command line meets them; the runners then only build and play.
/// </summary>
public sealed class RunPlan
{
    /// <summary>The scene <c>--showcase</c> shows.</summary>
    public const string ShowcaseScene = "Showcase";

    private RunPlan(RunMode mode, CommandLineOptions options, string contentDir, ComponentRegistry registry, IReadOnlyList<IContentRule> rules)
    {
        Mode = mode;
        Options = options;
        ContentDir = contentDir;
        Registry = registry;
        Rules = rules;
    }

    public RunMode Mode { get; }

    /// <summary>The options as played: with a replay, its seed and layout, and no analytics without a data folder.</summary>
    public CommandLineOptions Options { get; }

    /// <summary>The content folder, a full path.</summary>
    public string ContentDir { get; }

    public ComponentRegistry Registry { get; }

    /// <summary>The game's rules over content, beside the engine format's own.</summary>
    public IReadOnlyList<IContentRule> Rules { get; }

    /// <summary>The content, checked and loaded; none for <see cref="RunMode.Validate"/> and <see cref="RunMode.Merge"/>.</summary>
    public ContentLibrary? Library { get; private init; }

    /// <summary>The recording to play back, when the run is a replay.</summary>
    public ReplayFile? Replay { get; private init; }

    /// <summary>
    /// The window opened while the content was read, for <see cref="RunMode.Window"/>; the runner that plays the plan
    /// hands it to its window and closes it if the run stops before.
    /// </summary>
    public EarlyWindow? Window { get; private init; }

    /// <summary>The data folder, a full path; none for <see cref="RunMode.Validate"/>.</summary>
    public string? DataDir { get; private init; }

    /// <summary>
    /// Whether progress and analytics go to the data folder: always but for a replay given no <c>--data-dir</c>, which
    /// keeps its progress in memory and records no events.
    /// </summary>
    public bool KeepsDataFolder => Replay is null || Options.DataDir is not null;

    /// <summary>The scene the run starts with: the showcase, or the content's first scene.</summary>
    public string FirstScene => Options.Showcase ? ShowcaseScene : Library!.Project.FirstScene;

    /// <summary>
    /// The plan the options make, or none and the exit code when they cannot be played (the reason said on
    /// <paramref name="stderr"/> in one line, or one line per content problem).
    /// </summary>
    public static (RunPlan? Plan, int Exit) Make(CommandLineOptions options, TextWriter stderr)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(stderr);
        var contentDir = Path.GetFullPath(options.ContentDir ?? Path.Combine(AppContext.BaseDirectory, "content"));
        if (!Directory.Exists(contentDir))
        {
            return Refuse(stderr, $"no content folder at {contentDir} (give one with --content DIR)");
        }

        var registry = new ComponentRegistry();
        GameTypes.Register(registry);
        IContentRule[] rules = [new GameContentRule()];
        if (options.Validate)
        {
            return (new RunPlan(RunMode.Validate, options, contentDir, registry, rules), GameProgram.ExitDone);
        }

        if (OptionConflicts.PlayProblem(options) is { } optionProblem)
        {
            return Refuse(stderr, optionProblem);
        }

        if (options.Merge is not null)
        {
            // Joining written files needs no content.
            return (new RunPlan(RunMode.Merge, options, contentDir, registry, rules) { DataDir = Path.GetFullPath(options.DataDir!) }, GameProgram.ExitDone);
        }

        // Play makes the checks --validate makes, so content it would refuse stops here with the same lines; content
        // that passed them with this build, file for file, is only read (the cache remembers the pass). The sounds are
        // made and, for a window, the window opened while the content is read; a refused plan closes it again.
        StockSounds.Prepare();
        var checking = Task.Run(() => ContentLibrary.Check(contentDir, registry, rules, ContentCheckCache.Stamp(new StandardErrorLog(stderr))));
        var window = !options.Headless && options.Balance is null ? EarlyWindow.Open(WindowOptions.FromCommandLine(options, string.Empty)) : null;
        RunPlan? plan = null;
        try
        {
            (plan, var exit) = MakePlay(options, contentDir, registry, rules, checking, window, stderr);
            return (plan, exit);
        }
        finally
        {
            if (plan is null)
            {
                window?.Dispose();
            }
        }
    }

    private static (RunPlan? Plan, int Exit) MakePlay(
        CommandLineOptions options,
        string contentDir,
        ComponentRegistry registry,
        IReadOnlyList<IContentRule> rules,
        Task<(ContentLibrary? Library, IReadOnlyList<string> Problems)> checking,
        EarlyWindow? window,
        TextWriter stderr)
    {
        var (checkedLibrary, contentProblems) = checking.GetAwaiter().GetResult();
        if (checkedLibrary is null && options.Edit is not null)
        {
            // The editor opens content that reads but has problems: it lists them, to be mended in it.
            checkedLibrary = Editor.EditorRunner.Readable(contentDir, registry);
        }

        if (checkedLibrary is null)
        {
            return Refuse(stderr, contentProblems);
        }

        var library = checkedLibrary;

        if (options.Showcase && !library.HasScene(ShowcaseScene))
        {
            return Refuse(stderr, $"--showcase: the content has no scene \"{ShowcaseScene}\" (scenes/{ShowcaseScene}.json)");
        }

        ReplayFile? replay = null;
        if (options.Replay is { } replayPath)
        {
            var (file, replayProblem) = Replays.Open(replayPath, contentDir, stderr);
            if (file is null)
            {
                return Refuse(stderr, replayProblem!);
            }

            // The run plays as recorded; without a data folder of its own it keeps progress in memory and records no events.
            replay = file;
            options = options with { Seed = file.Header.Seed, Level = file.Header.Level, NoAnalytics = options.NoAnalytics || options.DataDir is null };
        }

        if (options.Level is { } levelName && SingleLevel.Problem(library, levelName) is { } levelProblem)
        {
            return Refuse(stderr, levelProblem);
        }

        if (options.Bot is { } bot && BalanceReport.BotProblem(library, bot) is { } botProblem)
        {
            return Refuse(stderr, botProblem);
        }

        var dataDir = Path.GetFullPath(options.DataDir ?? CommandLine.DefaultDataDir());
        if (dataDir.Contains('\uFFFD', StringComparison.Ordinal))
        {
            // Bytes that are not UTF-8 (in XDG_DATA_HOME or HOME) reach the program as U+FFFD: the path would name another folder.
            return Refuse(stderr, $"the data folder {OptionText.Quote(dataDir)} holds bytes that are not UTF-8 text; give one with --data-dir");
        }

        // An output never lands on a file the program keeps or reads: its data files, the recording it plays, its content.
        var kept = DataFolder.KeptFiles(dataDir).Concat(options.Replay is { } played ? [played] : []).ToArray();
        if (options.Screenshot is { } shot && SafeFile.WriteProblem(shot, kept, [contentDir]) is { } shotProblem)
        {
            return Refuse(stderr, $"cannot write screenshot {shot}: {shotProblem}");
        }

        if (options.Record is { } record && InputRecorder.TargetProblem(record, kept, [contentDir]) is { } recordProblem)
        {
            return Refuse(stderr, recordProblem);
        }

        if ((replay is null || options.DataDir is not null)
            && DataFolder.Problem(dataDir, withSettings: replay?.Header.Level is null, withAnalytics: !options.NoAnalytics, withOutbox: options.AnalyticsUrl is not null) is { } dataProblem)
        {
            return Refuse(stderr, $"cannot keep saved progress in the data folder {dataDir}: {dataProblem}; fix that or give another folder with --data-dir");
        }

        var mode = options.Balance is not null ? RunMode.Balance : options.Headless ? RunMode.Headless : options.Edit is not null ? RunMode.Edit : RunMode.Window;
        if (options.Edit is { } edit && Editor.LayoutFiles.NameProblem(edit) is { } editProblem)
        {
            return Refuse(stderr, $"--edit: {editProblem}");
        }

        if (mode is RunMode.Window or RunMode.Edit && WindowHost.DisplayProblem() is { } displayProblem)
        {
            return Refuse(stderr, displayProblem);
        }

        return (new RunPlan(mode, options, contentDir, registry, rules) { Library = library, Replay = replay, DataDir = dataDir, Window = window }, GameProgram.ExitDone);
    }

    private static (RunPlan? Plan, int Exit) Refuse(TextWriter stderr, string problem)
    {
        stderr.WriteLine($"skyrail: {problem}");
        return (null, GameProgram.ExitBadInput);
    }

    private static (RunPlan? Plan, int Exit) Refuse(TextWriter stderr, IReadOnlyList<string> problems)
    {
        foreach (var problem in problems)
        {
            stderr.WriteLine(problem);
        }

        return (null, GameProgram.ExitBadInput);
    }
}
