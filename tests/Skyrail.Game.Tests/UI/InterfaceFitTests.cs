/*
 * Measures the shipped interface's screen rectangles at several scales, on a screen of 1280 by
 * 720. For each screen the test switches the needed objects on by hand, sets the scale, then
 * checks that active rectangles stay on the screen and that the named widgets don't overlap. A
 * second test checks that the reticle and the aim position start at the centre.
 */
using Skyrail.Game.Tests.Support;
using Skyrail.Game.UI;
using Skyrail.Platform.Scene;
using Skyrail.Platform.UI;

namespace Skyrail.Game.Tests.UI;

[Collection(GameStatics.Name)]
public class InterfaceFitTests
{
    /// <summary>
    /// Looked up by exact object name, each of which must occur once in the scene.
    /// </summary>
    private static readonly string[] StartWidgets =
        ["Title", "Level Label", "Start Hint", "Dot 1", "Dot 2", "Dot 3", "Dot 4", "Dot 5", "Dot 6", "Dot 7", "Dot 8", "Dot 9", "Dot 10", "Level Line Back", "Tap To Start", "Play Button"];

    private static readonly string[] PlayWidgets =
        ["Hull Bar", "City Bar", "Gun Button", "Rocket Button", "Freeze Button", "FPS", "Stage Cleared", "Play Hint", "Shield Notice", "Toggle Fire"];

    /// <summary>
    /// Four screens by four scales give 16 cases; the win and lose screens go by their type names,
    /// which the test compares against.
    /// </summary>
    public static TheoryData<string, float> ScreensAndScales()
    {
        var data = new TheoryData<string, float>();
        foreach (var screen in new[] { "start", "play", nameof(GameWinScreen), nameof(GameLoseScreen) })
        {
            foreach (var scale in new[] { 0.75f, 1f, 1.25f, 1.5f })
            {
                data.Add(screen, scale);
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(ScreensAndScales))]
    public void Every_screen_grows_by_the_whole_interface_scale_at_1280_by_720_stays_on_it_and_keeps_its_widgets_apart(string screen, float scale)
    {
        using var game = ShippedGame.Unplayed(seed: 1, currentLevel: 1);
        game.Engine.RunFrames(2);
        var engine = game.Engine;
        // Inactive objects are included because all screens but the start screen are hidden at
        // this point.
        GameObject Screen<T>() where T : Behaviour => engine.FindObjectOfType<T>(includeInactive: true)!.GameObject;
        var start = Screen<StartGameScreen>();
        var play = Screen<GameScreen>();
        Assert.True(start.ActiveSelf && !play.ActiveSelf, "the start screen shows alone");
        string[] apart = StartWidgets;
        // The win and lose cases pass through here too, since their cards are laid over the play
        // screen.
        if (screen != "start")
        {
            start.SetActive(false);
            play.SetActive(true);
            engine.RunFrames(1);
            // The banner and the first level's hint as they show in play.
            foreach (var name in new[] { "Stage Cleared", "Play Hint", "Shield Notice" })
            {
                // Switched on after the frame above has run, and no further frame follows before
                // the measuring, so the game's own update can't hide them again.
                Widget(engine, name).GameObject.SetActive(true);
            }

            apart = PlayWidgets;
        }

        if (screen is nameof(GameWinScreen) or nameof(GameLoseScreen))
        {
            var card = screen == nameof(GameWinScreen) ? Screen<GameWinScreen>() : Screen<GameLoseScreen>();
            card.SetActive(true);
            var prefix = screen == nameof(GameWinScreen) ? "WinScreen" : "LoseScreen";
            // The card lies over the weapon buttons, but clear of the bars; inside it, title, figures and button apart.
            apart = ["Hull Bar", "City Bar", prefix + " Card"];
            // Checked apart from the list above because these parts lie inside the card and would
            // count as overlapping it.
            AssertApart(engine, [prefix + " Title", prefix + " Figures", prefix + " Button"], scale);
        }

        engine.UI.InterfaceScale = scale;
        Assert.Equal(scale, Widget(engine, apart[0]).Scale, 3);
        foreach (var rect in engine.FindObjectsOfType<RectTransform>())
        {
            var box = rect.ScreenRect;
            // Half a pixel of tolerance on each side absorbs rounding, so a right edge at 1280.4
            // passes and one at 1281 fails.
            Assert.True(box.X >= -0.5f && box.Y >= -0.5f && box.XMax <= 1280.5f && box.YMax <= 720.5f, $"{rect.GameObject.Name} {box} leaves the screen at {scale:P0}");
        }

        AssertApart(engine, apart, scale);
    }

    [Theory]
    [InlineData(0.75f)]
    [InlineData(1f)]
    [InlineData(1.5f)]
    public void The_reticle_starts_at_the_centre_of_the_screen_at_every_interface_scale(float scale)
    {
        using var game = ShippedGame.Unplayed(seed: 1, currentLevel: 1);
        var engine = game.Engine;
        engine.UI.InterfaceScale = scale;
        engine.RunFrames(2);
        // Half of 1280 by 720; the scale must not shift it.
        Assert.Equal(new System.Numerics.Vector2(640, 360), Widget(engine, "Aim").ScreenRect.Center);
        var aim = Skyrail.Game.Flow.LevelManager.Instance!.AimPosition;
        Assert.Equal((640f, 360f), (aim.X, aim.Y));
    }

    /// <summary>
    /// Single throws when the name is missing or occurs twice, so a renamed widget fails the test
    /// instead of going unchecked.
    /// </summary>
    private static RectTransform Widget(Skyrail.Platform.Loop.Engine engine, string name) =>
        engine.FindObjectsOfType<RectTransform>(includeInactive: true).Single(r => r.GameObject.Name == name);

    /// <summary>
    /// Sets the scale itself, because the card's parts are checked before the test's own
    /// assignment.
    /// </summary>
    private static void AssertApart(Skyrail.Platform.Loop.Engine engine, string[] names, float scale)
    {
        engine.UI.InterfaceScale = scale;
        var boxes = names.Select(n => (Name: n, Box: Widget(engine, n).ScreenRect)).ToList();
        foreach (var (name, box) in boxes)
        {
            foreach (var (other, otherBox) in boxes.Where(b => b.Name != name))
            {
                // The comparisons are strict, so boxes that only touch are apart: one ending at x
                // = 100 and one starting there don't overlap.
                var overlap = box.X < otherBox.XMax && otherBox.X < box.XMax && box.Y < otherBox.YMax && otherBox.Y < box.YMax;
                Assert.False(overlap, $"{name} {box} overlaps {other} {otherBox} at {scale:P0}");
            }
        }
    }
}
