using System.Numerics;
using Skyrail.Game.Tests.Support;
using Skyrail.Platform.Scene;

namespace Skyrail.Game.Tests.Enemies;

/// <summary>Whom a standing weapon module fires at, by the difficulty's chances and the buildings left to it.</summary>
[Collection(GameStatics.Name)]
public sealed class TargetChoiceTests
{
    // From the unit at (20, 0, 20) the building lies along +x and the craft back towards the origin.
    private static readonly Vector3 BuildingAt = new(40, 0, 20);

    public enum Building
    {
        None,
        Standing,
        Fallen,
        NoPieces,
    }

    public enum Expected
    {
        Nobody,
        Craft,
        Building,
    }

    [Theory]
    // Authored for the craft only: fires from activation on, never idles, never turns to a building.
    [InlineData(true, 0, 100, Building.Standing, Expected.Craft)]
    // The building branch is always taken; with no building standing it finds nothing, and never falls back on the craft.
    [InlineData(false, 100, 100, Building.Fallen, Expected.Nobody)]
    [InlineData(false, 100, 100, Building.None, Expected.Nobody)]
    // Both chances 0: never a target while the unit has not arrived.
    [InlineData(false, 0, 0, Building.Standing, Expected.Nobody)]
    [InlineData(false, 0, 100, Building.Standing, Expected.Building)]
    [InlineData(false, 100, 0, Building.Standing, Expected.Craft)]
    // A chance of 1 never succeeds: (c - 1) / 99.
    [InlineData(false, 100, 1, Building.Standing, Expected.Craft)]
    // A building that still counts hit points but has no pieces to aim at draws no fire, and the module goes on choosing.
    [InlineData(false, 100, 100, Building.NoPieces, Expected.Nobody)]
    [InlineData(false, 100, 50, Building.NoPieces, Expected.Craft)]
    public void A_standing_module_fires_at_what_the_chances_and_the_buildings_allow(
        bool targetOnlyPlayer, int playerSelectChance, int buildSelectChance, Building building, Expected expected)
    {
        using var rig = new FiringRig(playerSelectChance, buildSelectChance, idleMin: 1f, idleMax: 1.5f);
        rig.ModTemplate.Set("targetOnlyPlayer", targetOnlyPlayer);
        switch (building)
        {
            case Building.Standing:
                rig.AddBuilding(BuildingAt, 100);
                break;
            case Building.Fallen:
                rig.AddBuilding(BuildingAt, 0);
                break;
            case Building.NoPieces:
                rig.AddBuilding(BuildingAt, 100, pieces: 0);
                break;
        }

        rig.Start();
        var started = rig.Rig.Engine.Time.TimeSinceStart;
        rig.StepSeconds(20);

        var craft = rig.From(rig.CraftAt);
        var atCraft = rig.Shots.Count(s => Vector3.Dot(s.Direction, craft) > 0.999f);
        var atBuilding = rig.Shots.Count(s => s.Direction.X > 0.9f);
        Assert.Equal(rig.Shots.Count, atCraft + atBuilding);
        switch (expected)
        {
            case Expected.Nobody:
                Assert.Empty(rig.Shots);
                break;
            case Expected.Craft:
                Assert.True(atCraft > 5, $"{atCraft} shots at the craft");
                Assert.Equal(0, atBuilding);
                break;
            case Expected.Building:
                Assert.True(atBuilding > 5, $"{atBuilding} shots at the building");
                Assert.Equal(0, atCraft);
                break;
        }

        if (targetOnlyPlayer)
        {
            // No idle wait: the first shot comes one fireDelay (0.5 s) and a few frames after the unit wakes.
            Assert.InRange(rig.Shots[0].Time - started, 0.5f, 0.6f);
        }
        else if (rig.Shots.Count > 0)
        {
            Assert.True(rig.Shots[0].Time - started >= 1f + 0.5f, "the first shot comes after an idle wait and a fireDelay");
        }
    }

    [Theory]
    // A chance of 1 never succeeds and one of 100 always does, choice after choice (hundreds of them here: each choice
    // that finds nobody idles again): the draw from 1 to 99 must stay under the chance.
    [InlineData(0, 1, Building.Standing)]
    [InlineData(1, 0, Building.Standing)]
    // The building branch always taken, with nothing standing in it: never the craft, whose chance is 100.
    [InlineData(100, 100, Building.Fallen)]
    public void At_the_edges_of_its_chances_a_module_s_choice_never_varies(int playerSelectChance, int buildSelectChance, Building building)
    {
        using var rig = new FiringRig(playerSelectChance, buildSelectChance, idleMin: 0.1f, idleMax: 0.15f);
        rig.AddBuilding(BuildingAt, building == Building.Fallen ? 0 : 100);
        rig.Start();

        rig.StepSeconds(60);

        Assert.Empty(rig.Shots);
    }

    // Around the unit at (20, 0, 20): each building in its own direction, at the distance its name says.
    private static readonly Vector3 East20 = new(40, 0, 20);
    private static readonly Vector3 North15 = new(20, 0, 35);
    private static readonly Vector3 North20 = new(20, 0, 40);
    private static readonly Vector3 West25 = new(-5, 0, 20);

    public static TheoryData<Vector3[], float[], int> NearestCases => new()
    {
        // A later building strictly nearer takes the choice; a farther one does not.
        { new[] { East20, North15 }, new[] { 100f, 100f }, 1 },
        { new[] { North15, East20 }, new[] { 100f, 100f }, 0 },
        { new[] { West25, East20, North15 }, new[] { 100f, 100f, 100f }, 2 },
        // On a tie the earlier one in the list stays.
        { new[] { East20, North20 }, new[] { 100f, 100f }, 0 },
        { new[] { North20, East20 }, new[] { 100f, 100f }, 0 },
        // A fallen building is passed over, however near.
        { new[] { North15, East20 }, new[] { 0f, 100f }, 1 },
    };

    [Theory]
    [MemberData(nameof(NearestCases))]
    public void The_building_branch_takes_the_nearest_standing_building_and_the_first_listed_on_a_tie(Vector3[] at, float[] hp, int expected)
    {
        using var rig = new FiringRig(0, 100, idleMin: 0.2f, idleMax: 0.3f);
        for (var i = 0; i < at.Length; i++)
        {
            rig.AddBuilding(at[i], hp[i]);
        }

        rig.Start();
        // The level lists its buildings in the order they were made.
        Assert.Equal(at, rig.Rig.Manager.Builds!.Select(b => b.Transform.Position));
        rig.StepSeconds(6);

        Assert.True(rig.Shots.Count > 5, $"{rig.Shots.Count} shots");
        var towards = at.Select(p => Vector3.Normalize(p - FiringRig.UnitAt)).ToArray();
        var chosen = rig.Shots.Select(s => Array.FindIndex(towards, d => Vector3.Dot(Vector3.Normalize(s.Direction with { Y = 0 }), d) > 0.99f)).Distinct();
        Assert.Equal(new[] { expected }, chosen);
    }

    [Fact]
    public void With_both_chances_0_a_module_holds_its_fire_until_its_unit_arrives_then_fires_at_the_craft()
    {
        using var rig = new FiringRig(0, 0, idleMin: 0.1f, idleMax: 0.2f);
        var unit = rig.Layout.enemiesAtPoints[0].enemies[0];
        var spot = rig.Rig.Engine.CreateTemplate("Spot", rig.Layout.Transform);
        spot.Transform.LocalPosition = FiringRig.UnitAt + new Vector3(0, 0, 50);
        unit.Set("movePoint", spot.Transform).Set("stoppingDistance", 1f).Set("speed", 0f);
        rig.AddBuilding(BuildingAt, 100);
        rig.Start();

        rig.StepSeconds(15);
        Assert.Empty(rig.Shots);

        // The spot comes to the unit: it has arrived, and from now on its modules keep their guns on the craft.
        var live = Authored.Get<Transform>(rig.Unit, "movePoint");
        live.Position = rig.Unit.Transform.Position;
        var arrived = rig.Rig.Engine.Time.TimeSinceStart;
        rig.StepSeconds(5);

        var craft = rig.From(rig.CraftAt);
        Assert.True(rig.Shots.Count >= 8, $"{rig.Shots.Count} shots after arriving");
        Assert.All(rig.Shots, s => Assert.True(Vector3.Dot(s.Direction, craft) > 0.999f));
        // The unit finds itself arrived on its next frame; the module sees it once its idle wait (at most 0.2 s) is
        // over, and fires one fireDelay later.
        Assert.InRange(rig.Shots[0].Time - arrived, 0.5f, 0.5f + 0.2f + (4f / 60));
    }

    [Fact]
    public void A_building_is_given_up_on_the_pass_after_it_falls_and_a_dead_piece_drawn_keeps_the_last_aim()
    {
        using var rig = new FiringRig(0, 100, idleMin: 0.2f, idleMax: 0.3f);
        var building = rig.AddBuilding(BuildingAt, 100, pieces: 2);
        // Far apart, so each aim point is told apart by the shot's direction.
        building.buildParts[0].Transform.LocalPosition = new Vector3(0, 1, -8);
        building.buildParts[1].Transform.LocalPosition = new Vector3(0, 1, 8);
        rig.Start();
        rig.Step(2);
        var live = rig.Rig.Manager.Builds!.Single();
        live.buildParts[0].SetDamage(1000, Vector3.UnitX, 0);
        Assert.Equal(0, live.buildParts[0].Hp);
        var deadPiece = rig.From(live.buildParts[0].Transform.Position);
        var livePiece = rig.From(live.buildParts[1].Transform.Position);
        var root = rig.From(live.Transform.Position);

        rig.StepSeconds(12);
        Assert.True(rig.Shots.Count > 10, $"{rig.Shots.Count} shots");
        Assert.DoesNotContain(rig.Shots, s => Vector3.Dot(s.Direction, deadPiece) > 0.999f);
        Assert.All(rig.Shots, s => Assert.True(Vector3.Dot(s.Direction, livePiece) > 0.999f || Vector3.Dot(s.Direction, root) > 0.999f));
        Assert.Contains(rig.Shots, s => Vector3.Dot(s.Direction, livePiece) > 0.999f);

        // The last standing piece falls: the building's hit points are gone, and the module stops firing at it.
        live.buildParts[1].SetDamage(1000, Vector3.UnitX, 0);
        Assert.True(live.CurrentHp <= 0);
        var fired = rig.Shots.Count;
        rig.StepSeconds(10);
        Assert.True(rig.Shots.Count <= fired + 1, "at most the shot already due when it fell");
    }
}
