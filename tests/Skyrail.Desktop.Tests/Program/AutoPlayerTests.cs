using Skyrail.Game.Flow;

namespace Skyrail.Desktop.Tests.Program;

/// <summary>The shipped game in this process, driven by taps the way a player without the screens would.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class AutoPlayerTests
{
    [Fact]
    public void Without_autoplay_a_tap_starts_the_level_and_after_a_win_a_tap_goes_on()
    {
        using var game = new InProcessGame();
        var (engine, input, watcher) = (game.Engine, game.Input, game.Watcher);

        engine.RunFrames(120);
        var level = LevelManager.Instance!;
        Assert.Same(engine, level.Engine);
        Assert.True(level.GamePause, "the level waits for a tap");

        input.Tap();
        engine.Step();
        Assert.False(level.GamePause);

        // Taps alone fight nobody: the level is won for the player once it is under way.
        engine.RunFrames(60);
        level.GameWin();
        engine.Step();
        Assert.Equal(1, watcher.Wins);
        engine.RunFrames(60);
        input.Tap();
        engine.RunFrames(3);
        Assert.NotSame(level, LevelManager.Instance);
        Assert.Equal(2, GameManager.Instance!.VisibleLevel);
    }
}
