using Skyrail.Game.Flow;
using Skyrail.Platform.Content;
using Skyrail.Platform.Scene;

namespace Skyrail.Desktop.Watch;

internal sealed partial class ContentWatch
{
    private const string Heading = "content not reloaded; the game goes on with what it had:";

    /// <summary>Checks the content and uses it when it is good; answers whether it was used.</summary>
    public bool Reload()
    {
        var problems = ContentLibrary.Validate(root, registry, rules);
        ContentLibrary? library = null;
        if (problems.Count == 0)
        {
            try
            {
                library = ContentLibrary.Load(root, registry);
            }
            catch (ContentException e)
            {
                // Changed again between the check and the load: the next notice checks it again.
                problems = e.Problems;
            }
        }

        var levels = GameManager.Instance is { } game && game.IsPresent() ? game.levels : new List<LevelSettings>();
        var randoms = GameManager.Instance is { } g && g.IsPresent() ? g.randomLevels : new List<LevelSettings>();
        var paths = new Dictionary<LevelSettings, string>();
        if (library is not null)
        {
            problems = Remappable(library, levels.Concat(randoms), paths);
        }

        if (problems.Count > 0 || library is null)
        {
            Refuse(problems);
            return false;
        }

        EngineContent fresh;
        try
        {
            fresh = library.Attach(content.Engine);
        }
        catch (InvalidOperationException)
        {
            Refuse(["project.json: its layers or tags changed; those take a restart of the game"]);
            return false;
        }

        content = fresh;
        Remap(levels, paths);
        Remap(randoms, paths);
        Reloads++;
        Problems = Array.Empty<string>();
        panel?.Show(Heading, Problems);
        Restart();
        return true;
    }

    private void Refuse(IReadOnlyList<string> problems)
    {
        Refusals++;
        Problems = problems;
        log.WriteLine($"skyrail: --watch: {Heading}");
        foreach (var problem in problems)
        {
            log.WriteLine(problem);
        }

        if (panel.IsAbsent())
        {
            panel = ProblemPanel.Build(content.Engine);
        }

        panel!.Show(Heading, problems);
    }

    /// <summary>
    /// The template path of every layout the game manager holds, found in the content now used; a layout whose file
    /// is gone from the new content is a problem, since the game could not go on to it.
    /// </summary>
    private List<string> Remappable(ContentLibrary library, IEnumerable<LevelSettings> layouts, Dictionary<LevelSettings, string> paths)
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
                layouts[i] = content.GetTemplate<LevelSettings>(path);
            }
        }
    }

    /// <summary>Clears the running level and plays it again from the new content, at the point it had reached.</summary>
    private void Restart()
    {
        var engine = content.Engine;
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

            log.WriteLine($"skyrail: --watch: content reloaded; scene \"{shown}\" loads again");
            return;
        }

        game.RetryLevel();
        // After the game manager's own handler, which hands the level to the new level manager.
        engine.Scenes.SceneLoaded += Loaded;
        phase = WatchPhase.WaitingForScene;
        log.WriteLine($"skyrail: --watch: content reloaded; the level restarts at path point {restartPoint}");
    }

    private void Loaded(GameScene scene, LoadSceneMode mode)
    {
        content.Engine.Scenes.SceneLoaded -= Loaded;
        var manager = LevelManager.Instance;
        if (manager.IsPresent() && manager.Level.IsPresent())
        {
            manager.SkipToPoint(restartPoint);
        }

        phase = WatchPhase.StartingLevel;
    }
}
