using System.Numerics;
using Skyrail.Game.Enemies;
using Skyrail.Game.Feel;
using Skyrail.Game.Flow;
using Skyrail.Game.Projectiles;
using Skyrail.Platform.Physics;
using Skyrail.Platform.Scene;

namespace Skyrail.Game.Players;

// What the reticle is over, seen the way the craft's shots meet it: the same aim ray the fire routine casts, then the
// line from the selected weapon's muzzles to the point it finds.
public sealed partial class Player
{
    private const string ShieldTag = "Shield";

    // The muzzle's line stops this short of the aimed point, so the target's own surface never counts as in the way.
    private const float LineOfFireSlack = 0.25f;

    // What a shot in flight meets: everything but what rays skip, the shots themselves and the craft.
    private static readonly string[] PassedLayers = ["Ignore Raycast", "Projectile", PlayerLayerName];

    [NonSerialized]
    private int? lineOfFireMask;

    /// <summary>
    /// The reticle's look now: <see cref="ReticleLook.Enemy"/> over a piece that counts (<see cref="ObjectPart.Counts"/>),
    /// <see cref="ReticleLook.Shielded"/> over a shield wall that is up, <see cref="ReticleLook.Blocked"/> when either
    /// of those, or any other part of a unit, is what the aim ray meets but ground or scenery stands between a muzzle
    /// of the selected weapon and it, and <see cref="ReticleLook.Nothing"/> otherwise (and while the level is paused).
    /// </summary>
    public ReticleLook AimLook()
    {
        var level = LevelManager.Instance;
        if (level.IsAbsent() || level.GamePause || Engine.Rendering.MainCamera.IsAbsent())
        {
            return ReticleLook.Nothing;
        }

        var d = AimDirection(level, out var origin);
        if (!Engine.Physics.Raycast(origin, d, out var hit, float.PositiveInfinity, aimMask))
        {
            return ReticleLook.Nothing;
        }

        var target = hit.Collider.GameObject;
        var shield = target.CompareTag(ShieldTag) && target.GetComponent<ShieldController>() is { } wall && wall.IsUp;
        var unit = target.GetComponentInParent<EnemyBase>();
        var part = target.GetComponentInParent<ObjectPart>();
        if (!shield && unit.IsAbsent() && part.IsAbsent())
        {
            return ReticleLook.Nothing;
        }

        if (LineOfFireBlocked(level.CurrentWeapon, hit.Point))
        {
            return ReticleLook.Blocked;
        }

        return shield ? ReticleLook.Shielded
            : part.IsPresent() && part.Counts ? ReticleLook.Enemy
            : ReticleLook.Nothing;
    }

    /// <summary>
    /// Whether ground or scenery (anything but a unit, a piece a unit shed or the craft) stands on the line from a muzzle of
    /// <paramref name="weapon"/> to <paramref name="point"/>: for the twin guns, either muzzle's, since every other
    /// shot leaves from it.
    /// </summary>
    public bool LineOfFireBlocked(Projectile.WeaponTypes weapon, Vector3 point) => weapon switch
    {
        Projectile.WeaponTypes.Gun => Blocked(gunLeftCreatePoint, point) || Blocked(gunRightCreatePoint, point),
        Projectile.WeaponTypes.Rocket => Blocked(rocketCreatePoint, point),
        Projectile.WeaponTypes.Freeze => Blocked(freezeCreatePoint, point),
        _ => false,
    };

    private bool Blocked(Transform? muzzle, Vector3 point)
    {
        var from = muzzle.IsPresent() ? muzzle.Position : Transform.Position;
        var line = point - from;
        var distance = line.Length();
        var length = distance - LineOfFireSlack;
        if (length <= 0)
        {
            return false;
        }

        // Units and the pieces they shed are no ground or scenery: a shot meeting one still meets the enemy.
        var mask = lineOfFireMask ??= MaskWithout(Engine.Physics, PassedLayers);
        return Engine.Physics.Raycast(from, line / distance, out var hit, length, mask, QueryTriggers.Ignore)
            && hit.Collider.GameObject.GetComponentInParent<EnemyBase>().IsAbsent()
            && hit.Collider.GameObject.GetComponentInParent<ObjectPart>().IsAbsent();
    }

    private static int MaskWithout(PhysicsWorld physics, string[] layers)
    {
        var mask = Layers.AllLayers;
        foreach (var name in layers)
        {
            var layer = physics.NameToLayer(name);
            if (layer >= 0)
            {
                mask &= ~(1 << layer);
            }
        }

        return mask;
    }
}
