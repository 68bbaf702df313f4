using Skyrail.Game.Buildings;
using Skyrail.Game.Enemies;
using Skyrail.Game.Projectiles;
using Skyrail.Platform.Content;
using Skyrail.Platform.Physics;
using Skyrail.Platform.Scene;

namespace Skyrail.Game.Players;

/// <summary>
/// What firing takes for granted of authored data and never checks while it runs: a "Player" layer to build the aim
/// mask from, every aim target on a layer above it, pool templates of their own weapon's type that fly, positive cooldowns.
/// </summary>
public static class WeaponContentRules
{
    public const string PlayerLayer = "Player";

    /// <summary>The least speed of the craft's shots, in metres per second.</summary>
    public const float MinShotSpeed = ContentLimits.LeastFlightSpeed;

    private const string GroundTag = "Ground";

    /// <summary>The project's layers: the aim ray's mask is made from the layer named "Player".</summary>
    public static void CheckLayers(IReadOnlyList<string> layers, List<string> problems)
    {
        ArgumentNullException.ThrowIfNull(layers);
        ArgumentNullException.ThrowIfNull(problems);
        if (!layers.Contains(PlayerLayer))
        {
            problems.Add($"project.json: layers: no layer is named \"{PlayerLayer}\"; the aim ray meets only layers above it, so without it every shot would miss");
        }
    }

    /// <summary>
    /// Checks the crafts in <paramref name="template"/> (inactive objects too) and the layers of everything in it
    /// that shots aim at: enemy pieces, building pieces, shield walls and "Ground" colliders.
    /// A problem already listed (a template met again inside another) is not listed twice.
    /// </summary>
    public static void Check(GameObject template, IReadOnlyList<string> layers, Func<EngineObject, string> describe, List<string> problems)
    {
        ArgumentNullException.ThrowIfNull(template);
        ArgumentNullException.ThrowIfNull(layers);
        ArgumentNullException.ThrowIfNull(describe);
        ArgumentNullException.ThrowIfNull(problems);
        var found = new List<string>();
        var crafts = new List<Player>();
        template.GetComponentsInChildren(crafts, includeInactive: true);
        foreach (var craft in crafts)
        {
            CheckCraft(craft, describe, found);
        }

        var playerLayer = IndexOf(layers, PlayerLayer);
        if (playerLayer >= 0)
        {
            var colliders = new List<Collider>();
            template.GetComponentsInChildren(colliders, includeInactive: true);
            foreach (var collider in colliders)
            {
                var layer = collider.GameObject.Layer;
                if (layer <= playerLayer && AimTarget(collider.GameObject) is { } what)
                {
                    var name = layers[layer].Length > 0 ? $" \"{layers[layer]}\"" : string.Empty;
                    found.Add($"{describe(collider)} \"{collider.Name}\": {what} on layer {layer}{name}; the aim ray meets only layers above \"{PlayerLayer}\" ({playerLayer}), so shots would fly past the point aimed at");
                }
            }
        }

        foreach (var problem in found)
        {
            if (!problems.Contains(problem))
            {
                problems.Add(problem);
            }
        }
    }

    private static void CheckCraft(Player craft, Func<EngineObject, string> describe, List<string> found)
    {
        var where = $"{describe(craft)} {nameof(Player)} \"{craft.Name}\"";
        foreach (var (field, template, weapon) in craft.PoolTemplates)
        {
            if (template.IsPresent() && template.type != weapon)
            {
                found.Add($"{where}: {field} {describe(template)} has type {template.type}; its copies would fill the {template.type} pool, not the {weapon} pool");
            }

            // A shot that does not fly never reaches a unit: with every weapon so, no level could be won.
            if (template.IsPresent() && template.speed < MinShotSpeed)
            {
                found.Add($"{where}: {field} {describe(template)} has speed {template.speed.ToString(System.Globalization.CultureInfo.InvariantCulture)}; the craft's shots fly at least {MinShotSpeed.ToString(System.Globalization.CultureInfo.InvariantCulture)} m/s, or they would never reach what they are aimed at");
            }
        }

        // Weapons authored without one shot in any of their pools: the craft never fires, and no level could be won.
        if (craft.PoolTemplates.Any(p => p.Template.IsPresent())
            && !craft.PoolTemplates.Any(p => p.Template.IsPresent() && craft.PoolSizeOf(p.Weapon) >= 1))
        {
            found.Add($"{where}: no weapon has both a template and a pool size of at least 1; the craft would have no shot to fire, so no level could be won");
        }

        foreach (var (field, delay) in craft.Cooldowns)
        {
            if (!(delay > 0))
            {
                found.Add($"{where}: {field} is {delay}; a cooldown needs a length above 0 seconds");
            }
        }
    }

    private static string? AimTarget(GameObject obj)
    {
        if (obj.GetComponentInParent<ObjectPart>() is not null || obj.GetComponentInParent<EnemyMod>() is not null)
        {
            return "an enemy piece";
        }

        if (obj.GetComponent<BuildPart>() is not null)
        {
            return "a building piece";
        }

        if (obj.GetComponentInParent<ShieldController>() is not null)
        {
            return "a shield wall";
        }

        return obj.CompareTag(GroundTag) ? "ground" : null;
    }

    private static int IndexOf(IReadOnlyList<string> layers, string name)
    {
        for (var i = 0; i < layers.Count; i++)
        {
            if (layers[i] == name)
            {
                return i;
            }
        }

        return -1;
    }
}
