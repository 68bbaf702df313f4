using Skyrail.Game.Autoplay;
using Skyrail.Game.Buildings;
using Skyrail.Game.Enemies;
using Skyrail.Game.Players;
using Skyrail.Game.Projectiles;
using Skyrail.Platform.Content;
using Skyrail.Platform.Scene;

namespace Skyrail.Game.Flow;

/// <summary>
/// Runs the game's content rules on built content: <see cref="GameContentRules"/> on the game manager of whichever
/// scene holds it, checked against the difficulty table of the level manager, then every subsystem's
/// <see cref="TemplateRules"/> on every template; each problem named by the file it was authored in.
/// </summary>
public sealed class GameContentRule : IContentRule
{
    public IEnumerable<string> Check(ContentCheck check)
    {
        ArgumentNullException.ThrowIfNull(check);
        (GameManager Component, EngineContent Content)? game = null;
        (LevelManager Component, EngineContent Content)? level = null;
        string? gameScene = null;
        foreach (var name in check.Library.SceneNames)
        {
            var scene = check.Scene(name);
            foreach (var component in AllComponents(scene.Engine))
            {
                if (component is GameManager g && game is null)
                {
                    game = (g, scene);
                    gameScene = name;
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
        else if (level.Value.Component.PlayerPrefab.IsAbsent())
        {
            problems.Add($"{level.Value.Content.Describe(level.Value.Component)}: playerPrefab names no craft template, so no level can start");
        }

        // The game manager picks the level and loads the level's scene; a first scene without it never leaves its start screen.
        var first = check.Library.Project.FirstScene;
        if (gameScene != first)
        {
            problems.Add($"project.json: $.firstScene: the scene \"{first}\" holds no {nameof(GameManager)}, so the game would never start a level; the first scene is the one that holds it (\"{gameScene}\")");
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
        var rules = TemplateRules(layers);
        foreach (var path in check.Library.TemplatePaths)
        {
            var template = check.Content.GetTemplate(path);
            foreach (var rule in rules)
            {
                rule(template, check.Content.Describe, problems);
            }
        }

        PlayerProfileRules.Check(check, problems);
        ReleaseScratchManagers(check);
        return problems;
    }

    /// <summary>
    /// The rules each subsystem keeps beside its code over one template (and the templates inside it), in the order
    /// their problems are listed. A subsystem with rules of its own adds them here.
    /// </summary>
    public static IReadOnlyList<TemplateRule> TemplateRules(IReadOnlyList<string> layers) =>
    [
        (template, describe, problems) => WeaponContentRules.Check(template, layers, describe, problems),
        EnemyContentRules.CheckEnemyModules,
        EnemyContentRules.CheckAnimatorNames,
        EnemyContentRules.CheckUnitModules,
        EnemyContentRules.CheckModulePieces,
        BuildingContentRules.CheckBuildings,
        EnemyContentRules.CheckShields,
        ShotContentRules.CheckShots,
        EnemyContentRules.CheckUnitSpots,
    ];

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
