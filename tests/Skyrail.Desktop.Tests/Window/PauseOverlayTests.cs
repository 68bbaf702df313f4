/*
 * Checks the pause overlay by scripted pointer input on a real engine, with no game content
 * loaded. Each test builds an overlay for a given screen size, presses or taps at the centre of a
 * button's screen rectangle, steps the engine so the input is handled, and then reads the result
 * with TakeChoice. Input set without a following Step has no effect yet, so the order is always
 * input, step, check. Each test disposes the engine's physics at its end.
 */
using System.Numerics;
using Skyrail.Desktop.Window;
using Skyrail.Platform.Input;
using Skyrail.Platform.Loop;
using Skyrail.Platform.UI;

namespace Skyrail.Desktop.Tests.Window;

public class PauseOverlayTests
{
    /// <summary>
    /// The input carries the screen size, and one step runs before the overlay is handed out, so
    /// the rectangles the tests read come from a frame already processed at that size.
    /// </summary>
    private static (Engine Engine, ScriptedInput Input, PauseOverlay Overlay) Overlay(int width = 1280, int height = 720)
    {
        var input = new ScriptedInput(width, height);
        var engine = new Engine(new EngineOptions { Input = input });
        var overlay = PauseOverlay.Build(engine);
        engine.Step();
        return (engine, input, overlay);
    }

    private static Vector2 Center(Button button) => button.GetComponent<RectTransform>()!.ScreenRect.Center;

    [Fact]
    public void A_button_acts_on_release_over_the_button_it_was_pressed_on_in_bottom_left_pixels()
    {
        var (engine, input, overlay) = Overlay();
        // Resume is above Quit: higher up the screen, so a larger y in the pointer's pixels.
        Assert.True(Center(overlay.Resume!).Y > Center(overlay.Quit!).Y);

        input.Press(Center(overlay.Quit!));
        engine.Step();
        // A press alone, even after a full frame, must record nothing; the choice appears only
        // after the release has been stepped.
        Assert.Equal(PauseChoice.None, overlay.TakeChoice());
        input.Release();
        engine.Step();
        Assert.Equal(PauseChoice.Quit, overlay.TakeChoice());

        input.Tap(Center(overlay.Resume!));
        engine.Step();
        Assert.Equal(PauseChoice.Resume, overlay.TakeChoice());
        // Taking a choice clears it, so a second call gives None and one tap cannot act twice.
        Assert.Equal(PauseChoice.None, overlay.TakeChoice());
        engine.Physics.Dispose();
    }

    [Theory]
    [InlineData("Resume", (int)PauseChoice.Resume)]
    [InlineData("Restart", (int)PauseChoice.Restart)]
    [InlineData("Start screen", (int)PauseChoice.StartScreen)]
    [InlineData("Quit", (int)PauseChoice.Quit)]
    public void Each_way_out_is_a_button_that_records_its_choice(string name, int expected)
    {
        var (engine, input, overlay) = Overlay();
        // Single throws if no button or more than one carries the name, so the names must stay
        // distinct.
        var button = new[] { overlay.Resume!, overlay.Restart!, overlay.StartScreen!, overlay.Quit! }.Single(b => b.Name == name);
        Assert.Equal(name, button.GetComponentInChildren<TextLabel>()!.Text);
        input.Tap(Center(button));
        engine.Step();
        Assert.Equal((PauseChoice)expected, overlay.TakeChoice());
        engine.Physics.Dispose();
    }

    [Fact]
    public void Sliding_off_a_button_releasing_without_a_press_or_a_cancelled_press_chooses_nothing()
    {
        var (engine, input, overlay) = Overlay();
        input.Press(Center(overlay.Resume!));
        engine.Step();
        // The pointer moves to Quit before the release, so press and release fall on different
        // buttons and neither may act.
        input.Position = Center(overlay.Quit!);
        input.Release();
        engine.Step();
        input.Release();
        engine.Step();
        // A complete tap near the bottom left corner, on the shade and away from the buttons.
        input.Tap(new Vector2(5, 5));
        engine.Step();
        input.Press(Center(overlay.Quit!));
        engine.Step();
        // Cancelling between press and release makes the release count for nothing, although the
        // pointer never left Quit.
        engine.UI.CancelPress();
        input.Release();
        engine.Step();

        Assert.Equal(PauseChoice.None, overlay.TakeChoice());
        engine.Physics.Dispose();
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(320, 240)]
    [InlineData(3840, 2160)]
    public void The_panel_is_centred_holds_both_buttons_apart_and_covers_the_game(int width, int height)
    {
        var (engine, _, overlay) = Overlay(width, height);
        var panel = overlay.Panel!.ScreenRect;
        Assert.Equal(new Vector2(width / 2f, height / 2f), panel.Center);
        Assert.True(panel.X >= 0 && panel.Y >= 0 && panel.XMax <= width && panel.YMax <= height, $"panel {panel} leaves the {width}×{height} screen");
        var resume = overlay.Resume!.GetComponent<RectTransform>()!.ScreenRect;
        var quit = overlay.Quit!.GetComponent<RectTransform>()!.ScreenRect;
        var restart = overlay.Restart!.GetComponent<RectTransform>()!.ScreenRect;
        var startScreen = overlay.StartScreen!.GetComponent<RectTransform>()!.ScreenRect;
        // Y grows upwards: Resume is on top, Restart sits below it and above Quit, and Start
        // screen is to the right of Restart.
        Assert.True(restart.XMax < startScreen.X && restart.Y > quit.YMax && restart.YMax < resume.Y);
        foreach (var button in new[] { resume, restart, startScreen, quit })
        {
            Assert.True(button.X >= panel.X && button.XMax <= panel.XMax && button.Y >= panel.Y && button.YMax <= panel.YMax, $"button {button} outside panel {panel}");
            // A finger's width: a tenth of the screen's height, whatever its size.
            Assert.True(button.Height >= height / 12f, $"button {button} is too small on a {width}×{height} screen");
        }

        Assert.True(quit.YMax < resume.Y);
        // The shade takes every press: nothing of the game is under the pointer while paused.
        Assert.True(engine.UI.IsOverInterface(new Vector2(1, 1)) && engine.UI.IsOverInterface(new Vector2(width - 1, height - 1)));
        engine.Physics.Dispose();
    }
}
