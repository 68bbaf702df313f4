using Skyrail.Game.Autoplay;
using Skyrail.Game.Players;
using Skyrail.Platform.Content;
using Skyrail.Platform.Scene;

namespace Skyrail.Game.Flow;

/// <summary>
/// Runs <see cref="GameContentRules"/> on built content: the game manager of whichever scene holds it, checked
/// against the difficulty table of the level manager, each problem named by the file it was authored in.
/// </summary>
public sealed class GameContentRule : IContentRule
{
    public IEnumerable<string> Check(ContentCheck check)
    {
        ArgumentNullException.ThrowIfNull(check);
        (GameManager Component, EngineContent Content)? game = null;
        (LevelManager Component, EngineContent Content)? level = null;
        foreach (var name in check.Library.SceneNames)
        {
            var scene = check.Scene(name);
            foreach (var component in AllComponents(scene.Engine))
            {
                if (component is GameManager g && game is null)
                {
                    game = (g, scene);
                }
                else if (component is LevelManager l && level is null)
                {
                    level = (l, scene);
                }
            }
        }

        if (game is not { } found)
        {
            return new[] { $"content: no scene holds a {nameof(GameManager)}, so no level can be chosen" };
        }

        var problems = new List<string>();
        if (level is null)
        {
            problems.Add($"content: no scene holds a {nameof(LevelManager)} to play the levels");
        }

        string Describe(EngineObject obj)
        {
            var where = found.Content.Describe(obj);
            return where.StartsWith('"') && level is { } l ? l.Content.Describe(obj) : where;
        }

        problems.AddRange(GameContentRules.Check(found.Component, level?.Component.difficultySettings, Describe));

        // A layout outside the level list can still be played on its own (--level), so it is held to the same rules.
        var listed = new HashSet<string>(StringComparer.Ordinal);
        foreach (var layout in found.Component.levels ?? new List<LevelSettings>())
        {
            if (layout.IsPresent())
            {
                listed.Add(Describe(layout));
            }
        }

        // Its difficulty table belongs to the scene "Game", not to the templates.
        string DescribeUnlisted(EngineObject obj)
        {
            var where = check.Content.Describe(obj);
            return where.StartsWith('"') ? Describe(obj) : where;
        }

        foreach (var path in check.Library.TemplatePaths)
        {
            if (path.StartsWith("levels/", StringComparison.Ordinal)
                && check.Content.GetTemplate(path).GetComponent<LevelSettings>() is { } unlisted
                && !listed.Contains(check.Content.Describe(unlisted)))
            {
                GameContentRules.CheckLayout(unlisted, level?.Component.difficultySettings, DescribeUnlisted, problems);
            }
        }

        var layers = check.Library.Project.Layers;
        WeaponContentRules.CheckLayers(layers, problems);
        foreach (var path in check.Library.TemplatePaths)
        {
            WeaponContentRules.Check(check.Content.GetTemplate(path), layers, check.Content.Describe, problems);
            GameContentRules.CheckEnemyModules(check.Content.GetTemplate(path), check.Content.Describe, problems);
            GameContentRules.CheckAnimatorNames(check.Content.GetTemplate(path), check.Content.Describe, problems);
            GameContentRules.CheckUnitModules(check.Content.GetTemplate(path), check.Content.Describe, problems);
            GameContentRules.CheckModulePieces(check.Content.GetTemplate(path), check.Content.Describe, problems);
            GameContentRules.CheckBuildings(check.Content.GetTemplate(path), check.Content.Describe, problems);
            GameContentRules.CheckShields(check.Content.GetTemplate(path), check.Content.Describe, problems);
            GameContentRules.CheckShots(check.Content.GetTemplate(path), check.Content.Describe, problems);
            GameContentRules.CheckUnitSpots(check.Content.GetTemplate(path), check.Content.Describe, problems);
        }

        PlayerProfileRules.Check(check, problems);
        ReleaseScratchManagers(check);
        return problems;
    }

    // Building the scenes woke their managers, which registered themselves; a game started later in this process
    // must find the singletons free, not held by objects of engines that are thrown away after the check.
    private static void ReleaseScratchManagers(ContentCheck check)
    {
        foreach (var name in check.Library.SceneNames)
        {
            GameSingletons.Release(check.Scene(name).Engine);
        }
    }

    // Every component of the built scenes, also those that removed themselves at wake-up (a second manager, or one
    // whose singleton another engine of this process already holds): the authored data is what is checked here.
    private static IEnumerable<Component> AllComponents(Platform.Loop.Engine engine)
    {
        var pending = new Stack<GameObject>();
        foreach (var scene in engine.Scenes.LoadedScenes.Append(engine.Scenes.Persistent))
        {
            foreach (var root in scene.RootObjects)
            {
                pending.Push(root);
            }
        }

        while (pending.Count > 0)
        {
            var obj = pending.Pop();
            foreach (var component in obj.Components)
            {
                yield return component;
            }

            for (var i = obj.Transform.ChildCount - 1; i >= 0; i--)
            {
                pending.Push(obj.Transform.GetChild(i).GameObject);
            }
        }
    }
}
