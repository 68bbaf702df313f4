using System.Globalization;
using System.Numerics;
using Skyrail.Game.Enemies;
using Skyrail.Platform.Scene;

namespace Skyrail.Game.Flow;

/// <summary>
/// The rules the level choice and the level flow take for granted of authored data. Nothing checks them while
/// the game runs, so content is checked up front: every problem is one line naming where it is.
/// </summary>
public static partial class GameContentRules
{
    /// <summary>The least distance between a path point and the next.</summary>
    public const float MinPointGap = 0.1f;

    /// <summary>
    /// Checks the game manager's level lists, every layout they name and the difficulty table.
    /// <paramref name="describe"/> names an object or asset in a problem line (for example its content file);
    /// without it, objects are named by their names.
    /// </summary>
    public static IReadOnlyList<string> Check(
        GameManager gameManager,
        DifficultySettings? difficultySettings,
        Func<EngineObject, string>? describe = null)
    {
        ArgumentNullException.ThrowIfNull(gameManager);
        describe ??= static o => $"\"{o.Name}\"";
        var problems = new List<string>();
        var where = describe(gameManager);
        // A null list counts as empty, so it is reported by the count checks below instead of
        // failing.
        var levels = gameManager.levels ?? new List<LevelSettings>();
        var randomLevels = gameManager.randomLevels ?? new List<LevelSettings>();

        if (levels.Count < 2)
        {
            problems.Add($"{where}: levels holds {levels.Count} layout(s); at least 2 are needed, the first ordered level is index 1");
        }

        for (var i = 0; i < levels.Count; i++)
        {
            if (levels[i].IsAbsent())
            {
                problems.Add($"{where}: levels[{i}] is missing");
            }
        }

        if (randomLevels.Count == 0)
        {
            problems.Add($"{where}: randomLevels is empty; it is where levels come from once the ordered list is used up");
        }

        // Holds indexes into levels, not entries of randomLevels, so repeats collapse: with levels
        // A, B, C and randomLevels B, B it ends as {1}, a count of 1.
        var distinct = new HashSet<int>();
        for (var i = 0; i < randomLevels.Count; i++)
        {
            var candidate = randomLevels[i];
            // Matches by reference, as GameManager does when it draws, so an equal-looking copy of
            // a layout is not accepted.
            var index = candidate.IsAbsent() ? -1 : levels.FindIndex(l => ReferenceEquals(l, candidate));
            if (candidate.IsAbsent())
            {
                problems.Add($"{where}: randomLevels[{i}] is missing");
            }
            else if (index < 0)
            {
                problems.Add($"{where}: randomLevels[{i}] {describe(candidate)} is not one of levels");
            }
            else
            {
                distinct.Add(index);
            }
        }

        // Below 3 levels GameManager falls back to the first ordered level instead of redrawing
        // until the pick differs, so a single candidate is enough there.
        if (levels.Count >= 3 && randomLevels.Count > 0 && distinct.Count < 2)
        {
            problems.Add($"{where}: randomLevels offers {distinct.Count} distinct layout(s) of levels; with 3 or more levels it needs 2, or a random pick could never differ from the last one");
        }

        // A layout may stand at several indexes, as PlayOnly arranges; comparing by reference
        // checks it once and keeps its problems from being repeated.
        var checkedLayouts = new HashSet<LevelSettings>(ReferenceEqualityComparer.Instance);
        foreach (var layout in levels)
        {
            if (layout.IsPresent() && checkedLayouts.Add(layout))
            {
                CheckLayout(layout, difficultySettings, describe, problems);
            }
        }

        if (difficultySettings.IsAbsent())
        {
            problems.Add($"{where}: no {nameof(DifficultySettings)} to look the layouts' difficulties up in");
        }

        return problems;
    }

    /// <summary>Checks one layout the way the level flow takes it: its path, its enemy lists and its difficulty.</summary>
    public static void CheckLayout(
        LevelSettings layout,
        DifficultySettings? difficultySettings,
        Func<EngineObject, string> describe,
        List<string> problems)
    {
        var where = describe(layout);
        var pathDraw = layout.GetComponent<SetPathDraw>();
        var pointCount = 0;
        if (pathDraw is null)
        {
            problems.Add($"{where}: the layout root has no {nameof(SetPathDraw)} holding the path points");
        }
        else
        {
            pointCount = pathDraw.path?.Count ?? 0;
            if (pointCount < 2)
            {
                problems.Add($"{where}: path has {pointCount} point(s); at least 2 are needed (the craft starts at 0 heading for 1)");
            }

            // The craft heads from each point to the next; a point on top of the one before gives it no heading.
            for (var i = 1; i < pointCount; i++)
            {
                if (Vector3.Distance(pathDraw.path![i - 1], pathDraw.path[i]) < MinPointGap)
                {
                    problems.Add($"{where}: path[{i}] lies on path[{i - 1}]; each point is at least {MinPointGap.ToString(CultureInfo.InvariantCulture)} m from the one before, or the craft has no way to head");
                }
            }
        }

        var entries = layout.enemiesAtPoints ?? new List<EnemiesAtPoint>();
        if (entries.Count < pointCount)
        {
            problems.Add($"{where}: enemiesAtPoints has {entries.Count} entr{(entries.Count == 1 ? "y" : "ies")} for {pointCount} path points; every point needs one");
        }

        var listed = new Dictionary<EnemyBase, int>(ReferenceEqualityComparer.Instance);
        for (var point = 0; point < entries.Count; point++)
        {
            var enemies = entries[point].enemies;
            if (enemies is null)
            {
                problems.Add($"{where}: enemiesAtPoints[{point}] has no enemies list");
                continue;
            }

            for (var i = 0; i < enemies.Count; i++)
            {
                var unit = enemies[i];
                var at = $"{where}: enemiesAtPoints[{point}].enemies[{i}]";
                if (unit.IsAbsent())
                {
                    problems.Add($"{at} is missing");
                }
                else if (!unit.Transform.IsChildOf(layout.Transform))
                {
                    problems.Add($"{at} \"{unit.Name}\" is not a unit of this layout");
                }
                else if (listed.TryGetValue(unit, out var first))
                {
                    problems.Add($"{at} \"{unit.Name}\" is already listed at point {first}; a unit is listed once");
                }
                else
                {
                    listed.Add(unit, point);
                }
            }
        }

        if (difficultySettings.IsPresent() && difficultySettings.GetDifficulty(layout.difficulty) is null)
        {
            problems.Add($"{where}: difficulty {layout.difficulty} has no record in {describe(difficultySettings)}");
        }

        // Medals are authored all three or none: bronze at least 1, each medal at least the one below it.
        var (bronze, silver, gold) = (layout.bronzeScore, layout.silverScore, layout.goldScore);
        if ((bronze, silver, gold) != (0, 0, 0) && (bronze < 1 || silver < bronze || gold < silver || gold > LevelScore.Max))
        {
            problems.Add($"{where}: the medal scores bronzeScore {bronze}, silverScore {silver}, goldScore {gold} must rise from at least 1 to at most {LevelScore.Max} (or all be 0: no medals)");
        }
    }
}
