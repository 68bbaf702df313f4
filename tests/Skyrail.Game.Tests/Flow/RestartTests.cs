using Skyrail.Game.Flow;
using Skyrail.Game.Tests.Support;
using Skyrail.Platform.Input;
using Skyrail.Platform.Loop;
using Skyrail.Platform.Scene;

namespace Skyrail.Game.Tests.Flow;

/// <summary>
/// The pause menu's ways out, as the game gets them: the Restart key plays the level again from its start at once,
/// the Start screen key shows its start screen again. The abandoned level reports no finish, as quitting reports none.
/// </summary>
[Collection(GameStatics.Name)]
public sealed class RestartTests
{
    private static (ShippedGame Game, ScriptedInput Input) Fighting(int level)
    {
        var game = ShippedGame.Unplayed(seed: 1, currentLevel: level);
        var input = (ScriptedInput)game.Engine.Input.Source;
        game.Engine.RunFrames(3);
        input.Tap(new(300, 300));
        // Past the first point, with shots fired and units awake: a level well under way.
        game.Engine.RunFrames(600);
        Assert.False(LevelManager.Instance!.GamePause);
        return (game, input);
    }

    private static int Count(ShippedGame game, string name) => game.Analytics.Events.Count(e => e.Name == name);

    [Theory]
    [InlineData(1, 1)]
    [InlineData(1, 3)]
    [InlineData(4, 2)]
    public void Each_restart_reports_one_start_and_the_abandoned_level_no_finish(int level, int restarts)
    {
        var (game, input) = Fighting(level);
        using var _ = game;
        var firstName = LevelManager.Instance!.Level!.Name;
        for (var i = 0; i < restarts; i++)
        {
            var before = LevelManager.Instance;
            input.PressKeys(InputKeys.Restart);
            game.Engine.RunFrames(3);

            var manager = LevelManager.Instance!;
            Assert.NotSame(before, manager);
            // From its start, and running: no tap was needed.
            Assert.False(manager.GamePause);
            Assert.Equal(0, manager.ShotsFired);
            Assert.InRange(manager.CurrentPoint, 0, 1);
            Assert.Equal(firstName, manager.Level!.Name);
            game.Engine.RunFrames(120);
        }

        Assert.Equal(1 + restarts, Count(game, "level_start"));
        Assert.Equal(0, Count(game, "level_finish"));
        Assert.All(game.Analytics.Events, e => Assert.Equal(firstName, e.Parameters.Single(p => p.Key == "level_name").Value));
    }

    [Fact]
    public void The_start_screen_key_shows_the_start_screen_and_the_level_starts_only_on_a_tap()
    {
        var (game, input) = Fighting(1);
        using var _ = game;
        input.PressKeys(InputKeys.StartScreen);
        game.Engine.RunFrames(60);
        var manager = LevelManager.Instance!;
        Assert.True(manager.GamePause);
        Assert.Equal(1, Count(game, "level_start"));

        input.Tap(new(300, 300));
        game.Engine.RunFrames(3);
        Assert.False(LevelManager.Instance!.GamePause);
        Assert.Equal(2, Count(game, "level_start"));
        Assert.Equal(0, Count(game, "level_finish"));
    }

    [Fact]
    public void A_restart_after_a_loss_reports_the_one_finish_of_the_lost_level_and_a_start()
    {
        var (game, input) = Fighting(1);
        using var _ = game;
        LevelManager.Instance!.GameLose();
        game.Engine.RunFrames(30);
        input.PressKeys(InputKeys.Restart);
        game.Engine.RunFrames(3);

        Assert.False(LevelManager.Instance!.GamePause);
        Assert.Equal(["level_start", "level_finish", "level_start"], game.Analytics.Events.Select(e => e.Name));
    }
}
