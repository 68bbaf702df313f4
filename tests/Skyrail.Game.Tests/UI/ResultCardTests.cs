using System.Numerics;
using Skyrail.Game.Tests.Support;
using Skyrail.Game.UI;

namespace Skyrail.Game.Tests.UI;

[Collection(GameStatics.Name)]
public class ResultCardTests
{
    private static string[] Card(HudRig hud, string prefix) =>
        new[] { "Time", "Hull", "City", "Hits" }.Select(n => hud.Label(prefix + n).Text).ToArray();

    [Fact]
    public void The_win_card_shows_the_level_s_time_the_hull_and_city_left_and_the_share_of_shots_that_hit()
    {
        using var hud = new HudRig();

        // Three points 10 apart and nothing to fight: one second a leg, so the win comes a little over 2 s in.
        var layout = hud.Rig.Straight("Card", 3);
        hud.Rig.AddBuilding(layout, 300);
        hud.Rig.AddBuilding(layout, 100);
        hud.Rig.Launch(new[] { layout });
        var manager = hud.Rig.Manager;
        hud.Rig.Pointer.Tap(new Vector2(300, 300));
        hud.Rig.Step();
        Assert.False(manager.GamePause);

        hud.Rig.MyPlayer.Damage(25.5f);
        manager.BuildsDamage(100);

        // This craft carries no guns: the shots stand in for seven fired, of which three hit a unit.
        for (var i = 0; i < 7; i++)
        {
            manager.CountShotFired();
        }

        for (var i = 0; i < 3; i++)
        {
            manager.CountShotHit();
        }

        hud.Rig.StepUntil(() => hud.WinScreen.ActiveSelf);

        Assert.InRange(manager.LevelTime, 2f, 3f);
        Assert.Equal(new[] { "0:02", "75 %", "75 %", "43 %" }, Card(hud, "Win"));
        Assert.False(hud.LoseScreen.ActiveSelf);
    }

    [Fact]
    public void The_lose_card_shows_the_figures_of_the_moment_of_the_loss_a_dash_where_no_shot_was_fired_and_an_empty_hull_as_0()
    {
        using var hud = new HudRig();
        var layout = hud.Rig.Straight("Lost", 3, 0, 1);
        hud.Rig.Launch(new[] { layout });
        var manager = hud.Rig.Manager;
        manager.StartLevel();
        hud.Rig.Step(60 * 65);

        // The hull goes past empty; a level without buildings has no city to count.
        hud.Rig.MyPlayer.Damage(130);
        hud.Rig.Step();
        Assert.True(hud.LoseScreen.ActiveSelf);
        Assert.Equal(new[] { "1:05", "0 %", "-", "-" }, Card(hud, "Lose"));

        // The card keeps the figures it was shown with while the level goes on under it.
        hud.Rig.Step(120);
        Assert.Equal("1:05", hud.Label("LoseTime").Text);
    }

    [Theory]
    [InlineData(42.9f, "0:42")]
    [InlineData(65f, "1:05")]
    [InlineData(600.5f, "10:00")]
    [InlineData(-1f, "0:00")]
    public void The_time_reads_in_minutes_and_whole_seconds(float seconds, string shown)
    {
        Assert.Equal(shown, ResultFigures.Time(seconds));
    }

    [Theory]
    [InlineData(100f, 100f, "100 %")]
    [InlineData(0.3f, 100f, "1 %")]
    [InlineData(74.2f, 100f, "75 %")]
    [InlineData(-30f, 100f, "0 %")]
    [InlineData(150f, 100f, "100 %")]
    [InlineData(5f, 0f, "-")]
    public void What_is_left_reads_in_whole_per_cent_rounded_up_so_a_flying_craft_never_reads_0(float left, float whole, string shown)
    {
        Assert.Equal(shown, ResultFigures.Percent(left, whole));
    }
}
