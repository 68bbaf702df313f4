/*
 * Starts the shipped game and checks label sizes on screen, font size times transform scale, first
 * as started and then with the interface scale at 1.5. Inactive labels are included, so text on
 * hidden screens counts too.
 */
using Skyrail.Game.Tests.Support;
using Skyrail.Platform.UI;

namespace Skyrail.Game.Tests.UI;

[Collection(GameStatics.Name)]
public class TextSizeTests
{
    [Fact]
    public void Every_shipped_label_is_at_least_18_pixels_tall_at_1280_by_720_and_grows_by_the_whole_interface_scale()
    {
        using var game = ShippedGame.Start(seed: 1, currentLevel: 1);
        game.Engine.RunFrames(3);
        var labels = game.Engine.FindObjectsOfType<TextLabel>(includeInactive: true);
        // Assert.All passes on an empty list, so a search that finds nothing has to fail here.
        Assert.NotEmpty(labels);
        Assert.All(labels, l => Assert.True(l.FontSize * l.RectTransform!.Scale >= 18f, $"{l.GameObject.Name}: {l.FontSize * l.RectTransform.Scale} px"));

        // The whole interface scale, every label alike (the screens' fit is InterfaceFitTests' table).
        game.Engine.UI.InterfaceScale = 1.5f;
        // A font size of 18 must now measure 27, compared to three decimals.
        Assert.All(labels, l => Assert.Equal(1.5f * l.FontSize, l.FontSize * l.RectTransform!.Scale, 3));
    }
}
