/*
 * Runs the shipped game's second level with toggle fire off and then on, and reads the line the
 * in-level screen shows before, during and after a press of the scripted pointer. With the setting
 * off the line must be empty at all three moments.
 */
using Skyrail.Game.Flow;
using Skyrail.Game.Tests.Support;
using Skyrail.Game.UI;
using Skyrail.Platform.Input;
using Skyrail.Platform.Settings;

namespace Skyrail.Game.Tests.UI;

/// <summary>Toggle fire shows while it is on, and says when the guns are held firing; off, nothing shows.</summary>
[Collection(GameStatics.Name)]
public sealed class ToggleFireLineTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void The_line_over_the_weapons_shows_toggle_fire_and_its_hold(int toggle)
    {
        using var game = ShippedGame.Unplayed(seed: 1, currentLevel: 2);
        var engine = game.Engine;
        // Set before the first frames and the level start, so the whole run plays under one
        // setting.
        engine.Settings.SetInt(PlayerSettings.ToggleFire.Key, toggle);
        var pointer = (ScriptedInput)engine.Input.Source;
        engine.RunFrames(3);
        LevelManager.Instance!.StartLevel();
        engine.RunFrames(2);
        var screen = engine.FindObjectsOfType<GameScreen>().Single();
        Assert.Equal(toggle == 1 ? "Toggle fire: tap to fire" : string.Empty, screen.ToggleFireShown);

        pointer.Press(new(300, 300));
        // Two frames let the press reach the guns and then the line; the release below gets the
        // same.
        engine.RunFrames(2);
        Assert.Equal(toggle == 1 ? "FIRING - tap to stop" : string.Empty, screen.ToggleFireShown);
        pointer.Release();
        engine.RunFrames(2);
        Assert.Equal(toggle == 1 ? "Toggle fire: tap to fire" : string.Empty, screen.ToggleFireShown);
    }
}
