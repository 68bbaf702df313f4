using Skyrail.Game.Enemies;
using Skyrail.Game.Players;
using Skyrail.Game.Projectiles;
using Skyrail.Platform.Animation;
using Skyrail.Platform.Scene;

namespace Skyrail.Game.Flow;

/// <summary>
/// The rules the level choice and the level flow take for granted of authored data. Nothing checks them while
/// the game runs, so content is checked up front: every problem is one line naming where it is.
/// </summary>
public static partial class GameContentRules
{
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

        var distinct = new HashSet<int>();
        for (var i = 0; i < randomLevels.Count; i++)
        {
            var candidate = randomLevels[i];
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

        if (levels.Count >= 3 && randomLevels.Count > 0 && distinct.Count < 2)
        {
            problems.Add($"{where}: randomLevels offers {distinct.Count} distinct layout(s) of levels; with 3 or more levels it needs 2, or a random pick could never differ from the last one");
        }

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
    }

    /// <summary>
    /// Checks every enemy module of <paramref name="template"/> (inactive ones too): it has hit points, and a weapon
    /// module fires a shot template of the enemy's side.
    /// </summary>
    public static void CheckEnemyModules(GameObject template, Func<EngineObject, string> describe, List<string> problems)
    {
        ArgumentNullException.ThrowIfNull(template);
        ArgumentNullException.ThrowIfNull(describe);
        ArgumentNullException.ThrowIfNull(problems);
        var modules = new List<EnemyMod>();
        template.GetComponentsInChildren(modules, includeInactive: true);
        foreach (var module in modules)
        {
            var where = $"{describe(module)} {nameof(EnemyMod)} \"{module.Name}\"";
            if (!(module.AuthoredHp > 0))
            {
                problems.Add($"{where}: hp is {module.AuthoredHp}; a module needs hit points above 0");
            }

            if (!module.IsWeapon)
            {
                continue;
            }

            var shot = module.ProjectilePrefab;
            if (shot.IsAbsent())
            {
                problems.Add($"{where}: a weapon module needs a projectilePrefab to fire");
            }
            else if (shot.fraction != Projectile.Fractions.Enemy)
            {
                problems.Add($"{where}: projectilePrefab {describe(shot)} has fraction {shot.fraction}; an enemy weapon fires shots of fraction {Projectile.Fractions.Enemy}");
            }
        }
    }

    /// <summary>
    /// Checks the animation names the game calls on the animators of <paramref name="template"/> (inactive objects
    /// too): a unit's body has the bools "move" and "shoot", a shield wall has all three of its references and its
    /// controller the trigger "defend" and the state "Hide", and the craft's weapons have the bool "activated".
    /// A problem already listed (a template met again inside another) is not listed twice.
    /// </summary>
    public static void CheckAnimatorNames(GameObject template, Func<EngineObject, string> describe, List<string> problems)
    {
        ArgumentNullException.ThrowIfNull(template);
        ArgumentNullException.ThrowIfNull(describe);
        ArgumentNullException.ThrowIfNull(problems);
        var found = new List<string>();
        var units = UnitsUnder(template);
        foreach (var unit in units)
        {
            var where = $"{describe(unit)} {nameof(EnemyBase)} \"{unit.Name}\"";
            NeedBool(where, "animator", unit.BodyAnimator, "move", found);
            NeedBool(where, "animator", unit.BodyAnimator, "shoot", found);
        }

        var shields = new List<ShieldController>();
        template.GetComponentsInChildren(shields, includeInactive: true);
        foreach (var shield in shields)
        {
            var where = $"{describe(shield)} {nameof(ShieldController)} \"{shield.Name}\"";
            foreach (var (field, missing) in new[] { ("Anim", shield.Anim.IsAbsent()), ("ShieldP", shield.ShieldP.IsAbsent()), ("Protector", shield.Protector.IsAbsent()) })
            {
                if (missing)
                {
                    found.Add($"{where}: {field} is not set; a shield wall needs its animator, effect and box collider");
                }
            }

            var controller = shield.Anim.IsPresent() ? shield.Anim.Controller : null;
            if (controller is not null)
            {
                if (!controller.Parameters.Any(p => p.Name == "defend" && p.Kind == AnimatorParameterKind.Trigger))
                {
                    found.Add($"{where}: Anim: controller \"{controller.Name}\" has no trigger parameter \"defend\"");
                }

                if (!controller.States.Any(s => s.Name == "Hide"))
                {
                    found.Add($"{where}: Anim: controller \"{controller.Name}\" has no state \"Hide\"");
                }
            }
        }

        var crafts = new List<Player>();
        template.GetComponentsInChildren(crafts, includeInactive: true);
        foreach (var craft in crafts)
        {
            var where = $"{describe(craft)} {nameof(Player)} \"{craft.Name}\"";
            foreach (var (field, animator) in craft.WeaponAnimators)
            {
                NeedBool(where, field, animator, "activated", found);
            }
        }

        AddNew(found, problems);
    }

    private static void NeedBool(string where, string field, Animator? animator, string name, List<string> found)
    {
        var controller = animator.IsPresent() ? animator.Controller : null;
        if (controller is not null && !controller.Parameters.Any(p => p.Name == name && p.Kind == AnimatorParameterKind.Bool))
        {
            found.Add($"{where}: {field}: controller \"{controller.Name}\" has no bool parameter \"{name}\"");
        }
    }

    /// <summary>
    /// Checks the units of <paramref name="template"/>: every entry of a unit's modules is set and listed once, and every module
    /// under a unit is listed by exactly one unit (an unlisted module never wakes, so it can never be hit).
    /// </summary>
    public static void CheckUnitModules(GameObject template, Func<EngineObject, string> describe, List<string> problems)
    {
        ArgumentNullException.ThrowIfNull(template);
        ArgumentNullException.ThrowIfNull(describe);
        ArgumentNullException.ThrowIfNull(problems);
        var found = new List<string>();
        var units = UnitsUnder(template);
        var listedBy = new Dictionary<EnemyMod, EnemyBase>(ReferenceEqualityComparer.Instance);
        foreach (var unit in units)
        {
            var where = $"{describe(unit)} {nameof(EnemyBase)} \"{unit.Name}\"";
            for (var i = 0; i < unit.enemyMods.Count; i++)
            {
                var mod = unit.enemyMods[i];
                if (mod.IsAbsent())
                {
                    found.Add($"{where}: enemyMods[{i}] is missing");
                }
                else if (listedBy.TryGetValue(mod, out var first))
                {
                    found.Add(ReferenceEquals(first, unit)
                        ? $"{where}: enemyMods[{i}] \"{mod.Name}\" is listed twice; a module is listed once, or the unit would count its loss twice"
                        : $"{where}: enemyMods[{i}] \"{mod.Name}\" is already a module of \"{first.Name}\"; a module belongs to one unit");
                }
                else
                {
                    listedBy.TryAdd(mod, unit);
                }
            }
        }

        var modules = new List<EnemyMod>();
        template.GetComponentsInChildren(modules, includeInactive: true);
        foreach (var mod in modules)
        {
            if (!listedBy.ContainsKey(mod) && mod.GetComponentInParent<EnemyBase>() is { } owner)
            {
                found.Add($"{describe(mod)} {nameof(EnemyMod)} \"{mod.Name}\": not in enemyMods of its unit \"{owner.Name}\", so it never wakes");
            }
        }

        AddNew(found, problems);
    }

    // A problem already listed (a template met again inside another) is not listed twice.
    private static void AddNew(List<string> found, List<string> problems)
    {
        foreach (var problem in found)
        {
            if (!problems.Contains(problem))
            {
                problems.Add(problem);
            }
        }
    }

    // The units of a template, inactive ones too.
    private static List<EnemyBase> UnitsUnder(GameObject template)
    {
        var units = new List<EnemyBase>();
        template.GetComponentsInChildren(units, includeInactive: true);
        return units;
    }
}
