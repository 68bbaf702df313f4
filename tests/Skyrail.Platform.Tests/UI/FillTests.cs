/*
 * Checks the two ways a fill amount is kept from 0 to 1: a value set in code is clamped without an
 * error, while one authored in a content file makes loading fail.
 */
using Skyrail.Platform.Content;
using Skyrail.Platform.Tests.Content;
using Skyrail.Platform.UI;

namespace Skyrail.Platform.Tests.UI;

public class FillTests
{
    /// <summary>
    /// NaN needs its own row because it compares false with both bounds, so a plain clamp would let
    /// it through; here it becomes 0.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 0.25f)]
    [InlineData(0f, 0f)]
    [InlineData(1f, 1f)]
    [InlineData(-0.1f, 0f)]
    [InlineData(1.5f, 1f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(float.PositiveInfinity, 1f)]
    [InlineData(float.NegativeInfinity, 0f)]
    public void A_fill_amount_stays_within_0_and_1(float set, float shown)
    {
        var image = new Image { FillAmount = set };
        Assert.Equal(shown, image.FillAmount);
    }

    /// <summary>
    /// Index 1 in the expected path is the Image, after the RectTransform.
    /// </summary>
    [Theory]
    [InlineData("1.5", "expected a number from 0 to 1, found 1.5")]
    [InlineData("-0.1", "expected a number from 0 to 1, found -0.1")]
    public void An_authored_fill_outside_0_and_1_is_refused_with_its_path(string value, string problem)
    {
        using var folder = new ContentFolder().Write("prefabs/Bar.json", $$"""
            { "name": "Bar", "components": [ { "type": "RectTransform" }, { "type": "Image", "imageType": "Filled", "fillAmount": {{value}} } ] }
            """);

        var error = Assert.Throws<ContentException>(folder.Load);

        Assert.Equal(new[] { "prefabs/Bar.json: $.components[1].fillAmount: " + problem }, error.Problems);
    }
}
