using System.Numerics;
using Skyrail.Game.Tests.Support;
using WeaponTypes = Skyrail.Game.Projectiles.Projectile.WeaponTypes;

namespace Skyrail.Game.Tests.Projectiles;

/// <summary>The level's count of the craft's shots fired and of those that hit an enemy unit, read by the result cards.</summary>
[Collection(GameStatics.Name)]
public class ShotTallyTests
{
    private static readonly Vector3 Ahead = new(0, 5, 20);
    private static readonly Vector3 From = new(0, 5, 15);

    [Theory]
    [InlineData("live piece", 1)]
    [InlineData("broken piece", 0)]
    [InlineData("building", 0)]
    [InlineData("nothing", 0)]
    public void A_gun_shot_counts_as_a_hit_only_on_a_live_piece_of_an_enemy_unit(string target, int hits)
    {
        using var range = new ShotRange(target == "building" ? (rig, layout) => Targets.Building(rig, layout, 100, (Ahead, 1)) : null);
        if (target == "live piece")
        {
            Targets.Unit(range.Rig.Engine, Ahead, 100, new[] { 1 });
        }
        else if (target == "broken piece")
        {
            Targets.Unit(range.Rig.Engine, Ahead, 100, new[] { 1 }, 0);
        }

        range.Fire(WeaponTypes.Gun, From, Vector3.UnitZ);
        range.Step(30);

        Assert.Equal(hits, range.Rig.Manager.ShotsHit);
    }

    [Fact]
    public void A_rocket_whose_blast_reaches_two_units_is_one_hit_and_a_reused_shot_counts_again()
    {
        using var range = new ShotRange();
        var engine = range.Rig.Engine;
        var left = Targets.Unit(engine, Ahead - new Vector3(0.3f, 0, 0), 100, new[] { 1 });
        var right = Targets.Unit(engine, Ahead + new Vector3(0.3f, 0, 0), 100, new[] { 1 });

        range.Fire(WeaponTypes.Rocket, Ahead - new Vector3(0, 0, 1.5f), Vector3.UnitZ);
        range.Step(30);
        Assert.True(left.HpCurrent < 100 && right.HpCurrent < 100, "the blast reached both units");
        Assert.Equal(1, range.Rig.Manager.ShotsHit);

        // The pool hands the same shot out again: its new flight is a shot of its own.
        range.Fire(WeaponTypes.Rocket, Ahead - new Vector3(0, 0, 1.5f), Vector3.UnitZ);
        range.Step(30);
        Assert.Equal(2, range.Rig.Manager.ShotsHit);
    }

    [Theory]
    [InlineData(WeaponTypes.Gun, 4)]
    [InlineData(WeaponTypes.Rocket, 1)]
    public void Every_shot_the_craft_launches_is_counted_as_fired(WeaponTypes weapon, int fired)
    {
        using var rig = new GameRig();
        Armory.Arm(rig, fireDelayGun: 0.1f);
        rig.Launch(new[] { rig.Straight("Intro"), rig.Straight("Field", 3, 1, 1) });
        rig.Manager.StartLevel();
        rig.Manager.AimPosition = new Vector3(640, 360, 0);
        rig.Manager.SelectWeapon(weapon);

        // Held for half a second: gun rounds every 0.1 s and a frame; one rocket, then its cooldown.
        rig.Pointer.Press(new Vector2(640, 360));
        rig.Step(27);
        rig.Pointer.Release();
        rig.Step(60);

        Assert.Equal(fired, rig.Manager.ShotsFired);
    }
}
