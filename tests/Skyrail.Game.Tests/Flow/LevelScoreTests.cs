using Skyrail.Game.Flow;
using Skyrail.Game.Tests.Support;

namespace Skyrail.Game.Tests.Flow;

[Collection(GameStatics.Name)]
public class LevelScoreTests
{
    // Seconds, hull, city and hits as shares: a thousand points each, pace running out over five minutes.
    [Theory]
    [InlineData(0f, 1f, 1f, 1f, 4000)]
    [InlineData(60f, 1f, 1f, 1f, 3800)]
    [InlineData(150f, 0.5f, 0.9f, 0.6f, 2500)]
    [InlineData(300f, 0.25f, 1f, 0.5f, 1750)]
    [InlineData(900f, 0.25f, 1f, 0.5f, 1750)]
    [InlineData(30f, 1.5f, -0.2f, 2f, 2900)]
    [InlineData(float.NaN, float.NaN, 1f, 1f, 2000)]
    [InlineData(0.6f, 0.0004f, 0f, 0f, 998)]
    public void The_score_adds_a_thousand_for_each_share_and_for_pace(float seconds, float hull, float city, float hits, int score)
    {
        Assert.Equal(score, LevelScore.Of(seconds, hull, city, hits));
    }

    [Theory]
    [InlineData(999, Medal.None)]
    [InlineData(1000, Medal.Bronze)]
    [InlineData(2499, Medal.Bronze)]
    [InlineData(2500, Medal.Silver)]
    [InlineData(3500, Medal.Gold)]
    [InlineData(4000, Medal.Gold)]
    public void The_medal_is_the_highest_threshold_the_score_reaches(int score, Medal medal)
    {
        Assert.Equal(medal, LevelScore.MedalOf(score, 1000, 2500, 3500));
        Assert.Equal(Medal.None, LevelScore.MedalOf(score, 0, 0, 0));
    }

    // Finishes of a level of two 1 s legs with 400 of buildings, played through the loop: the hull lost, the city
    // lost, shots fired and hit, and the score and medal of the win against bronze 2000, silver 3000, gold 3700.
    [Theory]
    [InlineData(0f, 0f, 10, 10, 3993, Medal.Gold)]
    [InlineData(50f, 0f, 10, 10, 3493, Medal.Silver)]
    [InlineData(50f, 200f, 10, 5, 2493, Medal.Bronze)]
    [InlineData(90f, 300f, 10, 2, 1543, Medal.None)]
    [InlineData(0f, 0f, 0, 0, 3993, Medal.Gold)]
    public void A_win_is_scored_and_ranked_on_its_frame(float hullLost, float cityLost, int fired, int hit, int score, Medal medal)
    {
        using var rig = new GameRig();
        var layout = rig.Straight("Scored", 3);
        layout.bronzeScore = 2000;
        layout.silverScore = 3000;
        layout.goldScore = 3700;
        rig.AddBuilding(layout, 400);
        rig.Launch(new[] { rig.Straight("Intro"), layout });
        var manager = rig.Manager;
        manager.StartLevel();
        rig.MyPlayer.Damage(hullLost);
        manager.BuildsDamage(cityLost);
        for (var i = 0; i < fired; i++)
        {
            manager.CountShotFired();
        }

        for (var i = 0; i < hit; i++)
        {
            manager.CountShotHit();
        }

        int? onWin = null;
        manager.LevelWinEvent += () => onWin = manager.Score;
        rig.StepUntil(() => manager.Outcome != LevelOutcome.Undecided);

        // About 2.1 s of flight: the pace is worth 993 of its thousand.
        Assert.InRange(manager.LevelTime, 2f, 2.2f);
        Assert.Equal(score, onWin);
        Assert.Equal(medal, manager.Medal);
    }

    [Fact]
    public void A_loss_has_no_score_and_no_medal()
    {
        using var rig = new GameRig();
        var layout = rig.Straight("Lost", 3, 0, 1);
        layout.bronzeScore = 1;
        layout.silverScore = 2;
        layout.goldScore = 3;
        rig.Launch(new[] { rig.Straight("Intro"), layout });
        var manager = rig.Manager;
        manager.StartLevel();
        rig.MyPlayer.Damage(500);
        rig.Step();

        Assert.Equal(LevelOutcome.Lost, manager.Outcome);
        Assert.Null(manager.Score);
        Assert.Equal(Medal.None, manager.Medal);
    }
}
