using Skyrail.Game.Players;
using Skyrail.Game.Projectiles;
using Skyrail.Platform.Animation;
using Skyrail.Platform.Content;
using Skyrail.Platform.Scene;

namespace Skyrail.Game.Enemies;

/// <summary>
/// What units, their modules and pieces and the shield walls take for granted of authored data and never check
/// while they run: hit points, the shots a weapon module fires, the animation names the game calls, every module
/// and piece listed once by its own unit.
/// </summary>
public static partial class EnemyContentRules
{
    /// <summary>
    /// Checks every enemy module of <paramref name="template"/> (inactive ones too): it has hit points, a main module
    /// is no skeleton (which no shot could kill), and a weapon module waits between shots and fires a shot template of
    /// the enemy's side. A problem already listed (a template met again inside another) is not listed twice.
    /// </summary>
    public static void CheckEnemyModules(GameObject template, Func<EngineObject, string> describe, List<string> problems)
    {
        ArgumentNullException.ThrowIfNull(template);
        ArgumentNullException.ThrowIfNull(describe);
        ArgumentNullException.ThrowIfNull(problems);
        var found = new List<string>();
        var modules = new List<EnemyMod>();
        template.GetComponentsInChildren(modules, includeInactive: true);
        foreach (var module in modules)
        {
            var where = $"{describe(module)} {nameof(EnemyMod)} \"{module.Name}\"";
            if (!(module.AuthoredHp > 0))
            {
                found.Add($"{where}: hp is {module.AuthoredHp}; a module needs hit points above 0");
            }

            if (module.currentModType == EnemyMod.ModTypes.Main && module.AuthoredSkeleton)
            {
                found.Add($"{where}: a skeleton module takes no damage, so a Main one would keep its unit alive for good; make it Additional or not a skeleton");
            }

            if (!module.IsWeapon)
            {
                continue;
            }

            if (!(module.AuthoredFireDelay >= ContentLimits.LeastSeconds))
            {
                found.Add($"{where}: fireDelay is {Number(module.AuthoredFireDelay)}; a weapon module waits at least {Number(ContentLimits.LeastSeconds)} s between shots, or it fires every frame");
            }

            var shot = module.ProjectilePrefab;
            if (shot.IsAbsent())
            {
                found.Add($"{where}: a weapon module needs a projectilePrefab to fire");
            }
            else if (shot.fraction != Projectile.Fractions.Enemy)
            {
                found.Add($"{where}: projectilePrefab {describe(shot)} has fraction {shot.fraction}; an enemy weapon fires shots of fraction {Projectile.Fractions.Enemy}");
            }
        }

        ContentProblems.AddNew(found, problems);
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

        ContentProblems.AddNew(found, problems);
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

        ContentProblems.AddNew(found, problems);
    }

    // The units of a template, inactive ones too.
    private static List<EnemyBase> UnitsUnder(GameObject template)
    {
        var units = new List<EnemyBase>();
        template.GetComponentsInChildren(units, includeInactive: true);
        return units;
    }
}
