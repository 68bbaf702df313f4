using Skyrail.Platform.Rendering;

namespace Skyrail.Platform.Tests.Rendering;

public class AutoQualityTests
{
    private const float Refresh = 1f / 60f;

    /// <summary>Feeds each tried quality frames of its time (ms) until a pick, with a slow first frame and one spike a trial.</summary>
    private static AutoQuality Run(float highMs, float mediumMs, float lowMs)
    {
        var auto = new AutoQuality(Refresh);
        for (var frame = 0; auto.Picked is null && frame < 1000; frame++)
        {
            var ms = auto.Current switch
            {
                RenderQuality.High => highMs,
                RenderQuality.Medium => mediumMs,
                _ => lowMs,
            };
            // Settling frames compile shaders; one frame in a trial stalls. Neither may decide.
            var inTrial = frame % (AutoQuality.SettleFrames + AutoQuality.TrialFrames);
            auto.Record((inTrial < 2 ? 200f : inTrial == 20 ? 90f : ms) / 1000f);
        }

        return auto;
    }

    [Theory]
    [InlineData(9f, 7f, 5f, RenderQuality.High)]
    [InlineData(16.9f, 9f, 5f, RenderQuality.High)]   // a vsynced frame that kept up takes about one refresh
    [InlineData(33.3f, 16.7f, 5f, RenderQuality.Medium)] // missing the refresh makes a vsynced frame take two
    [InlineData(40f, 25f, 12f, RenderQuality.Low)]
    [InlineData(60f, 40f, 30f, RenderQuality.Off)]
    public void Auto_keeps_the_highest_quality_whose_median_frame_fits_the_refresh(float high, float medium, float low, RenderQuality expected)
    {
        var auto = Run(high, medium, low);
        Assert.Equal(expected, auto.Picked);
        Assert.Equal(expected, auto.Current);
        // Every quality it measured and passed over missed the refresh: it never picks one whose median missed.
        foreach (var median in auto.Medians.Take(auto.Medians.Count - (expected == RenderQuality.Off ? 0 : 1)))
        {
            Assert.True(median > Refresh * AutoQuality.Slack, $"passed over a median of {median * 1000f} ms");
        }
    }

    [Fact]
    public void Once_picked_later_frames_change_nothing()
    {
        var auto = Run(30f, 8f, 5f);
        Assert.Equal(RenderQuality.Medium, auto.Picked);
        for (var i = 0; i < 200; i++)
        {
            auto.Record(0.5f);
        }

        Assert.Equal(RenderQuality.Medium, auto.Current);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    public void A_refresh_that_is_no_time_is_refused(float refresh) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => new AutoQuality(refresh));
}
