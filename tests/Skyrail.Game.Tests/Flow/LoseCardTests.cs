/*
 * Checks the figures shown when a level is lost: the reason, and the unit kind with the highest
 * damage total. One test feeds damage straight into the level manager and then reads both its
 * state and the card's texts. The other lets a fired shot reach the craft, so the count has to
 * come through the projectile itself.
 */
using System.Numerics;
using Skyrail.Game.Flow;
using Skyrail.Game.Tests.Support;
using Skyrail.Game.UI;
using Skyrail.Platform.Physics;
using WeaponTypes = Skyrail.Game.Projectiles.Projectile.WeaponTypes;

namespace Skyrail.Game.Tests.Flow;

[Collection(GameStatics.Name)]
public class LoseCardTests
{
    // What ran out and who did the most to it: damage counted by kind, then the blow that loses the level.
    [Theory]
    [InlineData("hull", LoseReason.Hull, "Drone", "HULL DESTROYED", "MOST DAMAGE BY DRONE")]
    [InlineData("city", LoseReason.City, "Drone", "CITY DESTROYED", "MOST DAMAGE BY DRONE")]
    [InlineData("city without enemy damage", LoseReason.City, null, "CITY DESTROYED", "")]
    public void A_loss_says_what_ran_out_and_which_unit_kind_did_the_most_damage(string how, LoseReason reason, string? most, string headline, string note)
    {
        using var rig = new GameRig();
        var layout = rig.Straight("Lost", 3, 0, 1);
        rig.AddBuilding(layout, 100);
        rig.Launch(new[] { rig.Straight("Intro"), layout });
        var manager = rig.Manager;
        manager.StartLevel();
        if (how != "city without enemy damage")
        {
            // Totals decide, not single hits: Drone's 20 + 15 = 35 beats Walker's 30, though 30 is
            // the largest named hit. The 99 without a kind must not win either.
            manager.CountEnemyDamage("Walker", 30);
            manager.CountEnemyDamage("Drone", 20);
            manager.CountEnemyDamage("Drone", 15);
            manager.CountEnemyDamage(null, 99);
        }

        if (how == "hull")
        {
            rig.MyPlayer.Damage(500);
        }
        else
        {
            // Equals the 100 given to the building above, so this one blow brings the city loss.
            manager.BuildsDamage(100);
        }

        // Damage after the loss changes nothing on the card.
        manager.CountEnemyDamage("Walker", 1000);
        rig.Step();

        Assert.Equal(reason, manager.LoseReason);
        // Without enemy damage, the late Walker 1000 is the only count made, so null here shows
        // that it was ignored.
        Assert.Equal(most, manager.MostDamageBy);
        Assert.Equal(headline, ResultFigures.Reason(manager.LoseReason));
        Assert.Equal(note, ResultFigures.Note(manager));
    }

    [Fact]
    public void An_enemy_shot_counts_its_damage_for_the_kind_that_fired_it_and_a_win_has_no_reason()
    {
        using var range = new ShotRange((rig, _) => rig.Craft.GameObject.AddComponent<BoxCollider>().Size = new Vector3(2, 1, 2));
        var shot = range.EnemyFire(WeaponTypes.Gun, new Vector3(0, 0, 6), -Vector3.UnitZ);
        // Set before the range steps, so the name is in place when the shot lands.
        shot.FiredBy = "Bastion";

        range.Step(20);

        Assert.Equal(90f, range.Craft.CurrentHP);
        Assert.Equal("Bastion", range.Rig.Manager.MostDamageBy);
        Assert.Equal(LoseReason.None, range.Rig.Manager.LoseReason);
    }
}
