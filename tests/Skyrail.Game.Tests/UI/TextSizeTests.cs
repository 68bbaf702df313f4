using Skyrail.Game.Tests.Support;
using Skyrail.Platform.UI;

namespace Skyrail.Game.Tests.UI;

[Collection(GameStatics.Name)]
public class TextSizeTests
{
    [Fact]
    public void Every_shipped_label_is_at_least_18_pixels_tall_at_1280_by_720_and_grows_with_the_interface_scale()
    {
        using var game = ShippedGame.Start(seed: 1, currentLevel: 1);
        game.Engine.RunFrames(3);
        var labels = game.Engine.FindObjectsOfType<TextLabel>(includeInactive: true);
        Assert.NotEmpty(labels);
        Assert.All(labels, l => Assert.True(l.FontSize * l.RectTransform!.Scale >= 18f, $"{l.GameObject.Name}: {l.FontSize * l.RectTransform.Scale} px"));

        // Larger, as far as the whole layout still fits the 16:9 screen; the start screen's title stays on it.
        game.Engine.UI.InterfaceScale = 1.5f;
        var grown = labels[0].RectTransform!.Scale;
        Assert.InRange(grown, 1.15f, 1.5f);
        Assert.All(labels, l => Assert.True(l.FontSize * l.RectTransform!.Scale >= 18f * grown, $"{l.GameObject.Name} at 150%"));
        Assert.All(game.Engine.FindObjectsOfType<RectTransform>(), r =>
        {
            var box = r.ScreenRect;
            Assert.True(box.X >= -0.5f && box.Y >= -0.5f && box.XMax <= 1280.5f && box.YMax <= 720.5f, $"{r.GameObject.Name} {box} leaves the screen");
        });
        var bars = game.Engine.FindObjectsOfType<RectTransform>().Where(r => r.GameObject.Name is "Hull Bar" or "City Bar").Select(r => r.ScreenRect).ToList();
        Assert.Equal(2, bars.Count);
        Assert.True(bars[0].XMax <= bars[1].X || bars[1].XMax <= bars[0].X, $"the bars {bars[0]} and {bars[1]} overlap");
    }
}
