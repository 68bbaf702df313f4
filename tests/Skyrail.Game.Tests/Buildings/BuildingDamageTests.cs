/*
 * Checks how a hit on a piece is passed on to its building and to the level's total, and what
 * happens when either reaches 0. Launch sets up a building of evenly shared hit points, with an
 * optional second one that keeps the level total apart from the first building's. Damage is
 * reported within the SetDamage call, so most tests never step the rig. The rig's journal records
 * level events in order.
 */
using System.Numerics;
using Skyrail.Game.Buildings;
using Skyrail.Game.Flow;
using Skyrail.Game.Tests.Support;
using static Skyrail.Game.Tests.Support.BuildingKit;

namespace Skyrail.Game.Tests.Buildings;

[Collection(GameStatics.Name)]
public class BuildingDamageTests
{
    // Three pieces side by side on the ground, apart, so a release moves nothing by itself.
    private static readonly Vector3[] Row = { new(0, 0.5f, 0), new(3, 0.5f, 0), new(6, 0.5f, 0) };

    /// <summary>
    /// A second building, added only for hit points above 0, has a single piece that carries all of
    /// them. Listening starts after the launch, and the building returned is the first one added.
    /// </summary>
    private static (GameRig Rig, BuildBase Building) Launch(float hp, Vector3[] pieces, float otherBuildingHp = 0)
    {
        var rig = new GameRig();
        var layout = rig.Straight("Yard");
        rig.AddGround(layout);
        rig.AddBuildingOf(layout, hp, new Vector3(20, 0, 0), pieces);
        if (otherBuildingHp > 0)
        {
            rig.AddBuildingOf(layout, otherBuildingHp, new Vector3(-20, 0, 0), new Vector3(0, 0.5f, 0));
        }

        rig.Launch(new[] { rig.Straight("Intro"), layout });
        rig.Listen();
        return (rig, rig.Manager.Builds![0]);
    }

    /// <summary>
    /// Each row gives the hits on one piece of 10, then what the piece and its building of 30 have
    /// left. Hits of 5 and 20 take 5 and 5, leaving 0 and 20.
    /// </summary>
    [Theory]
    [InlineData(new[] { 4f }, 6f, 26f)]
    [InlineData(new[] { 5f, 20f }, 0f, 20f)] // 5 left, hit for 20: only the 5 are taken
    [InlineData(new[] { 20f }, 0f, 20f)]
    [InlineData(new[] { 10f }, 0f, 20f)] // exactly what is left
    [InlineData(new[] { 10f, 7f, 3f }, 0f, 20f)] // hits on a piece with nothing left are ignored
    public void A_hit_takes_at_most_what_the_piece_has_left_from_the_building_and_the_level(float[] hits, float pieceHp, float buildingHp)
    {
        var (rig, building) = Launch(30, Row, otherBuildingHp: 50);
        using var _ = rig;
        var piece = building.buildParts[0];
        Assert.Equal(10f, piece.Hp);

        foreach (var hit in hits)
        {
            piece.SetDamage(hit, Vector3.UnitX, 1);
        }

        Assert.Equal(pieceHp, piece.Hp);
        Assert.Equal(buildingHp, building.CurrentHp);
        Assert.Equal(50f + buildingHp, rig.Manager.CurrentBuildsHp);
        // The starting total, 30 + 50, stays as it was while the current one falls.
        Assert.Equal(80f, rig.Manager.AllBuildsHp);
        Assert.Equal(pieceHp > 0 ? 0 : 1, Effects(rig, PieceEffectName).Count);
        // Pieces are held in place until the first death in the building; a hit that leaves
        // something does not release them.
        Assert.Equal(pieceHp > 0, building.buildParts.All(p => p.Rb!.IsKinematic));
    }

    [Theory]
    [InlineData(100f, 3, false)] // 33.333334 each: 7.6e-6 is left, the building never dies
    [InlineData(90f, 3, true)]
    [InlineData(100f, 4, true)]
    public void Shares_are_32_bit_floats_and_the_building_dies_only_if_they_add_up(float hp, int pieces, bool dies)
    {
        var (rig, building) = Launch(hp, Row.Concat(new[] { new Vector3(9, 0.5f, 0) }).Take(pieces).ToArray(), otherBuildingHp: 1);
        using var _ = rig;
        // The expected values repeat the subtractions in the same float type and order, so
        // rounding errors match and exact equality holds. Working out hp - pieces * share instead
        // could round differently.
        var share = hp / pieces;
        var left = hp;
        var total = hp + 1f;

        foreach (var piece in building.buildParts)
        {
            Assert.Equal(share, piece.Hp);
            piece.SetDamage(1000, Vector3.UnitY, 0);
            left -= share;
            total -= share;
        }

        Assert.Equal(left, building.CurrentHp);
        Assert.Equal(total, rig.Manager.CurrentBuildsHp);
        Assert.Equal(dies ? 1 : 0, Effects(rig, BuildingEffectName).Count);
        Assert.Equal(pieces, Effects(rig, PieceEffectName).Count);
        // The other building's 1 hit point keeps the level total above 0 even when this building
        // dies.
        Assert.DoesNotContain("lose", rig.Journal);
        if (!dies)
        {
            Assert.InRange(building.CurrentHp, 7.5e-6f, 7.7e-6f);
        }
    }

    [Fact]
    public void A_building_at_0_or_less_plays_its_death_effect_again_on_every_later_report()
    {
        var (rig, building) = Launch(10, Row[..2], otherBuildingHp: 100);
        using var _ = rig;
        var piece = building.buildParts[0];
        // Raises the piece alone; the building still counts 10. That lets one piece report more
        // than its building has, which the even shares would not allow.
        piece.SetHP(30);

        piece.SetDamage(10, Vector3.UnitY, 0);
        Assert.Equal(0f, building.CurrentHp);
        Assert.Single(Effects(rig, BuildingEffectName));

        piece.SetDamage(1, Vector3.UnitY, 0);
        piece.SetDamage(1, Vector3.UnitY, 0);
        // The building's count is not held at 0: 10 - 10 - 1 - 1 = -2, and each of the three
        // reports finds it at 0 or below. The level loses the same 12, from 110 to 98.
        Assert.Equal(-2f, building.CurrentHp);
        Assert.Equal(3, Effects(rig, BuildingEffectName).Count);
        Assert.Equal(98f, rig.Manager.CurrentBuildsHp);
    }

    [Fact]
    public void The_level_is_lost_by_the_hit_that_uses_up_the_buildings_total_before_the_piece_dies()
    {
        var (rig, building) = Launch(20, Row[..2], otherBuildingHp: 10);
        using var _ = rig;
        rig.Manager.StartLevel();
        var first = building.buildParts[0];
        var last = building.buildParts[1];
        // Counts the piece effects at the moment of losing, to show whether the last piece's death
        // has been handled yet. It is added after the rig's own listener and so writes after
        // "lose".
        rig.Manager.LevelLoseEvent += () => rig.Journal.Add($"lose with {Effects(rig, PieceEffectName).Count} piece deaths");

        // The total starts at 20 + 10 = 30, and this hit of 15 takes only the piece's 10.
        first.SetDamage(15, Vector3.UnitY, 0);
        Assert.Equal(20f, rig.Manager.CurrentBuildsHp);
        Assert.DoesNotContain("lose", rig.Journal);

        // The other building's only piece goes too; the sum reaches 0 exactly on the last report.
        rig.Manager.Builds![1].buildParts[0].SetDamage(10, Vector3.UnitY, 0);
        Assert.Equal(10f, rig.Manager.CurrentBuildsHp);
        last.SetDamage(4, Vector3.UnitY, 0);
        Assert.Equal(6f, rig.Manager.CurrentBuildsHp);
        // Leaves only what the final hit causes in the journal.
        rig.Journal.Clear();

        // Takes the last 6. Two pieces had died before, so a count of 2 means the loss is raised
        // before this piece plays its effect.
        last.SetDamage(50, Vector3.UnitY, 0);

        Assert.Equal(0f, rig.Manager.CurrentBuildsHp);
        Assert.Equal(0f, building.CurrentHp);
        Assert.Equal(new[] { "record level_finish", "send", "lose", "lose with 2 piece deaths" }, rig.Journal);
        Assert.Equal(new[] { "lose" }, rig.Analytics.Results());
    }

    [Fact]
    public void A_piece_in_no_buildings_list_keeps_0_hit_points_and_ignores_every_hit()
    {
        using var rig = new GameRig();
        var layout = rig.Straight("Yard");
        rig.AddGround(layout);
        var building = rig.AddBuildingOf(layout, 30, new Vector3(20, 0, 0), Row);
        // Placed under the building in the scene but not added to its list of pieces, which is
        // where shares are handed out: the three listed ones still split all 30.
        AddPiece(rig, building.Transform, new Vector3(0, 0.5f, 3), "Stray");
        rig.Launch(new[] { rig.Straight("Intro"), layout });

        // Looks the piece up in the launched level by name, since the building's list does not
        // lead to it.
        var pieces = new List<BuildPart>();
        rig.Manager.Level!.GameObject.GetComponentsInChildren(pieces);
        var stray = pieces.Single(p => p.Name == "Stray");
        stray.SetDamage(100, Vector3.UnitX, 50);
        // Longer than the 30 frames a death takes, so a delayed one would show.
        rig.Step(40);

        Assert.Equal(0f, stray.Hp);
        Assert.True(stray.Rb!.IsKinematic);
        Assert.False(IsDead(stray));
        Assert.Equal(30f, rig.Manager.Builds![0].CurrentHp);
        Assert.Equal(30f, rig.Manager.CurrentBuildsHp);
        Assert.Empty(Effects(rig, PieceEffectName));
        Assert.All(rig.Manager.Builds![0].buildParts, p => Assert.True(p.Rb!.IsKinematic));
    }
}
