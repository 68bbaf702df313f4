using System.Numerics;
using Skyrail.Game.Players;
using Skyrail.Game.Projectiles;
using Skyrail.Platform.Effects;
using Skyrail.Platform.Loop;
using Skyrail.Platform.Physics;
using Skyrail.Platform.Scene;

namespace Skyrail.Game.Tests.Support;

/// <summary>
/// Arms the rig's craft template: shot templates for the three weapons, muzzles on the craft, pool sizes and
/// delays; and small builders for shots, effects and targets.
/// </summary>
public sealed class Armory
{
    public static readonly Vector3 LeftMuzzle = new(-1, 0, 1);
    public static readonly Vector3 RightMuzzle = new(1, 0, 1);
    public static readonly Vector3 RocketMuzzle = new(0, -1, 1);
    public static readonly Vector3 FreezeMuzzle = new(0, 1, 1);

    private Armory(Projectile gun, Projectile rocket, Projectile freeze)
    {
        Gun = gun;
        Rocket = rocket;
        Freeze = freeze;
    }

    public Projectile Gun { get; }

    public Projectile Rocket { get; }

    public Projectile Freeze { get; }

    public static Armory Arm(
        GameRig rig,
        int gunPoolSize = 10,
        int rocketPoolSize = 3,
        int freezePoolSize = 3,
        float fireDelayGun = 0.1f,
        float fireDelayRocket = 1f,
        float fireDelayFreeze = 2f)
    {
        var engine = rig.Engine;
        var armory = new Armory(
            Shot(engine, "GunShot", Projectile.WeaponTypes.Gun),
            Shot(engine, "RocketShot", Projectile.WeaponTypes.Rocket),
            Shot(engine, "FreezeShot", Projectile.WeaponTypes.Freeze));
        var craft = rig.Craft;
        craft
            .Set("gunPrefab", armory.Gun)
            .Set("rocketPrefab", armory.Rocket)
            .Set("freezePrefab", armory.Freeze)
            .Set("gunLeftCreatePoint", Muzzle(craft, "GunLeftMuzzle", LeftMuzzle))
            .Set("gunRightCreatePoint", Muzzle(craft, "GunRightMuzzle", RightMuzzle))
            .Set("rocketCreatePoint", Muzzle(craft, "RocketMuzzle", RocketMuzzle))
            .Set("freezeCreatePoint", Muzzle(craft, "FreezeMuzzle", FreezeMuzzle))
            .Set("gunPoolSize", gunPoolSize)
            .Set("rocketPoolSize", rocketPoolSize)
            .Set("freezePoolSize", freezePoolSize)
            .Set("fireDelayGun", fireDelayGun)
            .Set("fireDelayRocket", fireDelayRocket)
            .Set("fireDelayFreeze", fireDelayFreeze);
        return armory;
    }

    /// <summary>
    /// A shot template: a gravity-free body with a small sphere (solid for gun shots, a trigger for the others),
    /// far from being handed back for distance.
    /// </summary>
    public static Projectile Shot(
        Engine engine,
        string name,
        Projectile.WeaponTypes type,
        Projectile.Fractions fraction = Projectile.Fractions.Player,
        float speed = 30f,
        float damage = 10f,
        float damageRadius = 2f)
    {
        var template = engine.CreateTemplate(name);
        var body = template.AddComponent<RigidBody>();
        body.UseGravity = false;

        // Shots are fast and small: swept, they meet thin pieces and triggers they would otherwise step over.
        body.ContinuousDetection = true;
        var sphere = template.AddComponent<SphereCollider>();
        sphere.Radius = 0.1f;
        sphere.IsTrigger = type != Projectile.WeaponTypes.Gun;
        var shot = template.AddComponent<Projectile>();
        shot.type = type;
        shot.fraction = fraction;
        shot.speed = speed;
        shot.damage = damage;
        return shot
            .Set("damageRadius", damageRadius)
            .Set("forceToPart", 1f)
            .Set("freezeTime", 1.5f)
            .Set("maxDistanceToReturnInPool", 1e6f);
    }

    /// <summary>A short burst effect template.</summary>
    public static ParticleEffect Effect(Engine engine, string name)
    {
        var effect = engine.CreateTemplate(name).AddComponent<ParticleEffect>();
        effect.PlayOnAwake = false;
        effect.Looping = false;
        effect.BurstCount = 4;
        effect.Lifetime = 0.3f;
        return effect;
    }

    /// <summary>A static box of <paramref name="size"/> at <paramref name="position"/> on the named layer.</summary>
    public static BoxCollider Box(Engine engine, string name, Vector3 position, Vector3 size, string? layer = null, Quaternion? rotation = null)
    {
        var box = engine.CreateObject(name);
        box.Transform.SetPositionAndRotation(position, rotation ?? Quaternion.Identity);
        if (layer is not null)
        {
            box.Layer = engine.Physics.NameToLayer(layer);
        }

        var collider = box.AddComponent<BoxCollider>();
        collider.Size = size;
        return collider;
    }

    /// <summary>The craft's idle queue of <paramref name="field"/> ("gunPool", "rocketPool", "freezePool").</summary>
    public static Queue<Projectile> Pool(Player craft, string field) => Authored.Get<Queue<Projectile>>(craft, field);

    /// <summary>Every copy the craft made, idle or flying.</summary>
    public static List<Projectile> Copies(Player craft)
    {
        var pool = Authored.Get<GameObject>(craft, "pool");
        var copies = new List<Projectile>();
        pool.GetComponentsInChildren(copies, includeInactive: true);
        return copies;
    }

    private static Transform Muzzle(Player craft, string name, Vector3 at)
    {
        var muzzle = craft.Engine.CreateTemplate(name, craft.Transform);
        muzzle.Transform.LocalPosition = at;
        return muzzle.Transform;
    }
}
