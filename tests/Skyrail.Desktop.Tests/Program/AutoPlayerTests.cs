using System.Numerics;
using Skyrail.Game.Autoplay;
using Skyrail.Game.Flow;
using Skyrail.Platform.UI;

namespace Skyrail.Desktop.Tests.Program;

/// <summary>The shipped game in this process, driven by taps on its screens the way a player would.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class AutoPlayerTests
{
    [Fact]
    public void Without_autoplay_a_tap_on_the_start_screen_starts_the_level_and_after_a_win_the_next_button_goes_on()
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
        // A tap beside the button does nothing; one on it goes on.
        engine.RunFrames(60);
        var next = engine.FindObjectsOfType<Button>().Single(b => b.Handler == "NextBtnClick").GetComponent<RectTransform>()!.ScreenRect;
        input.Tap(new Vector2(next.Center.X, next.YMax + 40));
        engine.RunFrames(3);
        Assert.Same(level, LevelManager.Instance);
        input.Tap(next.Center);
        engine.RunFrames(3);
        Assert.NotSame(level, LevelManager.Instance);
        Assert.Equal(2, GameManager.Instance!.VisibleLevel);
    }
}
