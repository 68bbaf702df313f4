/*
 * Checks the player-adjustable interface scale: its limits, its effect on widget rectangles, the
 * cap a canvas can set and its start value from the settings. The screen equals the reference
 * size, so the canvas's own factor is 1.
 */
using System.Numerics;
using Skyrail.Platform.Loop;
using Skyrail.Platform.Storage;
using Skyrail.Platform.Tests.Support;

namespace Skyrail.Platform.Tests.UI;

public sealed class InterfaceScaleTests
{
    /// <summary>
    /// Requests are held between 0.75 and 1.5. Asking for 3 gives 1.5, so the corner widget moves
    /// to (30, 30) and measures 150 by 60.
    /// </summary>
    [Theory]
    [InlineData(0.75f, 0.75f)]
    [InlineData(1.5f, 1.5f)]
    [InlineData(3f, 1.5f)]
    [InlineData(0.1f, 0.75f)]
    public void The_interface_scale_grows_every_widget_from_its_anchor(float asked, float used)
    {
        using var scene = new UiScene();
        var rect = scene.Rect("Corner", Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(20, 20), new Vector2(100, 40));
        scene.Engine.UI.InterfaceScale = asked;
        var box = rect.ScreenRect;
        Assert.Equal(new Vector4(20 * used, 20 * used, 100 * used, 40 * used), new Vector4(box.X, box.Y, box.Width, box.Height));
    }

    [Fact]
    public void A_canvas_with_a_fit_size_grows_only_as_far_as_it_still_fits()
    {
        using var scene = new UiScene();
        // The screen holds 960×600 at most min(1280 / 960, 720 / 600) = 1.2 times, so 1.5 is cut
        // to 1.2 while 0.75 passes unchanged.
        scene.Canvas.FitSize = new Vector2(960, 600);
        scene.Engine.UI.InterfaceScale = 1.5f;
        Assert.Equal(1.2f, scene.Canvas.ScaleFactor, 4);
        scene.Engine.UI.InterfaceScale = 0.75f;
        Assert.Equal(0.75f, scene.Canvas.ScaleFactor, 4);
    }

    [Fact]
    public void The_engine_takes_the_stored_interface_scale_when_built()
    {
        var store = new MemorySettingsStore();
        // The setting is a whole percentage, and must be stored before the engine is built.
        store.SetInt("interfaceScale", 125);
        var engine = new Engine(new EngineOptions { Settings = store });
        Assert.Equal(1.25f, engine.UI.InterfaceScale);
        engine.Physics.Dispose();
    }
}
