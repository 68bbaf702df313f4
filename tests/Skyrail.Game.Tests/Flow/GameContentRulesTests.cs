/*
 * Tests GameContentRules.Check, which looks through a game manager's layouts and the difficulty
 * table and returns one text line per problem. Content builds templates that satisfy the rules,
 * and the first test shows that they give no line, so a line that appears after an edit comes from
 * that edit. Breaks pairs an edit with the start of the line it must cause, and the theory builds
 * a new Content for each pair because the edits change it in place.
 */
using Skyrail.Game.Enemies;
using Skyrail.Game.Flow;
using Skyrail.Platform.Loop;
using Skyrail.Platform.Scene;
using static Skyrail.Game.Flow.DifficultySettings;

namespace Skyrail.Game.Tests.Flow;

public class GameContentRulesTests
{
    /// <summary>Authored data as content would give it: templates of one engine, never run.</summary>
    public sealed class Content
    {
        public Engine Engine { get; } = new();

        public GameManager Manager { get; }

        public DifficultySettings Table { get; } = new()
        {
            Name = "DifficultySettings",
            difficulties = { new Difficulty { difficulty = Difficulties.Easy }, new Difficulty { difficulty = Difficulties.Medium } },
        };

        /// <summary>
        /// Engine is set by its initialiser before this body runs, so templates can be created
        /// here. randomLevels reuses the objects held in levels, since a layout from outside that
        /// list is itself a problem.
        /// </summary>
        public Content()
        {
            Manager = Engine.CreateTemplate("Boot").AddComponent<GameManager>();
            var layouts = Enumerable.Range(0, 3).Select(i => Layout("Level" + i, 3, 1)).ToList();
            Manager.levels = layouts;
            Manager.randomLevels = new List<LevelSettings> { layouts[1], layouts[2] };
        }

        /// <summary>
        /// Gives path and enemiesAtPoints equal lengths and parents the units to the root, as the
        /// rules demand. With unitsPerPoint 0 a point still gets an empty list, not a missing one.
        /// </summary>
        public LevelSettings Layout(string name, int points, int unitsPerPoint)
        {
            var root = Engine.CreateTemplate(name);
            root.AddComponent<SetPathDraw>().path = Enumerable.Range(0, points).Select(i => new System.Numerics.Vector3(i, 0, 0)).ToList();
            var layout = root.AddComponent<LevelSettings>();
            for (var p = 0; p < points; p++)
            {
                var units = Enumerable.Range(0, unitsPerPoint)
                    .Select(i => Engine.CreateTemplate($"Unit{p}.{i}", root.Transform).AddComponent<EnemyBase>())
                    .ToList();
                layout.enemiesAtPoints.Add(new EnemiesAtPoint { enemies = units });
            }

            return layout;
        }

        public IReadOnlyList<string> Check() => GameContentRules.Check(Manager, Table, o => $"<{o.Name}>");
    }

    [Fact]
    public void Content_within_the_rules_has_no_problem()
    {
        Assert.Empty(new Content().Check());
    }

    /// <summary>
    /// Each edit may cause one line only. Cutting levels to one layout therefore puts the same list
    /// into randomLevels, which keeps it a subset. Cutting a path from 3 points to 1 leaves 3
    /// entries in enemiesAtPoints, yet only the short path may be reported.
    /// </summary>
    public static TheoryData<Action<Content>, string> Breaks => new()
    {
        { c => c.Manager.levels = c.Manager.randomLevels = c.Manager.levels.GetRange(1, 1), "<Boot>: levels holds 1 layout(s); at least 2" },
        { c => c.Manager.levels.Add(null!), "<Boot>: levels[3] is missing" },
        { c => c.Manager.randomLevels.Clear(), "<Boot>: randomLevels is empty" },
        { c => c.Manager.randomLevels.Add(c.Layout("Stray", 2, 0)), "<Boot>: randomLevels[2] <Stray> is not one of levels" },
        { c => c.Manager.randomLevels[1] = c.Manager.levels[1], "<Boot>: randomLevels offers 1 distinct layout(s)" },
        { c => c.Manager.levels[0].GetComponent<SetPathDraw>()!.path.RemoveRange(1, 2), "<Level0>: path has 1 point(s); at least 2" },
        { c => c.Engine.DestroyImmediate(c.Manager.levels[2].GetComponent<SetPathDraw>()), "<Level2>: the layout root has no SetPathDraw" },
        { c => c.Manager.levels[1].enemiesAtPoints.RemoveAt(2), "<Level1>: enemiesAtPoints has 2 entries for 3 path points" },
        { c => c.Manager.levels[1].enemiesAtPoints[0] = default, "<Level1>: enemiesAtPoints[0] has no enemies list" },
        { c => c.Manager.levels[0].enemiesAtPoints[1].enemies.Add(null!), "<Level0>: enemiesAtPoints[1].enemies[1] is missing" },
        { c => c.Manager.levels[0].enemiesAtPoints[2].enemies.Add(c.Manager.levels[1].enemiesAtPoints[0].enemies[0]), "<Level0>: enemiesAtPoints[2].enemies[1] \"Unit0.0\" is not a unit of this layout" },
        { c => c.Manager.levels[2].enemiesAtPoints[2].enemies.Add(c.Manager.levels[2].enemiesAtPoints[0].enemies[0]), "<Level2>: enemiesAtPoints[2].enemies[1] \"Unit0.0\" is already listed at point 0" },
        { c => c.Manager.levels[1].difficulty = Difficulties.Hard, "<Level1>: difficulty Hard has no record in <DifficultySettings>" },
    };

    [Theory]
    [MemberData(nameof(Breaks))]
    public void Each_broken_rule_gives_one_line_naming_where_it_is(Action<Content> breakIt, string expected)
    {
        var content = new Content();
        breakIt(content);

        var problem = Assert.Single(content.Check());

        Assert.StartsWith(expected, problem, StringComparison.Ordinal);
    }

    /// <summary>
    /// A null table must not end the check: the layout problem comes first, then a single line for
    /// the table. Without a naming function, names stand in double quotes instead of the angle
    /// brackets that Content.Check supplies.
    /// </summary>
    [Fact]
    public void Without_a_difficulty_table_the_check_says_so_and_goes_on()
    {
        var content = new Content();
        content.Manager.levels[0].GetComponent<SetPathDraw>()!.path.Clear();

        var problems = GameContentRules.Check(content.Manager, null);

        Assert.Equal(2, problems.Count);
        Assert.StartsWith("\"Level0\": path has 0 point(s)", problems[0], StringComparison.Ordinal);
        Assert.StartsWith("\"Boot\": no DifficultySettings", problems[1], StringComparison.Ordinal);
    }
}
