/*
 * Measures how winnable each level is by letting the automatic player play it headless, then turns
 * the figures into a table or a CSV file. Run gets the number of levels from LevelCount, calls
 * PlayOnce for each level and seed, and folds the plays of a level into one BalanceRow. Header and
 * Line print rows for reading, while Csv and WriteCsv store them. The game's managers are reached
 * through static Instance properties, so plays run one after another and each engine is released
 * before the next is made.
 */
using System.Globalization;
using System.Text;
using Skyrail.Game.Autoplay;
using Skyrail.Game.Flow;
using Skyrail.Platform.Analytics;
using Skyrail.Platform.Content;
using Skyrail.Platform.Input;
using Skyrail.Platform.Loop;
using Skyrail.Platform.Scene;
using Skyrail.Platform.Storage;

namespace Skyrail.Desktop;

/// <summary>How one level fared over its plays.</summary>
public sealed record BalanceRow(
    int Index,
    string Level,
    int Plays,
    int Wins,
    int Unfinished,
    double MeanCraftHp,
    double MeanBuildingHp,
    double MeanSeconds)
{
    /// <summary>
    /// The cast comes before the division, so 3 wins in 4 plays give 0.75 and not 0. No plays give
    /// 0 instead of NaN.
    /// </summary>
    public double WinRate => Plays == 0 ? 0 : (double)Wins / Plays;
}

/// <summary>
/// <c>--balance N</c>: every level of the game manager's list played N times headless by the automatic player, with
/// the seeds 1 to N, each play a fresh engine starting at that level with fresh progress in memory. A play ends at
/// its first finish; one that has not finished after <see cref="MaxSeconds"/> of game time counts as lost and
/// unfinished. Hit points are read on the frame of the finish; the time runs from the tap that starts the level.
/// </summary>
public static class BalanceReport
{
    public const string CsvFileName = "balance.csv";

    /// <summary>Game time after which a play is given up.</summary>
    public const float MaxSeconds = 600;

    /// <summary>
    /// Rows come in level order, and onRow gets each one as soon as its level is done, so a caller
    /// can show progress during a long sweep.
    /// </summary>
    public static IReadOnlyList<BalanceRow> Run(ContentLibrary library, int plays, Action<BalanceRow>? onRow = null)
    {
        ArgumentNullException.ThrowIfNull(library);
        ArgumentOutOfRangeException.ThrowIfLessThan(plays, 1);
        var rows = new List<BalanceRow>();
        var count = LevelCount(library);
        for (var index = 0; index < count; index++)
        {
            var results = new List<Play>();
            // Every level meets the same seeds. Since plays is at least 1, results[0] and the
            // averages below have something to read.
            for (var seed = 1; seed <= plays; seed++)
            {
                results.Add(PlayOnce(library, index, seed));
            }

            // The means take in lost and unfinished plays too: craft hit points of 80, 40, 0 and 0
            // give 30.
            var row = new BalanceRow(
                index,
                results[0].Level,
                plays,
                results.Count(r => r.Won),
                results.Count(r => !r.Finished),
                results.Average(r => r.CraftHp),
                results.Average(r => r.BuildingHp),
                results.Average(r => r.Seconds));
            rows.Add(row);
            onRow?.Invoke(row);
        }

        return rows;
    }

    /// <summary>
    /// The column widths must stay the same as those in Line, or the headings drift off their
    /// figures.
    /// </summary>
    public static string Header =>
        $"{"#",3}  {"level",-16} {"plays",5} {"win rate",8} {"craft hp",9} {"building hp",11} {"time s",7}";

    public static string Line(BalanceRow row)
    {
        ArgumentNullException.ThrowIfNull(row);
        // The percent sign is joined on first, so that "75 %" as a whole is aligned in its eight
        // columns.
        var rate = (row.WinRate * 100).ToString("0", CultureInfo.InvariantCulture) + " %";
        var line = string.Create(
            CultureInfo.InvariantCulture,
            $"{row.Index,3}  {row.Level,-16} {row.Plays,5} {rate,8} {row.MeanCraftHp,9:0.0} {row.MeanBuildingHp,11:0.0} {row.MeanSeconds,7:0.0}");
        return row.Unfinished > 0 ? line + $"  ({row.Unfinished} unfinished)" : line;
    }

    /// <summary>
    /// The win rate is a fraction here, not the percentage Line shows: 2 wins in 3 plays give
    /// 0.667. The invariant culture keeps a decimal comma from splitting a figure into two fields.
    /// </summary>
    public static string Csv(IEnumerable<BalanceRow> rows)
    {
        ArgumentNullException.ThrowIfNull(rows);
        var text = new StringBuilder("index,level,plays,win_rate,mean_craft_hp,mean_building_hp,mean_level_seconds,unfinished\n");
        foreach (var r in rows)
        {
            text.Append(string.Create(
                CultureInfo.InvariantCulture,
                $"{r.Index},{r.Level},{r.Plays},{r.WinRate:0.###},{r.MeanCraftHp:0.##},{r.MeanBuildingHp:0.##},{r.MeanSeconds:0.##},{r.Unfinished}\n"));
        }

        return text.ToString();
    }

    /// <summary>Writes the CSV beside the saved progress, through a temporary file so a failed write leaves no half file.</summary>
    public static string WriteCsv(string dataDir, IEnumerable<BalanceRow> rows)
    {
        Directory.CreateDirectory(dataDir);
        var path = Path.Combine(dataDir, CsvFileName);
        var temp = path + ".tmp";
        File.WriteAllText(temp, Csv(rows));
        File.Move(temp, path, overwrite: true);
        return path;
    }

    private sealed record Play(string Level, bool Finished, bool Won, float CraftHp, float BuildingHp, float Seconds);

    /// <summary>
    /// The level list belongs to the game manager, which appears only once the first scene runs, so
    /// up to 10 frames are stepped to wait for it. Without a manager the count is 0 and Run returns
    /// no rows.
    /// </summary>
    private static int LevelCount(ContentLibrary library)
    {
        var engine = NewEngine(library, 0, new MemorySettingsStore());
        try
        {
            engine.Scenes.LoadScene(library.Project.FirstScene);
            for (var i = 0; i < 10 && GameManager.Instance.IsAbsent(); i++)
            {
                engine.Step();
            }

            return GameManager.Instance.IsPresent() ? GameManager.Instance.levels.Count : 0;
        }
        finally
        {
            Dispose(engine);
        }
    }

    private static Play PlayOnce(ContentLibrary library, int index, int seed)
    {
        var settings = new MemorySettingsStore();
        // The level to start at is handed over as saved progress, so it must be set before the
        // scene loads.
        settings.SetInt("currentLevel", index);
        var engine = NewEngine(library, seed, settings);
        try
        {
            var watcher = AutoPlayer.Create(engine, autoplay: true, levelLimit: 1);
            engine.Scenes.LoadScene(library.Project.FirstScene);
            float? started = null;
            // 600 seconds at 60 frames each make 36000 steps at most.
            var frames = (int)(MaxSeconds * 60);
            for (var i = 0; i < frames && !watcher.Done; i++)
            {
                engine.Step();
                // Only the first unpaused frame sets the start; a later pause does not move it.
                if (started is null && LevelManager.Instance is { } running && running.IsPresent() && !running.GamePause)
                {
                    started = engine.Time.TimeSinceStart;
                }
            }

            // These figures must be read before the finally block releases the singletons. Hit
            // points below zero count as 0, so an overkill does not pull the mean down.
            var manager = LevelManager.Instance;
            var name = manager.IsPresent() && manager.Level.IsPresent() ? manager.Level.Name : $"level {index}";
            var craftHp = manager.IsPresent() && manager.MyPlayer.IsPresent() ? Math.Max(0, manager.MyPlayer.CurrentHP) : 0;
            var buildingHp = manager.IsPresent() ? Math.Max(0, manager.CurrentBuildsHp) : 0;
            // A level that never started gives 0 seconds.
            var seconds = engine.Time.TimeSinceStart - (started ?? engine.Time.TimeSinceStart);
            return new Play(name, watcher.Done, watcher.Wins > 0, craftHp, buildingHp, seconds);
        }
        finally
        {
            Dispose(engine);
        }
    }

    private static Engine NewEngine(ContentLibrary library, int seed, ISettingsStore settings)
    {
        var engine = new Engine(new EngineOptions
        {
            Seed = seed,
            Clock = new FixedFrameClock(),
            Input = new ScriptedInput(),
            Settings = settings,
            Analytics = new NullAnalytics(),
            LayerNames = library.Project.Layers,
            Tags = library.Project.Tags,
        });
        library.Attach(engine);
        return engine;
    }

    /// <summary>
    /// Called from finally blocks, so a play that throws does not leave its managers behind for the
    /// next engine.
    /// </summary>
    private static void Dispose(Engine engine)
    {
        GameSingletons.Release(engine);
        engine.Physics.Dispose();
    }
}
