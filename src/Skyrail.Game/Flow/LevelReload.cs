using Skyrail.Platform.Content;
using Skyrail.Platform.Scene;

namespace Skyrail.Game.Flow;

/// <summary>
/// New content put under a running game (a designer's <c>--watch</c>): the layouts the game manager holds are found
/// again in it by template path, and the running level restarts from it at the path point it had reached, started
/// again if it was running. On the loop's thread: <see cref="Check"/> the new content, attach it, then
/// <see cref="Restart"/>, and call <see cref="BetweenFrames"/> before every frame.
/// </summary>
public sealed class LevelReload
{
    private readonly Dictionary<LevelSettings, string> paths = new();
    private List<LevelSettings> levels = new();
    private List<LevelSettings> randoms = new();
    private EngineContent? content;
    private int restartPoint;
    private bool restartRunning;

    /// <summary>Where the last restart stands; <see cref="ReloadPhase.None"/> once it is done.</summary>
    public ReloadPhase Phase { get; private set; }

    /// <summary>
    /// Why <paramref name="fresh"/> cannot replace <paramref name="current"/> under the running game: a line for each
    /// layout the game manager holds whose file is gone from it, since the game could not go on to it.
    /// </summary>
    public IReadOnlyList<string> Check(EngineContent current, ContentLibrary fresh)
    {
        ArgumentNullException.ThrowIfNull(current);
        ArgumentNullException.ThrowIfNull(fresh);
        levels = GameManager.Instance is { } game && game.IsPresent() ? game.levels : new List<LevelSettings>();
        randoms = GameManager.Instance is { } g && g.IsPresent() ? g.randomLevels : new List<LevelSettings>();
        paths.Clear();
        return Remappable(current, fresh, levels.Concat(randoms), paths);
    }

    /// <summary>
    /// Puts the layouts of <paramref name="fresh"/>, attached to the running engine, in place of those the game
    /// manager holds, and plays the level again from it; answers what happened, in one line.
    /// </summary>
    public string Restart(EngineContent fresh)
    {
        ArgumentNullException.ThrowIfNull(fresh);
        content = fresh;
        Remap(levels, paths);
        Remap(randoms, paths);
        return Restart();
    }

    /// <summary>Call between frames on the loop's thread: starts the restarted level once its scene has run a frame.</summary>
    public void BetweenFrames()
    {
        if (Phase == ReloadPhase.StartingLevel)
        {
            // The reloaded scene has run its first frame: its screens are subscribed, so starting is seen as a tap would be.
            Phase = ReloadPhase.None;
            var manager = LevelManager.Instance;
            if (restartRunning && manager.IsPresent() && manager.GamePause)
            {
                manager.StartLevel();
            }
        }
    }

    /// <summary>
    /// The template path of every layout the game manager holds, found in the content now used; a layout whose file
    /// is gone from the new content is a problem, since the game could not go on to it.
    /// </summary>
    private static List<string> Remappable(EngineContent content, ContentLibrary library, IEnumerable<LevelSettings> layouts, Dictionary<LevelSettings, string> paths)
    {
        var problems = new List<string>();
        foreach (var layout in layouts.Where(l => l.IsPresent()).Distinct())
        {
            // The content says where it built each object: "levels/Meadow.json: $" for a layout's root.
            var where = content.Describe(layout);
            var file = where.EndsWith(": $", StringComparison.Ordinal) ? where[..^3] : where;
            var path = file.EndsWith(".json", StringComparison.Ordinal) ? file[..^5] : file;
            if (!library.HasTemplate(path))
            {
                problems.Add($"{file}: the game's level list holds this layout, which is gone; put it back or restart the game");
                continue;
            }

            paths[layout] = path;
        }

        return problems;
    }

    private void Remap(List<LevelSettings> layouts, Dictionary<LevelSettings, string> paths)
    {
        for (var i = 0; i < layouts.Count; i++)
        {
            if (layouts[i] is { } old && paths.TryGetValue(old, out var path))
            {
                layouts[i] = content!.GetTemplate<LevelSettings>(path);
            }
        }
    }

    /// <summary>Clears the running level and plays it again from the new content, at the point it had reached.</summary>
    private string Restart()
    {
        var engine = content!.Engine;
        var manager = LevelManager.Instance;
        restartPoint = manager.IsPresent() ? manager.CurrentPoint : 0;
        restartRunning = manager.IsPresent() && !manager.GamePause;
        var game = GameManager.Instance;
        if (game.IsAbsent() || manager.IsAbsent())
        {
            // No level runs (a showcase, or before the first scene): the scene shown, if it is the content's, is built again.
            var shown = engine.Scenes.ActiveScene.Name;
            if (engine.Scenes.Exists(shown))
            {
                engine.Scenes.LoadScene(shown, LoadSceneMode.Single);
            }

            return $"content reloaded; scene \"{shown}\" loads again";
        }

        game.RetryLevel();
        // After the game manager's own handler, which hands the level to the new level manager.
        engine.Scenes.SceneLoaded += Loaded;
        Phase = ReloadPhase.WaitingForScene;
        return $"content reloaded; the level restarts at path point {restartPoint}";
    }

    private void Loaded(GameScene scene, LoadSceneMode mode)
    {
        content!.Engine.Scenes.SceneLoaded -= Loaded;
        var manager = LevelManager.Instance;
        if (manager.IsPresent() && manager.Level.IsPresent())
        {
            manager.SkipToPoint(restartPoint);
        }

        Phase = ReloadPhase.StartingLevel;
    }
}
