/*
 * Follows pieces of a building after one is shot: the release of the others, the death half a
 * second later, the rest as rubble and the drop through the ground. Launch builds a level with one
 * building and returns it with its rig; the tests then hit pieces and step the rig by counted
 * frames. The frame counts depend on each other, so an added step shifts the later checks.
 */
using System.Numerics;
using Skyrail.Game.Buildings;
using Skyrail.Game.Tests.Support;
using static Skyrail.Game.Tests.Support.BuildingKit;

namespace Skyrail.Game.Tests.Buildings;

/// <summary>
/// Classes in one xUnit collection do not run at the same time, which matters because the level
/// manager is reached through a static instance.
/// </summary>
[Collection(GameStatics.Name)]
public class BuildingCollapseTests
{
    /// <summary>
    /// The hit points are split evenly over the pieces, so 30 over three gives 10 each. The caller
    /// owns the rig and has to dispose it.
    /// </summary>
    private static (GameRig Rig, BuildBase Building) Launch(float hp, params Vector3[] pieces)
    {
        var rig = new GameRig();
        var layout = rig.Straight("Yard");
        rig.AddGround(layout);
        rig.AddBuildingOf(layout, hp, new Vector3(20, 0, 0), pieces);
        rig.Launch(new[] { rig.Straight("Intro"), layout });
        return (rig, rig.Manager.Builds![0]);
    }

    [Fact]
    public void The_first_piece_death_releases_every_piece_and_a_later_one_releases_the_rubble_which_drops_through_the_ground()
    {
        var (rig, building) = Launch(30, new(0, 0.5f, 0), new(3, 0.5f, 0), new(6, 0.5f, 0));
        using var _ = rig;
        var (first, second, third) = (building.buildParts[0], building.buildParts[1], building.buildParts[2]);
        Assert.All(building.buildParts, p => Assert.True(p.Rb!.IsKinematic));

        // Takes exactly the piece's share. The release and the effect are checked before any step,
        // as both happen within the call.
        first.SetDamage(10, Vector3.UnitY, 0);

        Assert.All(building.buildParts, p => Assert.False(p.Rb!.IsKinematic));
        var dust = Assert.Single(Effects(rig, PieceEffectName));
        Assert.Equal(first.Transform.Position, dust.Transform.Position);
        Assert.True(dust.IsPlaying);

        // Dead 0.5 s later; at rest on the ground it becomes rubble, held with its collider off.
        rig.Step(29);
        Assert.False(IsDead(first));
        rig.Step(1);
        Assert.True(IsDead(first));
        rig.Step(1);
        Assert.True(first.Rb!.IsKinematic);
        Assert.False(PieceCollider(first).Enabled);
        var rubbleAt = first.Transform.Position;
        Assert.InRange(rubbleAt.Y, 0.45f, 0.55f);
        // A second of stepping shows that rubble stays put while nothing else dies.
        rig.Step(60);
        Assert.Equal(rubbleAt, first.Transform.Position);

        // This death releases the first piece within the call. Its collider is still off, so
        // nothing stops it at the ground, while the third piece, released earlier but never dead,
        // keeps its collider and stays up.
        second.SetDamage(10, Vector3.UnitY, 0);
        Assert.False(first.Rb.IsKinematic);
        rig.Step(60);

        Assert.True(first.Transform.Position.Y < -3, $"released rubble should drop away, is at {first.Transform.Position}");
        Assert.False(first.Rb.IsKinematic);
        Assert.InRange(second.Transform.Position.Y, 0.45f, 0.55f);
        Assert.True(second.Rb!.IsKinematic);
        Assert.InRange(third.Transform.Position.Y, 0.45f, 0.55f);
        Assert.True(PieceCollider(third).Enabled);
        Assert.False(IsDead(third));

        // The copies of the effect remove themselves 5 s (300 frames) after they were spawned.
        rig.Step(299 - 151);
        Assert.Equal(2, Effects(rig, PieceEffectName).Count);
        rig.Step(1);
        Assert.Single(Effects(rig, PieceEffectName));
    }

    [Fact]
    public void Pieces_that_fall_and_come_to_rest_die_without_losing_hit_points_and_drop_away()
    {
        var (rig, building) = Launch(40, Column(4));
        using var _ = rig;
        var bottom = building.buildParts[0];
        var upper = building.buildParts.Skip(1).ToList();

        // Only the bottom piece's 10 points can be taken, however large the hit; the force of 40
        // knocks it out from under the column.
        bottom.SetDamage(1000, Vector3.UnitX, 40);
        rig.StepUntil(() => upper.All(IsDead), 900);

        Assert.All(upper, p =>
        {
            Assert.True(FallDead(p));
            Assert.Equal(10f, p.Hp);
            Assert.False(PieceCollider(p).Enabled);
        });
        // 40 less the bottom piece's 10: the three fall deaths cost the building and the level
        // nothing, yet each plays its own piece effect.
        Assert.Equal(30f, building.CurrentHp);
        Assert.Equal(30f, rig.Manager.CurrentBuildsHp);
        Assert.Equal(4, Effects(rig, PieceEffectName).Count);
        Assert.Empty(Effects(rig, BuildingEffectName));

        // The fallen pieces go on through the ground; the bottom one, knocked far away, stops after the last of those
        // deaths and stays as rubble, as nothing releases it again.
        rig.StepUntil(() => bottom.Rb!.IsKinematic, 900);
        rig.Step(60);
        Assert.All(upper, p => Assert.True(p.Transform.Position.Y < -1, $"{p.Name} should have dropped away, is at {p.Transform.Position}"));
        Assert.True(IsDead(bottom));
        Assert.True(bottom.Rb!.IsKinematic);
        Assert.False(PieceCollider(bottom).Enabled);
        Assert.InRange(bottom.Transform.Position.Y, 0.45f, 0.55f);
    }
}
