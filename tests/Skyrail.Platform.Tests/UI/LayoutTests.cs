/*
 * Checks where UI rectangles land in screen pixels for a chosen screen size. The expected numbers
 * come from a 1280 by 720 reference layout multiplied by one scale. Each test builds and disposes
 * its own UiScene, places widgets in it, and compares ScreenRect or Position rounded to
 * thousandths.
 */
using System.Numerics;
using Skyrail.Platform.Tests.Support;
using Skyrail.Platform.UI;

namespace Skyrail.Platform.Tests.UI;

public class LayoutTests
{
    // screen, blend, anchors, pivot, position and size in reference pixels → rectangle in screen pixels (bottom-left).
    [Theory]
    [InlineData(1280, 720, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0, 0, 100, 50, 590, 335, 100, 50)]
    [InlineData(1920, 1080, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0, 0, 100, 50, 885, 502.5f, 150, 75)]
    [InlineData(1920, 1080, 0.5f, 0, 0, 0, 0, 0, 0, 20, 30, 200, 40, 30, 45, 300, 60)]
    [InlineData(1920, 1080, 0.5f, 1, 1, 1, 1, 1, 1, -20, -30, 200, 40, 1590, 975, 300, 60)]
    [InlineData(2560, 1440, 0.5f, 0, 0, 1, 0, 0.5f, 0, 0, 10, -40, 60, 40, 20, 2480, 120)]
    [InlineData(2560, 720, 1f, 0, 0, 0, 0, 0.5f, 0.5f, 1280, 360, 100, 100, 1230, 310, 100, 100)]
    [InlineData(2560, 720, 0f, 0, 0, 0, 0, 0.5f, 0.5f, 640, 180, 100, 100, 1180, 260, 200, 200)]
    [InlineData(640, 360, 0.5f, 0, 1, 0, 1, 0, 1, 10, -10, 300, 80, 5, 315, 150, 40)]
    public void A_widget_is_laid_out_from_its_anchors_pivot_position_and_size_scaled_to_the_screen(
        int width, int height, float match,
        float minX, float minY, float maxX, float maxY, float pivotX, float pivotY,
        float x, float y, float w, float h,
        float rx, float ry, float rw, float rh)
    {
        // At 2560 by 720 the match value decides the scale: 1 takes the height ratio, 720/720 = 1,
        // and 0 the width ratio, 2560/1280 = 2. With stretched anchors the size adds to the anchor
        // span: (1280 - 40) * 2 = 2480.
        using var ui = new UiScene(width, height, match);
        var rect = ui.Rect("Widget", new(minX, minY), new(maxX, maxY), new(pivotX, pivotY), new(x, y), new(w, h));

        Assert.Equal(new UIRect(rx, ry, rw, rh), Rounded(rect.ScreenRect));
    }

    [Fact]
    public void A_child_is_laid_out_in_its_parent_and_both_follow_a_resize()
    {
        using var ui = new UiScene(1920, 1080);
        var panel = ui.Rect("Panel", Vector2.Zero, Vector2.Zero, Vector2.Zero, new(100, 100), new(400, 200));
        // The child's top right is pinned to the panel's, at (500, 300), so it starts at (450,
        // 250), or (675, 375) at scale 1.5.
        var corner = ui.Rect("Corner", Vector2.One, Vector2.One, Vector2.One, Vector2.Zero, new(50, 50), panel.Transform);
        Assert.Equal((new UIRect(150, 150, 600, 300), new UIRect(675, 375, 75, 75)), (Rounded(panel.ScreenRect), Rounded(corner.ScreenRect)));

        // The window goes back to the reference size: the same layout, one reference pixel a pixel.
        ui.Input.ScreenWidth = 1280;
        ui.Input.ScreenHeight = 720;
        ui.Engine.Step();

        Assert.Equal((new UIRect(100, 100, 400, 200), new UIRect(450, 250, 50, 50)), (Rounded(panel.ScreenRect), Rounded(corner.ScreenRect)));
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void Setting_a_widgets_screen_position_puts_its_pivot_there_whatever_its_anchors(int width, int height)
    {
        using var ui = new UiScene(width, height);
        var reticle = ui.Rect("Reticle", Vector2.One, Vector2.One, new(0.5f), new(-300, -200), new(64, 64));

        reticle.Position = new Vector3(100, 200, 0);

        // Both cases are 16:9, so height alone gives the scale; at 1080 it is 1.5 and the widget
        // spans 96 pixels, x from 52 to 148.
        var scale = height / 720f;
        Assert.Equal(new Vector3(100, 200, 0), Rounded(reticle.Position));
        Assert.Equal(new UIRect(100 - 32 * scale, 200 - 32 * scale, 64 * scale, 64 * scale), Rounded(reticle.ScreenRect));
        // This reads the position and writes it back, so it reaches 130 only if getter and setter
        // use the same units.
        reticle.Position += new Vector3(30, 0, 0);
        Assert.Equal(130f, reticle.Position.X, 3);
    }

    private static UIRect Rounded(UIRect r) => new(R(r.X), R(r.Y), R(r.Width), R(r.Height));

    private static Vector3 Rounded(Vector3 v) => new(R(v.X), R(v.Y), R(v.Z));

    /// <summary>
    /// Keeps three decimals, so float error from scaling does not break the exact comparisons.
    /// </summary>
    private static float R(float value) => MathF.Round(value * 1000f) / 1000f;
}
