using System.Numerics;
using Skyrail.Game.Flow;
using Skyrail.Game.Players;
using Skyrail.Game.Projectiles;
using Skyrail.Platform.Effects;
using Skyrail.Platform.Physics;
using Skyrail.Platform.Scene;
using WeaponTypes = Skyrail.Game.Projectiles.Projectile.WeaponTypes;

namespace Skyrail.Game.Tests.Support;

/// <summary>
/// A running level for shot tests: the craft armed and standing at the origin (its first point holds a unit that
/// never dies), every shot template with the hit effect "Hit", the project's layers; shots are launched by hand.
/// </summary>
public sealed class ShotRange : IDisposable
{
    public const string HitName = "Hit";

    public ShotRange(Action<GameRig, LevelSettings>? author = null, int poolSize = 3, bool start = true, bool trails = false)
    {
        Rig = new GameRig(layers: GameRig.ProjectLayers);
        Arms = Armory.Arm(Rig, gunPoolSize: poolSize, rocketPoolSize: poolSize, freezePoolSize: poolSize);
        HitEffect = Armory.Effect(Rig.Engine, HitName);
        Trails = trails;
        foreach (var template in new[] { Arms.Gun, Arms.Rocket, Arms.Freeze })
        {
            Dress(template);
        }

        var layout = Rig.Straight("Field", 3, 1, 1);
        author?.Invoke(Rig, layout);
        Rig.Launch(new[] { Rig.Straight("Intro"), layout });
        if (start)
        {
            Rig.Manager.StartLevel();
        }
    }

    public GameRig Rig { get; }

    /// <summary>Whether shot templates carry a trail child.</summary>
    public bool Trails { get; }

    public Armory Arms { get; }

    public ParticleEffect HitEffect { get; }

    public Player Craft => Rig.MyPlayer;

    /// <summary>Takes a shot of <paramref name="weapon"/> from the craft's pool and launches it as firing does.</summary>
    public Projectile Fire(WeaponTypes weapon, Vector3 at, Vector3 direction)
    {
        var shot = Craft.TakeFromPool(weapon) ?? throw new InvalidOperationException($"the {weapon} pool is empty");
        shot.Transform.SetPositionAndRotation(at, Quaternion.Identity);
        shot.StartAction(Vector3.Normalize(direction));
        return shot;
    }

    /// <summary>
    /// Spawns an enemy shot of <paramref name="weapon"/> and launches it, as a module's firing does. A swept shot stops
    /// at the surface it meets and pushes nothing; an unswept one goes into the solver and pushes what it hits.
    /// </summary>
    public Projectile EnemyFire(WeaponTypes weapon, Vector3 at, Vector3 direction, float speed = 30f, bool swept = true)
    {
        var template = Armory.Shot(Rig.Engine, "EnemyShot", weapon, Projectile.Fractions.Enemy, speed);
        template.GetComponent<RigidBody>()!.ContinuousDetection = swept;
        Dress(template);
        var shot = Rig.Engine.Instantiate(template, at, Quaternion.Identity);
        shot.StartAction(Vector3.Normalize(direction));
        return shot;
    }

    /// <summary>Live copies of the hit effect: hit effects and explosions alike.</summary>
    public List<ParticleEffect> Effects() => Rig.Engine.FindObjectsOfType<ParticleEffect>().Where(e => e.Name == HitName).ToList();

    /// <summary>How many times <paramref name="shot"/> waits in the pool of its type.</summary>
    public int Queued(Projectile shot)
    {
        var field = shot.type switch
        {
            WeaponTypes.Rocket => "rocketPool",
            WeaponTypes.Freeze => "freezePool",
            _ => "gunPool",
        };
        return Armory.Pool(Craft, field).Count(s => ReferenceEquals(s, shot));
    }

    public void Step(int frames = 1) => Rig.Step(frames);

    /// <summary>The shot's trail effect as authored, detached or not.</summary>
    public static ParticleEffect Trail(Projectile shot) => Authored.Get<ParticleEffect>(shot, "trailParticle");

    private void Dress(Projectile template)
    {
        template.Set("hitParticle", HitEffect);
        if (Trails)
        {
            var trail = Rig.Engine.CreateTemplate("Trail", template.Transform).AddComponent<ParticleEffect>();
            trail.Looping = true;
            trail.Rate = 30;
            trail.Lifetime = 0.5f;
            template.Set("trailParticle", trail);
        }
    }

    public void Dispose() => Rig.Dispose();
}
