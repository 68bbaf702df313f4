/*
 * Checks which widget a pointer reaches and when a press becomes a click. Positions are scripted
 * in screen pixels, the engine steps, and the outcome is read from the click counters or from the
 * interface's raycast. The screen is 1.5 times the canvas's reference size, so a screen point
 * divided by 1.5 gives the reference point: (675, 450) is (450, 300), inside both buttons.
 */
using System.Numerics;
using Skyrail.Platform.Tests.Support;
using Skyrail.Platform.UI;

namespace Skyrail.Platform.Tests.UI;

public class HitTests
{
    // Two buttons 200×100 (reference pixels) on a 1920×1080 screen: Back centred at (400, 300), Front at (500, 300),
    // Front made after Back so drawn over it; they overlap between x 400 and 500 (600 to 750 on the screen).
    private static (UiScene Ui, ClickCounter Back, ClickCounter Front) TwoButtons()
    {
        var ui = new UiScene(1920, 1080);
        var back = ui.Button("Back", new(400, 300), new(200, 100));
        var front = ui.Button("Front", new(500, 300), new(200, 100));
        ui.Engine.Step();
        return (ui, back.Counter, front.Counter);
    }

    /// <summary>
    /// The point at x 500 is 333 in reference pixels, left of Front's edge at 400, and 850 is 567,
    /// right of Back's edge at 500. The other rows tap the overlap and change one thing about what
    /// lies there.
    /// </summary>
    [Theory]
    [InlineData("overlap", 675, 450, 0, 1)]
    [InlineData("back only", 500, 450, 1, 0)]
    [InlineData("front only", 850, 450, 0, 1)]
    [InlineData("outside", 1500, 900, 0, 0)]
    [InlineData("front hidden", 675, 450, 1, 0)]
    [InlineData("front disabled", 675, 450, 1, 0)]
    [InlineData("front not interactable", 675, 450, 0, 0)]
    [InlineData("front image lets the pointer through", 675, 450, 1, 0)]
    [InlineData("panel of both hidden", 675, 450, 0, 0)]
    [InlineData("label over front", 675, 450, 0, 1)]
    [InlineData("canvas disabled", 675, 450, 0, 0)]
    public void A_tap_clicks_the_topmost_shown_button_under_it_once(string scene, float x, float y, int backClicks, int frontClicks)
    {
        var (ui, back, front) = TwoButtons();
        using var _ = ui;
        var frontObject = front.GameObject;
        switch (scene)
        {
            case "front hidden":
                frontObject.SetActive(false);
                break;
            case "front disabled":
                // The image is switched off together with the button, so nothing of Front is left
                // to catch the pointer and the tap reaches Back.
                frontObject.GetComponent<Button>()!.Enabled = false;
                frontObject.GetComponent<Image>()!.Enabled = false;
                break;
            case "front not interactable":
                // The image still catches the pointer here, so Front blocks the tap without being
                // clicked and Back gets nothing either.
                frontObject.GetComponent<Button>()!.Interactable = false;
                break;
            case "front image lets the pointer through":
                frontObject.GetComponent<Image>()!.RaycastTarget = false;
                break;
            case "panel of both hidden":
                var panel = ui.Rect("Panel", Vector2.Zero, Vector2.One, new(0.5f), Vector2.Zero, Vector2.Zero);
                // Passing false keeps each button's local placement under the new parent. The
                // panel fills the canvas, so hiding it is the only change that matters.
                back.Transform.SetParent(panel.Transform, false);
                front.Transform.SetParent(panel.Transform, false);
                panel.GameObject.SetActive(false);
                break;
            case "label over front":
                // The label is a child of Front, so a tap that lands on the text must still count
                // for the button above it in the hierarchy.
                var label = ui.Rect("Label", Vector2.Zero, Vector2.One, new(0.5f), Vector2.Zero, Vector2.Zero, front.Transform);
                label.GameObject.AddComponent<TextLabel>().Text = "Front";
                break;
            case "canvas disabled":
                ui.Canvas.Enabled = false;
                break;
        }

        // The tap is made twice, first with the release one frame after the press, then with both
        // in a single frame. Each must click once, hence the doubled counts below.
        ui.TapOver(new Vector2(x, y));
        ui.Input.Tap(new Vector2(x, y));
        ui.Engine.Step();

        Assert.Equal((backClicks * 2, frontClicks * 2), (back.Clicks, front.Clicks));
    }

    /// <summary>
    /// A click needs press and release on the same button. The first drag goes from Back to Front,
    /// the second from empty space onto Back, and neither may count.
    /// </summary>
    [Fact]
    public void A_press_released_over_another_button_or_off_every_button_clicks_nothing()
    {
        var (ui, back, front) = TwoButtons();
        using var _ = ui;

        ui.Input.Press(new Vector2(500, 450));
        ui.Engine.Step();
        Assert.Same(back.GetComponent<Button>(), ui.Engine.UI.PressedButton);
        Assert.True(back.GetComponent<Button>()!.IsPressed);
        ui.Input.Position = new Vector2(850, 450);
        ui.Engine.Step();
        ui.Input.Release();
        ui.Engine.Step();
        ui.Input.Press(new Vector2(1500, 900));
        ui.Engine.Step();
        // The move and the release fall in the same frame, so the release is already over Back
        // when it is handled.
        ui.Input.Position = new Vector2(500, 450);
        ui.Input.Release();
        ui.Engine.Step();

        Assert.Equal((0, 0, null), (back.Clicks, front.Clicks, ui.Engine.UI.PressedButton));
    }

    [Fact]
    public void A_button_hidden_while_pressed_clicks_nothing_on_release()
    {
        var (ui, back, _) = TwoButtons();
        using var __ = ui;
        ui.Input.Press(new Vector2(500, 450));
        ui.Engine.Step();
        back.GameObject.SetActive(false);
        // The step while Back is hidden is what cancels the press. Back is shown again before the
        // release, so the release lands on a visible button and still must not click.
        ui.Engine.Step();
        back.GameObject.SetActive(true);
        ui.Input.Release();
        ui.Engine.Step();

        Assert.Equal(0, back.Clicks);
    }

    /// <summary>
    /// Over the reticle, x 1100 is 733 in reference pixels, its centre. In the corner, (1910, 1070)
    /// is about (1273, 713), within the badge's 40 pixel square. Both give false, one for its
    /// raycast setting and the other for being hidden.
    /// </summary>
    [Theory]
    [InlineData(500, 450, true)]
    [InlineData(675, 450, true)]
    [InlineData(1500, 900, false)]
    [InlineData(1100, 450, false)]
    [InlineData(1910, 1070, false)]
    public void The_pointer_is_over_the_interface_on_a_shown_raycast_target_only(float x, float y, bool over)
    {
        var (ui, _, front) = TwoButtons();
        using var __ = ui;
        // A reticle that lets the pointer through, and a hidden badge in the top-right corner.
        var reticle = ui.Rect("Reticle", Vector2.Zero, Vector2.Zero, new(0.5f), new(733, 300), new(60, 60));
        reticle.GameObject.AddComponent<Image>().RaycastTarget = false;
        var badge = ui.Rect("Badge", Vector2.One, Vector2.One, Vector2.One, Vector2.Zero, new(40, 40));
        badge.GameObject.AddComponent<Image>();
        badge.GameObject.SetActive(false);
        ui.Input.Position = new Vector2(x, y);
        ui.Engine.Step();

        Assert.Equal(over, ui.Engine.Input.IsPointerOverInterface);
        Assert.Equal(over, ui.Engine.UI.Raycast(new Vector2(x, y)) is not null);
        Assert.NotNull(front);
    }

    /// <summary>
    /// Overlay is made last and its shade covers the screen, so creation order alone would put it
    /// on top. With the first canvas at 5 the tap reaches Back; once the overlay has 10 the shade
    /// takes the tap and Back's count stays at 1.
    /// </summary>
    [Fact]
    public void A_canvas_of_a_higher_sort_order_is_on_top_whatever_the_order_they_were_made_in()
    {
        var (ui, back, _) = TwoButtons();
        using var __ = ui;
        var overlay = ui.Engine.CreateObject("Overlay").AddComponent<Canvas>();
        ui.Canvas.SortOrder = 5;
        var shade = ui.Rect("Shade", Vector2.Zero, Vector2.One, new(0.5f), Vector2.Zero, Vector2.Zero, overlay.Transform);
        shade.GameObject.AddComponent<Image>();

        ui.TapOver(new Vector2(500, 450));
        Assert.Equal(1, back.Clicks);

        overlay.SortOrder = 10;
        ui.TapOver(new Vector2(500, 450));
        Assert.Equal(1, back.Clicks);
        Assert.Same(shade.GetComponent<Image>(), ui.Engine.UI.Raycast(new Vector2(500, 450)));
    }
}
