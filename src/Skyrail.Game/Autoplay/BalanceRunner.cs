using Skyrail.Game.Flow;
using Skyrail.Platform.Analytics;
using Skyrail.Platform.Content;
using Skyrail.Platform.Input;
using Skyrail.Platform.Loop;
using Skyrail.Platform.Scene;
using Skyrail.Platform.Settings;
using Skyrail.Platform.Storage;

namespace Skyrail.Game.Autoplay;

/// <summary>
/// Plays levels headless with an automatic player to see how they fare: each play a fresh engine with its own seed,
/// starting at that level with fresh progress in memory, fixed 1/60 s frames and a scripted pointer. A play ends at
/// its first finish; one that has not finished after <see cref="MaxSeconds"/> of game time counts as lost and
/// unfinished. The same level, player and seed always play the same, so parts of a sweep may run anywhere.
/// </summary>
public static class BalanceRunner
{
    /// <summary>Game time after which a play is given up.</summary>
    public const float MaxSeconds = 600;

    /// <summary>How many levels the game manager's list holds.</summary>
    public static int LevelCount(ContentLibrary library)
    {
        ArgumentNullException.ThrowIfNull(library);
        var (engine, _) = NewEngine(library, 0, new MemorySettingsStore());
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

    /// <summary>The automatic players the content knows: "sharp" and then each authored profile.</summary>
    public static IReadOnlyList<string> Players(ContentLibrary library)
    {
        ArgumentNullException.ThrowIfNull(library);
        if (!library.HasAsset(PlayerProfiles.AssetPath))
        {
            return new[] { PlayerProfiles.Sharp };
        }

        var (engine, content) = NewEngine(library, 0, new MemorySettingsStore());
        try
        {
            return content.GetAsset<PlayerProfiles>(PlayerProfiles.AssetPath).Names();
        }
        finally
        {
            Dispose(engine);
        }
    }

    /// <summary>
    /// The profile <paramref name="player"/> names in the engine's content; none for "sharp". Throws an
    /// <see cref="ArgumentException"/> with a one-line reason when the content has no such player.
    /// </summary>
    public static PlayerProfile? Profile(EngineContent content, string player)
    {
        ArgumentNullException.ThrowIfNull(content);
        ArgumentNullException.ThrowIfNull(player);
        if (player == PlayerProfiles.Sharp)
        {
            return null;
        }

        var file = content.Library.FileOf(PlayerProfiles.AssetPath) ?? PlayerProfiles.AssetPath + ".json";
        if (!content.Library.HasAsset(PlayerProfiles.AssetPath))
        {
            throw new ArgumentException($"no player profile \"{player}\": the content has no {file}");
        }

        var profiles = content.GetAsset<PlayerProfiles>(PlayerProfiles.AssetPath);
        return profiles.Find(player)
            ?? throw new ArgumentException($"no player profile \"{player}\" in {file}; the players are {string.Join(", ", profiles.Names())}");
    }

    /// <summary>The seeds of part <paramref name="part"/> (from 1) of <paramref name="parts"/> equal parts of 1 to <paramref name="plays"/>.</summary>
    public static (int First, int Last) Seeds(int plays, int part = 1, int parts = 1)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(parts, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(part, 1);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(part, parts);
        ArgumentOutOfRangeException.ThrowIfLessThan(plays, parts);
        return (1 + (int)((long)(part - 1) * plays / parts), (int)((long)part * plays / parts));
    }

    /// <summary>
    /// Plays the levels <paramref name="levels"/> (all of them when none) with each of <paramref name="players"/> over
    /// the seeds <paramref name="first"/> to <paramref name="last"/>: a row per level and player, in that order.
    /// </summary>
    public static IReadOnlyList<BalanceRow> Run(
        ContentLibrary library, IReadOnlyList<string> players, int first, int last, IReadOnlyList<int>? levels = null, Action<BalanceRow>? onRow = null,
        string? layout = null, Action<string>? onFault = null, int enemyDamage = 100)
    {
        ArgumentNullException.ThrowIfNull(library);
        ArgumentNullException.ThrowIfNull(players);
        var rows = new List<BalanceRow>();
        foreach (var index in layout is not null ? [0] : levels ?? Enumerable.Range(0, LevelCount(library)).ToList())
        {
            foreach (var player in players)
            {
                var row = PlayLevel(library, index, player, first, last, layout, onFault, enemyDamage);
                rows.Add(row);
                onRow?.Invoke(row);
            }
        }

        return rows;
    }

    /// <summary>
    /// The row of the level at <paramref name="index"/> played by <paramref name="player"/> with each seed from
    /// <paramref name="first"/> to <paramref name="last"/> (with <paramref name="layout"/>, of that layout alone); each
    /// play left unfinished goes to <paramref name="onFault"/> as its fault line as soon as it is over.
    /// </summary>
    public static BalanceRow PlayLevel(
        ContentLibrary library, int index, string player, int first, int last, string? layout = null, Action<string>? onFault = null, int enemyDamage = 100)
    {
        ArgumentOutOfRangeException.ThrowIfGreaterThan(first, last);
        BalanceRow? row = null;
        for (var seed = first; seed <= last; seed++)
        {
            var play = PlayOnce(library, index, player, seed, layout, enemyDamage);
            if (!play.Finished)
            {
                onFault?.Invoke(FaultLine(index, player, seed, play));
            }
            var one = BalanceRow.Of(index, row?.Level ?? play.Level, player, play);
            row = row is null ? one : row.Add(one);
        }

        return row!;
    }

    /// <summary>
    /// The line that reports a play left unfinished: a level no play may lock, so the sweep names it as a fault with
    /// the level, the player, the seed that plays it again and the point it stuck at.
    /// </summary>
    public static string FaultLine(int index, string player, int seed, BalancePlay play)
    {
        ArgumentNullException.ThrowIfNull(play);
        var point = play.Points > 0 ? $"point {play.Point} of {play.Points - 1}" : $"point {play.Point}";
        return string.Create(
            System.Globalization.CultureInfo.InvariantCulture,
            $"{FaultPrefix}level {index} {play.Level} by {player}, seed {seed}: unfinished after {MaxSeconds:0} s at {point} (hull {play.CraftHp:0}, buildings {play.BuildingHp:0})");
    }

    /// <summary>How a fault line starts.</summary>
    public const string FaultPrefix = "fault: ";

    /// <summary>
    /// One play of the level at <paramref name="index"/> by <paramref name="player"/> with <paramref name="seed"/>; with
    /// <paramref name="layout"/> ("levels/NAME"), of that layout alone, as <c>--level</c> plays it.
    /// </summary>
    public static BalancePlay PlayOnce(ContentLibrary library, int index, string player, int seed, string? layout = null, int enemyDamage = 100)
    {
        ArgumentNullException.ThrowIfNull(library);
        var settings = new MemorySettingsStore();
        if (layout is null)
        {
            settings.SetInt("currentLevel", index);
        }

        settings.SetInt(PlayerSettings.EnemyDamage.Key, enemyDamage);

        var (engine, content) = NewEngine(library, seed, settings);
        try
        {
            if (layout is not null)
            {
                GameManager.PlayOnlyInNextScene(engine, content.GetTemplate<LevelSettings>(layout), layout);
            }

            var watcher = AutoPlayer.Create(engine, autoplay: true, levelLimit: 1, profile: Profile(content, player));
            engine.Scenes.LoadScene(library.Project.FirstScene);
            float? started = null;
            var frames = (int)(MaxSeconds * 60);
            for (var i = 0; i < frames && !watcher.Done; i++)
            {
                engine.Step();
                if (started is null && LevelManager.Instance is { } running && running.IsPresent() && !running.GamePause)
                {
                    started = engine.Time.TimeSinceStart;
                }
            }

            var manager = LevelManager.Instance;
            var name = manager.IsPresent() && manager.Level.IsPresent() ? manager.Level.Name : $"level {index}";
            var craftHp = manager.IsPresent() && manager.MyPlayer.IsPresent() ? Math.Max(0, manager.MyPlayer.CurrentHP) : 0;
            var buildingHp = manager.IsPresent() ? Math.Max(0, manager.CurrentBuildsHp) : 0;
            var seconds = engine.Time.TimeSinceStart - (started ?? engine.Time.TimeSinceStart);
            var point = manager.IsPresent() ? manager.CurrentPoint : 0;
            var points = manager.IsPresent() && manager.Level.IsPresent() ? manager.Level.Path.Count : 0;
            return new BalancePlay(name, watcher.Done, watcher.Wins > 0, craftHp, buildingHp, seconds, point, points, manager.IsPresent() ? manager.Score : null);
        }
        finally
        {
            Dispose(engine);
        }
    }

    private static (Engine Engine, EngineContent Content) NewEngine(ContentLibrary library, int seed, ISettingsStore settings)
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
        return (engine, library.Attach(engine));
    }

    private static void Dispose(Engine engine)
    {
        GameSingletons.Release(engine);
        engine.Physics.Dispose();
    }
}
