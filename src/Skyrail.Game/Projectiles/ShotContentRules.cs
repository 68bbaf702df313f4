using Skyrail.Game.Players;
using Skyrail.Platform.Physics;
using Skyrail.Platform.Scene;

namespace Skyrail.Game.Projectiles;

/// <summary>What shots take for granted of authored data: colliders that match how they hit, pools of the player's side.</summary>
public static class ShotContentRules
{
    /// <summary>
    /// Checks the shot templates in <paramref name="template"/>: a gun shot hits
    /// through a solid collider, a rocket or freeze shot through trigger colliders only (a solid contact hands it back
    /// without effect); and the craft's pools are filled with shots of the player's side, which go back to them.
    /// </summary>
    public static void CheckShots(GameObject template, Func<EngineObject, string> describe, List<string> problems)
    {
        ArgumentNullException.ThrowIfNull(template);
        ArgumentNullException.ThrowIfNull(describe);
        ArgumentNullException.ThrowIfNull(problems);
        var found = new List<string>();
        var shots = new List<Projectile>();
        template.GetComponentsInChildren(shots, includeInactive: true);
        foreach (var shot in shots)
        {
            var where = $"{describe(shot)} {nameof(Projectile)} \"{shot.Name}\"";
            var colliders = new List<Collider>();
            shot.GameObject.GetComponentsInChildren(colliders, includeInactive: true);
            if (shot.type == Projectile.WeaponTypes.Gun && colliders.Count > 0 && colliders.All(c => c.IsTrigger))
            {
                found.Add($"{where}: a {shot.type} shot's colliders are all triggers; it hits only through a solid collider");
            }
            else if (shot.type != Projectile.WeaponTypes.Gun && colliders.FirstOrDefault(c => !c.IsTrigger) is { } solid)
            {
                found.Add($"{where}: a {shot.type} shot has the solid collider \"{solid.Name}\"; it hits through trigger contacts, and a solid contact hands it back without effect");
            }
        }

        var crafts = new List<Player>();
        template.GetComponentsInChildren(crafts, includeInactive: true);
        foreach (var craft in crafts)
        {
            foreach (var (field, pooled, _) in craft.PoolTemplates)
            {
                if (pooled.IsPresent() && pooled.fraction != Projectile.Fractions.Player)
                {
                    found.Add($"{describe(craft)} {nameof(Player)} \"{craft.Name}\": {field} {describe(pooled)} has fraction {pooled.fraction}; the craft's pools hold shots of fraction {Projectile.Fractions.Player}, the others never come back");
                }
            }
        }

        ContentProblems.AddNew(found, problems);
    }
}
