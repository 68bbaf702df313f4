using System.Numerics;
using Skyrail.Game.Buildings;
using Skyrail.Game.Flow;
using Skyrail.Game.Tests.Support;
using Skyrail.Platform.Effects;
using Skyrail.Platform.Physics;
using Skyrail.Platform.Rendering;
using Skyrail.Platform.Scene;
using static Skyrail.Game.Tests.Support.BuildingKit;

namespace Skyrail.Game.Tests.Buildings;

/// <summary>The three building kinds as shipped, and the proving ground that holds them, run headless.</summary>
[Collection(GameStatics.Name)]
public sealed class ShippedBuildingTests : IDisposable
{
    private readonly (Platform.Loop.Engine Engine, Platform.Content.EngineContent Content) game = ShippedGame();

    private LevelManager Manager => LevelManager.Instance!;

    public void Dispose()
    {
        GameStatics.Release();
        game.Engine.Physics.Dispose();
    }

    private BuildBase Building(string name) => Manager.Builds!.Single(b => b.Name == name);

    [Theory]
    [InlineData("Tower")]
    [InlineData("Block")]
    [InlineData("Hall")]
    public void Each_kind_is_12_to_60_listed_box_pieces_under_gravity_with_both_effects_and_shares_that_add_up(string kind)
    {
        var building = game.Content.GetTemplate<BuildBase>("prefabs/buildings/" + kind);
        var pieces = building.buildParts;
        Assert.InRange(pieces.Count, 12, 60);
        Assert.Equal(pieces.Count, pieces.Distinct().Count());

        var under = new List<BuildPart>();
        building.GameObject.GetComponentsInChildren(under);
        Assert.True(under.ToHashSet(ReferenceEqualityComparer.Instance).SetEquals(pieces), "every piece under the building is listed, and only those");
        Assert.All(pieces, p =>
        {
            var body = p.GetComponent<RigidBody>();
            Assert.True(body is { UseGravity: true, Mass: > 0 }, $"{p.Name}: a rigid body under gravity");
            var box = p.GetComponent<BoxCollider>();
            var look = p.GetComponent<MeshRenderer>();
            Assert.True(box is not null && look is { Mesh: PrimitiveMesh.Box }, $"{p.Name}: a box collider and a box mesh");
            Assert.Equal(box!.Size, look!.Size);
        });

        Assert.NotNull(Authored.Get<ParticleEffect?>(building, "deadPartParticlePrefab"));
        Assert.NotNull(Authored.Get<ParticleEffect?>(building, "deadBuildParticlePrefab"));

        // Whole shares: a building shot to pieces ends at exactly 0.
        var hp = Authored.Get<float>(building, "hp");
        Assert.Equal(MathF.Round(hp / pieces.Count), hp / pieces.Count);
    }

    [Theory]
    [InlineData("Tower 1", 0, new string[0])]
    [InlineData("Block 0", 0, new[] { "BrickWallDoor 2" })] // the wall segment beside it, knocked along
    [InlineData("Hall 2", 0, new[] { "Beam 10", "RoofPanel 18" })] // the corner of the roof loses its column
    [InlineData("Block 4", 6, new string[0])]
    public void A_ground_piece_shot_out_releases_the_building_which_settles_within_20_s_without_flying_apart(string name, int victim, string[] fell)
    {
        var building = Building(name);
        var centre = building.Transform.Position;
        var pieces = building.buildParts;
        var share = pieces[victim].Hp;
        var totalBefore = Manager.CurrentBuildsHp;

        pieces[victim].SetDamage(1000, Vector3.UnitX, 5);
        Assert.All(pieces, p => Assert.False(p.Rb!.IsKinematic));

        bool Settled(BuildPart p) => p.Rb!.IsKinematic || p.Rb.Velocity.Length() < 0.1f || p.Transform.Position.Y < -5;
        var frames = 0;
        while (!pieces.All(Settled) && frames < 20 * 60)
        {
            game.Engine.Step();
            frames++;
        }

        Assert.True(frames < 20 * 60, $"still moving after 20 s: {string.Join(", ", pieces.Where(p => !Settled(p)).Select(p => p.Name))}");
        Assert.All(pieces, p =>
        {
            var at = p.Transform.Position;
            Assert.True(Vector2.Distance(new Vector2(at.X, at.Z), new Vector2(centre.X, centre.Z)) < 25, $"{p.Name} flew off to {at}");
        });

        // Pieces that lost their footing fell, came to rest and died without losing hit points.
        var fallen = pieces.Where(p => p != pieces[victim] && FallDead(p)).Select(p => p.Name).ToList();
        Assert.All(fell, name => Assert.Contains(name, fallen));
        Assert.All(pieces.Where(p => p != pieces[victim] && FallDead(p)), p => Assert.True(IsDead(p) && p.Hp == share, $"{p.Name}: dead with its share"));

        // Only the piece that was shot cost hit points; the others fell for nothing.
        Assert.Equal(Authored.Get<float>(building, "hp") - share, building.CurrentHp);
        Assert.Equal(totalBefore - share, Manager.CurrentBuildsHp);
    }

    // Released by the death of a piece nothing rests on, a building must keep standing: no piece of it may start
    // inside another, nor inside the props and units placed around it.
    [Fact]
    public void Every_building_of_the_proving_ground_released_by_its_topmost_piece_keeps_standing()
    {
        var released = Manager.Builds!.Select(b => (Building: b, Top: b.buildParts.MaxBy(p => p.Transform.Position.Y)!)).ToList();
        var before = released.ToDictionary(r => r.Building, r => r.Building.buildParts.Select(p => p.Transform.Position).ToArray());
        foreach (var (_, top) in released)
        {
            top.SetDamage(1000, Vector3.UnitY, 0);
        }

        game.Engine.RunFrames(180);

        Assert.All(released, r =>
        {
            var pieces = r.Building.buildParts;
            Assert.All(pieces.Where(p => p != r.Top), p =>
            {
                var moved = Vector3.Distance(p.Transform.Position, before[r.Building][pieces.IndexOf(p)]);
                Assert.True(!FallDead(p) && moved < 0.1f, $"{r.Building.Name}: {p.Name} moved {moved:0.00} (fell: {FallDead(p)})");
            });
        });
    }

    [Fact]
    public void Every_building_shot_to_pieces_lowers_the_level_total_by_exactly_what_was_reported_and_loses_on_the_last_report()
    {
        // Not started: the units stay asleep, so every hit point lost is one of these hits.
        var manager = Manager;
        var losses = new List<float>();
        manager.LevelLoseEvent += () => losses.Add(manager.CurrentBuildsHp);
        Assert.Equal(7, manager.Builds!.Count);
        Assert.Equal(manager.Builds.Sum(b => b.CurrentHp), manager.AllBuildsHp);

        var expected = manager.AllBuildsHp;
        var hits = 0;
        foreach (var building in manager.Builds)
        {
            foreach (var piece in building.buildParts)
            {
                // Two hits a piece, one frame apart: a third of its hit points, then far more than it has left.
                foreach (var damage in new[] { piece.Hp / 3f, 1000f })
                {
                    var reported = damage < piece.Hp ? damage : piece.Hp;
                    piece.SetDamage(damage, Vector3.UnitZ, 2);
                    expected -= reported;
                    hits++;
                    Assert.Equal(expected, manager.CurrentBuildsHp);
                    Assert.Equal(expected > 0 ? 0 : 1, losses.Count);
                    game.Engine.Step();
                }
            }

            Assert.Equal(0f, building.CurrentHp);
        }

        Assert.Equal(0f, manager.CurrentBuildsHp);
        Assert.Equal(new[] { 0f }, losses);
        Assert.True(hits > 2 * 12 * 7);
    }
}
