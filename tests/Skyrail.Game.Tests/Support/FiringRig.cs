using System.Numerics;
using Skyrail.Game.Buildings;
using Skyrail.Game.Enemies;
using Skyrail.Game.Flow;
using Skyrail.Game.Projectiles;
using Skyrail.Platform.Effects;
using Skyrail.Platform.Physics;
using Skyrail.Platform.Scene;

namespace Skyrail.Game.Tests.Support;

/// <summary>
/// A level whose first point holds one standing unit with one weapon module, a table row for the level's
/// difficulty, and a recorder of every enemy shot: when it was fired and which way it flies. The craft stands at
/// the origin; the unit stands at (20, 0, 20) and never walks; buildings go where a test puts them.
/// </summary>
public sealed class FiringRig : IDisposable
{
    public static readonly Vector3 UnitAt = new(20, 0, 20);

    // By shot and generation: a pooled shot fired again is another shot.
    private readonly Dictionary<(Projectile, int), FiredShot> flying = new();

    public FiringRig(int playerSelectChance, int buildSelectChance, float idleMin = 0.2f, float idleMax = 0.4f, int seed = 3)
    {
        Rig = new GameRig(seed, layers: GameRig.ProjectLayers);
        Record = new Difficulty
        {
            difficulty = DifficultySettings.Difficulties.Medium,
            idleTimerMin = idleMin,
            idleTimerMax = idleMax,
            playerSelectChance = playerSelectChance,
            buildSelectChance = buildSelectChance,
        };
        Rig.Difficulties.difficulties.Add(Record);

        var engine = Rig.Engine;
        Shot = MakeShot(engine);
        Layout = Rig.Straight("Firing", 2, 1);
        Layout.difficulty = DifficultySettings.Difficulties.Medium;
        var unit = Layout.enemiesAtPoints[0].enemies[0];
        unit.Transform.LocalPosition = UnitAt;

        var module = engine.CreateTemplate("Gun", unit.Transform);
        var muzzle = engine.CreateTemplate("Muzzle", module.Transform);
        muzzle.Transform.LocalPosition = new Vector3(0, 1, 0);
        ModTemplate = module.AddComponent<EnemyMod>()
            .Set("hp", 100f)
            .Set("isWeapon", true)
            .Set("fireDelay", 0.5f)
            .Set("firePoint", muzzle.Transform)
            .Set("projectilePrefab", Shot)
            .Set("deathExplosionDistance", 1f);
        unit.enemyMods.Add(ModTemplate);
    }

    public GameRig Rig { get; }

    public Difficulty Record { get; }

    public LevelSettings Layout { get; }

    public EnemyMod ModTemplate { get; }

    public Projectile Shot { get; }

    /// <summary>Every enemy shot seen so far, in firing order.</summary>
    public List<FiredShot> Shots { get; } = new();

    /// <summary>The live module, once the level is set up.</summary>
    public EnemyMod Mod => Unit.enemyMods[0];

    public EnemyBase Unit => Rig.Manager.Level!.enemiesAtPoints[0].enemies[0];

    public Vector3 CraftAt => Rig.MyPlayer.Transform.Position;

    /// <summary>
    /// Gives the enemy shot a looping trail of <paramref name="lifetime"/> seconds and hands it back once it is
    /// <paramref name="range"/> away from the craft.
    /// </summary>
    public ParticleEffect AddTrail(float lifetime, float range)
    {
        var trail = Rig.Engine.CreateTemplate("Trail", Shot.Transform).AddComponent<ParticleEffect>();
        trail.Looping = true;
        trail.Rate = 30;
        trail.Lifetime = lifetime;
        Shot.Set("trailParticle", trail).Set("maxDistanceToReturnInPool", range);
        return trail;
    }

    /// <summary>A muzzle flash on the gun's muzzle, played on each shot as a person would see it.</summary>
    public ParticleEffect AddMuzzleFlash()
    {
        var muzzle = Authored.Get<Transform>(ModTemplate, "firePoint");
        var flash = Rig.Engine.CreateTemplate("Flash", muzzle).AddComponent<ParticleEffect>();
        flash.Looping = false;
        flash.PlayOnAwake = false;
        flash.Duration = 0.1f;
        flash.BurstCount = 6;
        flash.Lifetime = 0.1f;
        ModTemplate.Set("fireParticle", flash);
        return flash;
    }

    /// <summary>Another unit at point 0, standing at <paramref name="at"/>, with one module of its own (not a weapon).</summary>
    public EnemyMod AddUnit(Vector3 at)
    {
        var units = Layout.enemiesAtPoints[0].enemies;
        var unit = Rig.Engine.CreateTemplate($"Unit 0.{units.Count}", Layout.Transform).AddComponent<EnemyBase>();
        unit.Transform.LocalPosition = at;
        units.Add(unit);
        var module = Rig.Engine.CreateTemplate("Hull", unit.Transform).AddComponent<EnemyMod>()
            .Set("hp", 100f)
            .Set("deathExplosionDistance", 1f);
        unit.enemyMods.Add(module);
        return module;
    }

    /// <summary>A piece of <paramref name="module"/>: a kinematic box of side 1 at <paramref name="local"/> on the "Enemy" layer.</summary>
    public ObjectPart AddPiece(EnemyMod module, Vector3 local)
    {
        var piece = Rig.Engine.CreateTemplate($"Piece {module.objectParts!.Count}", module.Transform);
        piece.Transform.LocalPosition = local;
        piece.Layer = Rig.Engine.Physics.NameToLayer("Enemy");
        piece.AddComponent<RigidBody>().UseGravity = false;
        piece.AddComponent<BoxCollider>().Size = Vector3.One;
        var part = piece.AddComponent<ObjectPart>();
        module.objectParts.Add(part);
        return part;
    }

    /// <summary>A building of <paramref name="pieces"/> pieces of a hit point share each, standing at <paramref name="at"/>.</summary>
    public BuildBase AddBuilding(Vector3 at, float hp, int pieces = 2)
    {
        var building = Rig.AddBuilding(Layout, hp);
        building.Transform.LocalPosition = at;
        for (var i = 0; i < pieces; i++)
        {
            var piece = Rig.Engine.CreateTemplate($"Piece {i}", building.Transform);
            piece.Transform.LocalPosition = new Vector3(0, 2 * i + 1, 0);
            building.buildParts.Add(piece.AddComponent<BuildPart>());
        }

        return building;
    }

    /// <summary>Sets the level up and starts it; the unit at point 0 is woken by the level's first pass.</summary>
    public void Start()
    {
        Rig.Launch(new[] { Layout });
        Rig.Manager.StartLevel();
    }

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            Rig.Engine.Step();
            Look();
        }
    }

    public void StepSeconds(float seconds) => Step((int)MathF.Round(seconds * 60));

    /// <summary>The unit direction from the module's muzzle to <paramref name="point"/>.</summary>
    public Vector3 From(Vector3 point) => Vector3.Normalize(point - Mod.Transform.Position - new Vector3(0, 1, 0));

    public void Dispose() => Rig.Dispose();

    private void Look()
    {
        var frame = Rig.Engine.Time.FrameCount;
        foreach (var shot in Rig.Engine.FindObjectsOfType<Projectile>())
        {
            if (shot.fraction != Projectile.Fractions.Enemy)
            {
                continue;
            }

            if (!flying.TryGetValue((shot, shot.Generation), out var seen))
            {
                seen = new FiredShot((int)frame, Rig.Engine.Time.TimeSinceStart, shot.Transform.Position);
                flying.Add((shot, shot.Generation), seen);
                Shots.Add(seen);
                continue;
            }

            var moved = shot.Transform.Position - seen.From;
            if (seen.Direction == Vector3.Zero && moved.Length() > 0.01f)
            {
                seen.Direction = Vector3.Normalize(moved);
            }
        }
    }

    // A shot that flies straight, meets nothing and goes only with the level.
    private static Projectile MakeShot(Platform.Loop.Engine engine)
    {
        var shot = engine.CreateTemplate("EnemyShot");
        shot.AddComponent<RigidBody>().UseGravity = false;
        var projectile = shot.AddComponent<Projectile>();
        projectile.fraction = Projectile.Fractions.Enemy;
        projectile.type = Projectile.WeaponTypes.Gun;
        projectile.speed = 30f;
        projectile.Set("maxDistanceToReturnInPool", 10_000f);
        return projectile;
    }
}

/// <summary>One enemy shot: the frame and game time it appeared, where it left from, and which way it flies.</summary>
public sealed class FiredShot
{
    public FiredShot(int frame, float time, Vector3 from)
    {
        Frame = frame;
        Time = time;
        From = from;
    }

    public int Frame { get; }

    public float Time { get; }

    public Vector3 From { get; }

    public Vector3 Direction { get; set; }
}
