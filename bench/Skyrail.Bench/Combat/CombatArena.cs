/*
 * Builds a complete fight from code, with no content files, and lets a caller step it. The
 * constructor makes the craft and the layout as templates, registers a scene that creates the
 * level manager and camera, has the game manager play the layout, and starts the level with the
 * pointer held down. Craft, Layout and Unit assemble objects from the small helpers Shot, Effect
 * and Child, and Set fills the fields that content would fill. Engine has to exist before any of
 * these run, since they all create their templates through it.
 */
using System.Numerics;
using System.Reflection;
using Skyrail.Game.Enemies;
using Skyrail.Game.Flow;
using Skyrail.Game.Players;
using Skyrail.Game.Projectiles;
using Skyrail.Platform.Analytics;
using Skyrail.Platform.Diagnostics;
using Skyrail.Platform.Effects;
using Skyrail.Platform.Input;
using Skyrail.Platform.Loop;
using Skyrail.Platform.Mathematics;
using Skyrail.Platform.Physics;
using Skyrail.Platform.Rendering;
using Skyrail.Platform.Scene;
using Skyrail.Platform.Storage;

namespace Skyrail.Bench.Combat;

/// <summary>
/// A level built in code for the combat benchmark: the craft, armed with its guns, stands at the first point in
/// front of 20 units of three pieces each; every unit has a turning weapon module that fires at the craft once a
/// second. Units and craft are too tough to die, so the fight goes on for as long as it is measured. Shots and
/// hit effects are shaped like the shipped ones: small spheres, gun shots solid, enemy shots with a trail.
/// </summary>
internal sealed class CombatArena : IDisposable
{
    /// <summary>
    /// Layout places units in rows of ten, so a larger number adds rows, each 10 units further from
    /// the craft.
    /// </summary>
    public const int Units = 20;

    /// <summary>
    /// Position matters: the two blank names hold places 6 and 7, so that Player comes at 8 and
    /// Enemy at 9.
    /// </summary>
    private static readonly string[] Layers =
    {
        "Default", "TransparentFX", "Ignore Raycast", "Projectile", "Water", "UI", "", "",
        "Player", "Enemy", "Ground", "Building", "Shield", "Props",
    };

    /// <summary>
    /// Shared between the engine, which reads it, and the constructor, which presses it once;
    /// nothing here releases it, so the craft's trigger stays down.
    /// </summary>
    private readonly ScriptedInput input = new();

    /// <summary>
    /// Builds the arena; with <paramref name="effects"/> false no shot carries a hit effect or a trail, and with
    /// <paramref name="unitsFire"/> false the units hold their fire (their first shot would come after 11 days).
    /// </summary>
    public CombatArena(int seed, bool effects, bool unitsFire = true)
    {
        // The game's classes are registered as content would register them: the lists of them its records hold
        // (a point's units) are copied by what the registry sets up.
        Skyrail.Game.GameTypes.Register(new Skyrail.Platform.Content.ComponentRegistry());
        Engine = new Engine(new EngineOptions
        {
            Seed = seed,
            Input = input,
            Log = new MemoryLog(),
            Settings = new MemorySettingsStore(),
            Analytics = new NullAnalytics(),
            LayerNames = Layers,
        });

        var craft = Craft(effects);
        var layout = Layout(effects, unitsFire);
        // The callback only runs when the scene is loaded by this name, so the craft template it
        // captures is built beforehand.
        Engine.Scenes.Register(GameManager.GameSceneName, engine =>
        {
            var manager = engine.CreateObject("LevelManager").AddComponent<LevelManager>();
            manager.difficultySettings = new DifficultySettings();
            Set(manager, "playerPrefab", craft);
            var camera = engine.CreateObject("Main Camera");
            camera.Tag = Camera.MainCameraTag;
            camera.AddComponent<Camera>();
        });

        var game = Engine.CreateObject("GameManager").AddComponent<GameManager>();
        game.PlayOnly(layout);
        Engine.RunFrames(2);
        // The level manager is created by the scene callback, not by this constructor, so it can
        // be looked up only after the frames above; a missing one stops the arena here instead of
        // giving an empty measurement.
        var level = LevelManager.Instance ?? throw new InvalidOperationException("the arena's level did not set up");
        level.StartLevel();

        // Aim at the middle of the screen, where the middle units stand, and hold the pointer down.
        level.AimPosition = new Vector3(input.ScreenWidth / 2f, input.ScreenHeight / 2f, 0);
        input.Press();
    }

    public Engine Engine { get; }

    /// <summary>
    /// Read from the static Instance on each call, not kept by the arena; the constructor has
    /// already thrown if there was none.
    /// </summary>
    public LevelManager Level => LevelManager.Instance!;

    public void Step() => Engine.Step();

    /// <summary>
    /// The singletons are released first, while the engine's physics still exists.
    /// </summary>
    public void Dispose()
    {
        GameSingletons.Release(Engine);
        Engine.Physics.Dispose();
    }

    /// <summary>
    /// Builds the craft as a template and returns its Player component, which the scene callback
    /// hands to the level manager as the prefab. The body is kinematic and without gravity, so
    /// physics forces don't move it.
    /// </summary>
    private Player Craft(bool effects)
    {
        var craft = Engine.CreateTemplate("Craft");
        craft.Layer = Engine.Physics.NameToLayer("Player");
        var body = craft.AddComponent<RigidBody>();
        body.UseGravity = false;
        body.IsKinematic = true;
        craft.AddComponent<BoxCollider>().Size = new Vector3(3, 1, 3);
        var vcam = Engine.CreateTemplate("Vcam", craft.Transform);
        vcam.Transform.LocalPosition = new Vector3(0, 3, -8);
        vcam.Transform.LocalRotation = MathEx.FromEulerDegrees(8, 0, 0);
        var gun = Shot("GunShot", Projectile.WeaponTypes.Gun, Projectile.Fractions.Player, 120f, effects, trail: false);
        var rocket = Shot("Rocket", Projectile.WeaponTypes.Rocket, Projectile.Fractions.Player, 40f, effects, trail: false);
        var freeze = Shot("FreezeShot", Projectile.WeaponTypes.Freeze, Projectile.Fractions.Player, 60f, effects, trail: false);
        var player = craft.AddComponent<Player>();
        // Enemy shots carry a damage of 1. If all 20 units hit once a second and each hit took
        // that much, this would last 50 million seconds.
        Set(player, "hp", 1e9f);
        Set(player, "speed", 10f);
        Set(player, "distanceFlyFromGround", 2f);
        Set(player, "rotationSpeed", 5f);
        Set(player, "vcam", vcam.AddComponent<VirtualCamera>());
        Set(player, "gunPrefab", gun);
        Set(player, "rocketPrefab", rocket);
        Set(player, "freezePrefab", freeze);
        Set(player, "gunLeftCreatePoint", Child(craft, "GunLeft", new Vector3(-1.2f, 0, 1.5f)));
        Set(player, "gunRightCreatePoint", Child(craft, "GunRight", new Vector3(1.2f, 0, 1.5f)));
        Set(player, "rocketCreatePoint", Child(craft, "RocketMuzzle", new Vector3(0, -0.5f, 1.5f)));
        Set(player, "freezeCreatePoint", Child(craft, "FreezeMuzzle", new Vector3(0, 0.5f, 1.5f)));
        // A gun shot at speed 120 covers its 150 unit limit in 1.25 s, about 16 fire delays of
        // 0.08 s. Even with both muzzles firing each time, some 31 shots are out at once, within
        // these 40.
        Set(player, "gunPoolSize", 40);
        Set(player, "rocketPoolSize", 3);
        Set(player, "freezePoolSize", 3);
        Set(player, "fireDelayGun", 0.08f);
        Set(player, "fireDelayRocket", 1.5f);
        Set(player, "fireDelayFreeze", 2f);
        return player;
    }

    private LevelSettings Layout(bool effects, bool unitsFire)
    {
        var root = Engine.CreateTemplate("Arena");
        // A straight path at height 4 from z 0 to z 60; the units stand beside and below it at z
        // 35 and 45.
        root.AddComponent<SetPathDraw>().path = new List<Vector3> { new(0, 4, 0), new(0, 4, 60) };
        var layout = root.AddComponent<LevelSettings>();
        layout.difficulty = DifficultySettings.Difficulties.Medium;

        var ground = Engine.CreateTemplate("Ground", root.Transform);
        ground.Tag = "Ground";
        ground.Layer = Engine.Physics.NameToLayer("Ground");
        // Half the box's thickness down, which puts the ground's top at height 0, where the units
        // stand.
        ground.Transform.LocalPosition = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().Size = new Vector3(400, 1, 400);

        // One template serves all the units, so a change to it changes every enemy shot.
        var enemyShot = Shot("EnemyShot", Projectile.WeaponTypes.Gun, Projectile.Fractions.Enemy, 25f, effects, trail: true);
        var units = new List<EnemyBase>();
        for (var i = 0; i < Units; i++)
        {
            // Two rows of ten, across the view, 35 and 45 units ahead of the craft.
            var row = i / 10;
            // Unit 13, for example, is column 3 of row 1: x = -18 + 12 = -6 and z = 35 + 10 = 45.
            // Each row runs from x -18 to 18, centred on the craft's path.
            var at = new Vector3(-18 + (4 * (i % 10)), 0, 35 + (10 * row));
            units.Add(Unit(root.Transform, i, at, enemyShot, unitsFire));
        }

        // One entry for each of the two path points: the first holds every unit, the second is
        // empty.
        layout.enemiesAtPoints.Add(new EnemiesAtPoint { enemies = units });
        layout.enemiesAtPoints.Add(new EnemiesAtPoint { enemies = new List<EnemyBase>() });
        return layout;
    }

    /// <summary>
    /// Makes one unit as a tree: the unit holds a turret module, and the module holds the muzzle
    /// and three stacked pieces, so all of them turn with it.
    /// </summary>
    private EnemyBase Unit(Transform parent, int index, Vector3 at, Projectile enemyShot, bool unitsFire)
    {
        var unit = Engine.CreateTemplate($"Unit {index}", parent);
        unit.Transform.LocalPosition = at;
        var enemy = unit.AddComponent<EnemyBase>();
        var module = Engine.CreateTemplate("Turret", unit.Transform);
        var mod = module.AddComponent<EnemyMod>();
        // Craft gun shots do 1 damage, so if each hit took that much, 25 hits a second would need
        // 40,000 s, about 11 hours, to use this up.
        Set(mod, "hp", 1e6f);
        Set(mod, "isWeapon", true);
        Set(mod, "canRotate", true);
        Set(mod, "rotateOnlyY", true);
        Set(mod, "targetOnlyPlayer", true);
        Set(mod, "fireDelay", unitsFire ? 1f : 1e6f);
        Set(mod, "deathExplosionDistance", 2f);
        Set(mod, "projectilePrefab", enemyShot);
        // The pieces' front faces are at z 0.8, so a shot of radius 0.15 starting at z 1 begins
        // 0.05 clear of the unit's own top piece.
        Set(mod, "firePoint", Child(module, "Muzzle", new Vector3(0, 2.5f, 1f)));
        var pieces = new List<ObjectPart>();
        for (var p = 0; p < 3; p++)
        {
            var piece = Engine.CreateTemplate($"Piece {p}", module.Transform);
            piece.Layer = Engine.Physics.NameToLayer("Enemy");
            // Centres at 0.6, 1.6 and 2.6 with a height of 1 make a stack without gaps from 0.1 to
            // 3.1, just off the ground.
            piece.Transform.LocalPosition = new Vector3(0, 0.6f + p, 0);
            var body = piece.AddComponent<RigidBody>();
            body.UseGravity = false;
            piece.AddComponent<BoxCollider>().Size = new Vector3(1.6f, 1, 1.6f);
            pieces.Add(piece.AddComponent<ObjectPart>());
        }

        mod.objectParts = pieces;
        enemy.enemyMods.Add(mod);
        return enemy;
    }

    /// <summary>
    /// Builds any shot from its weapon type, side and speed. The trail flag counts only when
    /// effects is true, so a run without effects has neither hit effects nor trails.
    /// </summary>
    private Projectile Shot(string name, Projectile.WeaponTypes type, Projectile.Fractions fraction, float speed, bool effects, bool trail)
    {
        var template = Engine.CreateTemplate(name);
        template.Layer = Engine.Physics.NameToLayer("Projectile");
        var body = template.AddComponent<RigidBody>();
        body.UseGravity = false;
        var sphere = template.AddComponent<SphereCollider>();
        sphere.Radius = 0.15f;
        // Decided by weapon type, not by side: enemy shots are of type Gun too and so are solid,
        // while rockets and freeze shots are triggers.
        sphere.IsTrigger = type != Projectile.WeaponTypes.Gun;
        // The probe tells shots apart by side only, so guns, rockets and freeze shots all count as
        // craft shots.
        template.AddComponent<SpawnProbe>().kind = fraction == Projectile.Fractions.Enemy ? SpawnProbe.Kinds.EnemyShot : SpawnProbe.Kinds.CraftShot;
        var shot = template.AddComponent<Projectile>();
        shot.type = type;
        shot.fraction = fraction;
        shot.speed = speed;
        shot.damage = 1f;
        Set(shot, "damageRadius", 2f);
        Set(shot, "forceToPart", 0.5f);
        Set(shot, "freezeTime", 1f);
        Set(shot, "maxDistanceToReturnInPool", 150f);
        if (effects)
        {
            // The hit effect is a template of its own, while the trail below is a child of the
            // shot and moves with it.
            Set(shot, "hitParticle", Effect(name + "Hit", burst: 8, lifetime: 0.4f));
            if (trail)
            {
                var trailObject = Engine.CreateTemplate("Trail", template.Transform);
                var trailEffect = trailObject.AddComponent<ParticleEffect>();
                trailEffect.Looping = true;
                // 40 particles a second living 0.3 s make about 12 alive at once, so the cap of 16
                // doesn't cut the trail short.
                trailEffect.Rate = 40;
                trailEffect.Lifetime = 0.3f;
                trailEffect.MaxParticles = 16;
                Set(shot, "trailParticle", trailEffect);
            }
        }

        return shot;
    }

    private ParticleEffect Effect(string name, int burst, float lifetime)
    {
        var template = Engine.CreateTemplate(name);
        template.AddComponent<SpawnProbe>().kind = SpawnProbe.Kinds.Effect;
        var effect = template.AddComponent<ParticleEffect>();
        // Nothing plays until the effect is told to, and then one burst fills the particle limit
        // exactly.
        effect.PlayOnAwake = false;
        effect.Looping = false;
        effect.BurstCount = burst;
        effect.MaxParticles = burst;
        effect.Lifetime = lifetime;
        return effect;
    }

    private Transform Child(GameObject parent, string name, Vector3 at)
    {
        var child = Engine.CreateTemplate(name, parent.Transform);
        child.Transform.LocalPosition = at;
        return child.Transform;
    }

    // Authored fields are set by name, public or not, as content loading sets them.
    private static void Set(object target, string field, object value)
    {
        // Climbs from the object's own type to its bases, because reflection on a derived type
        // doesn't return the private fields of a base class; the most derived field of that name
        // wins.
        for (var type = target.GetType(); type is not null; type = type.BaseType)
        {
            var info = type.GetField(field, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly);
            if (info is not null)
            {
                info.SetValue(target, value);
                return;
            }
        }

        // A renamed or misspelled field fails while the arena is being built, instead of leaving a
        // default that would quietly change what is measured.
        throw new ArgumentException($"{target.GetType().Name} has no field \"{field}\"");
    }
}
