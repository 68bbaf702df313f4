/*
 * Checks how the shipped game presents shields, in two unplayed runs of level 1. One test follows
 * the explaining line from hidden, through its appearance once the level runs, to hidden for good;
 * the other shoots a raised wall and watches its panel light up and go dark again. Both let a few
 * frames run first, so that the scene's objects are there to be found.
 */
using Skyrail.Game.Enemies;
using Skyrail.Game.Feel;
using Skyrail.Game.Flow;
using Skyrail.Game.Tests.Support;
using Skyrail.Game.UI;
using Skyrail.Platform.Rendering;
using Skyrail.Platform.Scene;
using Skyrail.Platform.UI;
using Color = Skyrail.Platform.Rendering.Color;

namespace Skyrail.Game.Tests.UI;

/// <summary>Shields as the shipped game shows them: a line says what one is the first time a level shows one, and a hit flashes the wall.</summary>
[Collection(GameStatics.Name)]
public sealed class ShieldNoticeTests
{
    [Fact]
    public void The_first_wall_shown_in_a_level_brings_the_line_for_its_time_and_never_again()
    {
        using var game = ShippedGame.Unplayed(seed: 1, currentLevel: 1);
        var engine = game.Engine;
        engine.RunFrames(3);
        var notice = engine.FindObjectsOfType<ShieldNotice>().Single();
        var line = Authored.Get<GameObject>(notice, "line");
        Assert.False(line.ActiveSelf);
        var texts = new List<TextLabel>();
        // Inactive children are included because the line is still hidden when its text is read.
        line.GetComponentsInChildren(texts, includeInactive: true);
        Assert.Contains(texts, t => t.Text.Contains("shield", StringComparison.OrdinalIgnoreCase));

        // Not on the start screen: only once the level runs.
        engine.RunFrames(60);
        Assert.False(notice.Shown);
        LevelManager.Instance!.StartLevel();
        engine.RunFrames(2);
        Assert.True(notice.Shown);
        Assert.True(line.ActiveSelf);

        // About 246 frames, a little over four seconds, by which time the line must be gone; the
        // ten seconds after that show it does not return.
        engine.RunFrames((int)(4.1f * 60));
        Assert.False(line.ActiveSelf);
        engine.RunFrames(600);
        Assert.False(line.ActiveSelf);
    }

    [Fact]
    public void A_shot_on_a_wall_flashes_it()
    {
        using var game = ShippedGame.Unplayed(seed: 1, currentLevel: 1);
        var engine = game.Engine;
        engine.RunFrames(3);
        var wall = engine.FindObjectsOfType<ShieldController>().First(w => w.IsUp);
        var renderers = new List<MeshRenderer>();
        wall.GameObject.GetComponentsInChildren(renderers);
        var panel = renderers.First();
        Assert.Equal(Color.Black, panel.FlashEmission);
        wall.Shoot();
        // No frame runs between the shot and this check, so Shoot itself has to set the flash.
        // Half a second later it must have faded to black.
        Assert.NotEqual(Color.Black, panel.FlashEmission);
        engine.RunFrames(30);
        Assert.Equal(Color.Black, panel.FlashEmission);
        Assert.NotNull(GameFeel.Instance);
    }
}
