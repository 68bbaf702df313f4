/*
 * Loads the shipped content into a fresh engine for each test, places units from their templates
 * and checks what they are made of and how they wake, walk, shoot, freeze, break up and die. Place
 * sets up single units, while the layout test instantiates whole levels instead. Values the
 * templates carry are read by field name through Authored.Get, so renaming such a field breaks
 * these tests at run time, not at compile time. Units get at least one frame before a test wakes
 * or freezes them.
 */
using System.Numerics;
using Skyrail.Game.Enemies;
using Skyrail.Game.Tests.Support;
using Skyrail.Platform.Animation;
using Skyrail.Platform.Content;
using Skyrail.Platform.Effects;
using Skyrail.Platform.Loop;
using Skyrail.Platform.Physics;
using Skyrail.Platform.Rendering;
using Skyrail.Platform.Scene;

namespace Skyrail.Game.Tests.Enemies;

/// <summary>The four shipped unit templates, built from the repository's content and fought headless.</summary>
public class ShippedUnitsTests : IDisposable
{
    private readonly Engine engine;
    private readonly EngineContent content;

    public ShippedUnitsTests()
    {
        var library = ContentLibrary.Load(ShippedGame.ContentRoot, ContentFolder.Registry());
        engine = LibraryEngine.Create(library, seed: 13);
        content = library.Attach(engine);
        // The kit is dropped at once, but the ground it adds stays in the engine for the pieces of
        // broken units to land on.
        new UnitKit(engine).Ground(0);
    }

    public void Dispose() => engine.Physics.Dispose();

    /// <summary>
    /// The spot is set before the unit's first frame. With no spot, movePoint keeps whatever the
    /// template gave it, which is how the turret is placed.
    /// </summary>
    private EnemyBase Place(string name, Vector3 at, Transform? spot = null)
    {
        var template = content.GetTemplate($"prefabs/enemies/{name}");
        var unit = engine.Instantiate(template, at, Quaternion.Identity).GetComponent<EnemyBase>()!;
        if (spot is not null)
        {
            unit.Set("movePoint", spot);
        }

        return unit;
    }

    [Theory]
    [InlineData("Walker", 0, 2, 1)]
    [InlineData("Drone", 4, 2, 1)]
    [InlineData("Turret", 0, 2, 1)]
    [InlineData("Heavy", 0, 4, 1)]
    public void Each_unit_has_modules_of_6_to_20_pieces_a_shield_animations_and_its_effects(string name, float flyHeight, int modules, int mains)
    {
        var unit = Place(name, new Vector3(0, flyHeight, 0));

        Assert.Equal(flyHeight, Authored.Get<float>(unit, "flyHeight"));
        Assert.Equal(modules, unit.enemyMods.Count);
        Assert.Equal(mains, unit.enemyMods.Count(m => m.currentModType == EnemyMod.ModTypes.Main));
        Assert.All(unit.enemyMods, m => Assert.InRange(m.objectParts!.Count, 6, 20));
        Assert.All(unit.enemyMods.SelectMany(m => m.objectParts!), p => Assert.NotNull(p.GetComponent<RigidBody>()));
        // One piece with child parts anywhere on the unit is enough; not every module needs one.
        Assert.Contains(unit.enemyMods.SelectMany(m => m.objectParts!), p => Authored.Get<List<ObjectPart>?>(p, "childPart") is { Count: > 0 });
        Assert.All(unit.enemyMods, m => Assert.NotNull(Authored.Get<ParticleEffect?>(m, "deathParticle")));
        Assert.NotNull(Authored.Get<ShieldController?>(unit, "shieldObject"));
        Assert.NotNull(Authored.Get<Material?>(unit, "freezeMaterial"));
        Assert.NotNull(Authored.Get<ParticleEffect?>(unit, "freezeParticle"));
        Assert.NotNull(Authored.Get<ParticleEffect?>(unit, "deadParticlePrefab"));
        Assert.NotNull(unit.playerLookPoint);
        var body = Authored.Get<Animator?>(unit, "animator")!;
        Assert.True(body.HasParameter("move") && body.HasParameter("shoot"));
        // Compares both ways: the heavy must have a skeleton module and the other units must have
        // none.
        Assert.Equal(name == "Heavy", unit.enemyMods.Any(m => Authored.Get<bool>(m, "isSkeleton")));
    }

    [Theory]
    [InlineData("Walker", true)]
    [InlineData("Drone", true)]
    [InlineData("Turret", false)]
    [InlineData("Heavy", true)]
    public void Woken_each_unit_drops_its_shield_walks_or_shoots_and_dies_when_its_main_modules_are_shot_to_pieces(string name, bool walks)
    {
        var spot = engine.CreateObject("Spot");
        spot.Transform.Position = new Vector3(0, 0, -6);
        // The drone starts at its authored flying height of 4, the others on the ground. All start
        // 6 units from the spot along Z, so walking shows as a falling Z.
        var unit = Place(name, new Vector3(0, name == "Drone" ? 4 : 0, 0), walks ? spot.Transform : null);
        var shield = Authored.Get<ShieldController>(unit, "shieldObject");
        var body = Authored.Get<Animator>(unit, "animator");
        // Copied before the fight, so that pieces can still be checked after their modules have
        // lost them.
        var pieces = unit.enemyMods.SelectMany(m => m.objectParts!).ToArray();
        engine.RunFrames(2);

        unit.Activate();
        // One second is long enough for the wall's half second to pass, yet a walker must still be
        // on its way, since its state is checked next.
        engine.RunFrames(60);

        Assert.False(shield.GameObject.ActiveSelf);
        Assert.Equal(walks, body.GetBool("move"));
        Assert.Equal(walks ? "Walk" : "Shoot", body.CurrentStateName);
        if (walks)
        {
            Assert.True(unit.Transform.Position.Z < -1, $"{name} at {unit.Transform.Position}");
        }

        // A piece's worth a hit, one piece after another, until the module falls off the unit.
        foreach (var mod in unit.enemyMods.Where(m => m.currentModType == EnemyMod.ModTypes.Main).ToArray())
        {
            // Worked out once, before any hit, so that every hit stays the same size as pieces go:
            // 60 hp over 6 pieces would give 10 a hit.
            var worth = Authored.Get<float>(mod, "hp") / mod.objectParts!.Count;
            // Losing its parent is the sign that the module has fallen off. The cap of 100 hits
            // keeps a module that never falls from hanging the test; a unit left alive then fails
            // the check after the loops.
            for (var i = 0; mod.Transform.Parent is not null && i < 100; i++)
            {
                // Once the list is empty this passes null for the piece, so damage must also work
                // without one.
                mod.SetDamage(worth, mod.objectParts.FirstOrDefault(), Vector3.UnitZ, 2);
                engine.Step();
            }
        }

        Assert.True(unit.IsDead);
        // Exactly one wreck effect must exist, so a death that ran twice would fail here.
        Assert.Single(engine.FindObjectsOfType<ParticleEffect>(), e => e.Name.StartsWith("UnitWreck", StringComparison.Ordinal));

        // Everything falls: two seconds on, every piece lies lower than it stood, none below the ground.
        var heights = pieces.ToDictionary(p => p, p => p.Transform.Position.Y);
        engine.RunFrames(120);
        Assert.All(pieces, p => Assert.False(p.Rb!.IsKinematic));
        // More than half of the pieces must have dropped by over 0.05: of 20 pieces 11 will do and
        // 10 will not. A piece already lying on the ground when the heights were taken cannot drop
        // further.
        Assert.True(pieces.Count(p => p.Transform.Position.Y < heights[p] - 0.05f) > pieces.Length / 2,
            $"{name}: pieces did not fall: " + string.Join("; ", pieces.Select(p => $"{p.Name} {heights[p]:0.00}->{p.Transform.Position.Y:0.00} v={p.Rb!.Velocity.Y:0.00} k={p.Rb.IsKinematic} s={p.Rb.IsSleeping} par={p.Transform.Parent?.Name}")));
        // The lower bound catches pieces that fell through the ground, the upper one pieces flung
        // far up.
        Assert.All(pieces, p => Assert.InRange(p.Transform.Position.Y, -1, 12));
    }

    [Fact]
    public void In_every_shipped_layout_units_face_the_path_behind_their_walls_and_hoverers_find_ground_below()
    {
        var hits = new List<RaycastHit>();
        foreach (var path in content.Library.TemplatePaths.Where(p => p.StartsWith("levels/", StringComparison.Ordinal)))
        {
            var level = engine.Instantiate(content.GetTemplate(path)).GetComponent<Skyrail.Game.Flow.LevelSettings>()!;
            engine.Step();
            // Entry p of the path is the craft's place for entry p of enemiesAtPoints, so the two
            // lists must stay in step.
            var points = level.GetComponent<Skyrail.Game.Flow.SetPathDraw>()!.path;
            for (var p = 0; p < level.enemiesAtPoints.Count; p++)
            {
                foreach (var unit in level.enemiesAtPoints[p].enemies)
                {
                    var at = unit.Transform.Position;
                    var wall = Authored.Get<ShieldController>(unit, "shieldObject").Transform.Position;
                    var craft = points[p];
                    // Measured on X and Z only, so height plays no part. With the craft at 0, a
                    // wall 8 away and its unit 10 away pass; swapped, they fail.
                    Assert.True(
                        Vector2.Distance(new(wall.X, wall.Z), new(craft.X, craft.Z)) < Vector2.Distance(new(at.X, at.Z), new(craft.X, craft.Z)),
                        $"{path}: {unit.Name} stands in front of its wall, seen from point {p}");
                    if (Authored.Get<float>(unit, "flyHeight") > 0)
                    {
                        // Takes all hits rather than the nearest, as other colliders may lie
                        // between the unit and the ground.
                        engine.Physics.RaycastAll(at, -Vector3.UnitY, hits);
                        Assert.True(hits.Exists(h => h.Collider.GameObject.CompareTag("Ground")), $"{path}: {unit.Name} at {at} has no ground below");
                    }
                }
            }

            // The level goes and a frame runs before the next one is built, so that ground from
            // one layout cannot answer the raycast for another.
            engine.Destroy(level.GameObject);
            engine.Step();
        }
    }

    [Fact]
    public void Walking_hovering_and_shooting_units_allocate_nothing_per_frame()
    {
        var spot = engine.CreateObject("Spot");
        // Far enough off that the walkers should still be under way throughout the measured
        // frames.
        spot.Transform.Position = new Vector3(0, 0, -40);
        var units = new[]
        {
            Place("Walker", new Vector3(-8, 0, 0), spot.Transform), Place("Drone", new Vector3(0, 6, 0), spot.Transform),
            Place("Turret", new Vector3(8, 0, 0)), Place("Heavy", new Vector3(16, 0, 0), spot.Transform),
        };
        engine.Step();
        foreach (var unit in units)
        {
            unit.Activate();
        }

        // Warm-up: the walls drop and one-time allocations of the first frames fall outside the
        // measurement.
        engine.RunFrames(90);
        // Counts this thread only, so work moved to another thread would not show up here.
        var before = GC.GetAllocatedBytesForCurrentThread();
        engine.RunFrames(120);

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.All(units, u => Assert.False(u.IsDead));
    }

    [Fact]
    public void A_frozen_heavy_turns_icy_one_piece_a_frame_all_but_its_frame()
    {
        var unit = Place("Heavy", Vector3.Zero);
        var ice = Authored.Get<Material>(unit, "freezeMaterial");
        // Pieces of the skeleton module are kept apart, because ice must cover the others and
        // leave those as they are.
        var covered = unit.enemyMods.Where(m => !Authored.Get<bool>(m, "isSkeleton")).SelectMany(m => m.objectParts!).ToArray();
        var frame = unit.enemyMods.Single(m => Authored.Get<bool>(m, "isSkeleton")).objectParts!.ToArray();
        engine.Step();

        unit.FreezeTimer = 3;
        // One piece a frame means that with 20 covered pieces 19 show ice after 19 frames, and the
        // next step brings the last. Checking just before and at the end catches both a faster and
        // a slower spread.
        engine.RunFrames(covered.Length - 1);
        Assert.Equal(covered.Length - 1, UnitKit.Showing(covered, ice));
        engine.Step();

        Assert.Equal(covered.Length, UnitKit.Showing(covered, ice));
        Assert.Equal(0, UnitKit.Showing(frame, ice));
        Assert.True(Authored.Get<ParticleEffect>(unit, "freezeParticle").IsEmitting);
    }
}
