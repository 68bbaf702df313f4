namespace Skyrail.Platform.Rendering;

/// <summary>
/// Picks the quality <see cref="RenderQuality.Auto"/> stands for on this machine: it tries high, then medium, then
/// low, each for a run of frames after a few left to settle, and keeps the first whose median frame fits the
/// display's refresh. A frame that waits for the display (vertical sync) takes about one refresh even when the work
/// is far shorter, so a frame up to an eighth over it still counts as fitting; one that misses takes two. When none
/// fits, off. Fed with measured frame times by the window; it measures nothing itself.
/// </summary>
public sealed class AutoQuality
{
    /// <summary>Frames drawn at a tried quality before its frames count: its shaders compile and buffers grow.</summary>
    public const int SettleFrames = 8;

    /// <summary>Frames measured at each tried quality.</summary>
    public const int TrialFrames = 24;

    /// <summary>How far over the refresh a median frame may be and still fit.</summary>
    public const float Slack = 1.125f;

    private static readonly RenderQuality[] Order = [RenderQuality.High, RenderQuality.Medium, RenderQuality.Low];

    private readonly float[] trial = new float[TrialFrames];
    private readonly float budget;
    private int tried;
    private int frames;

    /// <param name="refreshSeconds">The display's refresh interval (1/60 s for a 60 Hz display).</param>
    public AutoQuality(float refreshSeconds)
    {
        if (!(refreshSeconds > 0) || float.IsInfinity(refreshSeconds))
        {
            throw new ArgumentOutOfRangeException(nameof(refreshSeconds), refreshSeconds, "the refresh interval must be a positive number of seconds");
        }

        budget = refreshSeconds * Slack;
    }

    /// <summary>The quality to draw the next frame at: the one being tried, or the one picked.</summary>
    public RenderQuality Current => Picked ?? Order[tried];

    /// <summary>The quality picked, once the trials are over.</summary>
    public RenderQuality? Picked { get; private set; }

    /// <summary>The median frame time measured at each quality tried so far (seconds), highest quality first.</summary>
    public IReadOnlyList<float> Medians => medians;

    private readonly List<float> medians = [];

    /// <summary>Counts one frame drawn at <see cref="Current"/> that took <paramref name="seconds"/>.</summary>
    public void Record(float seconds)
    {
        if (Picked is not null)
        {
            return;
        }

        frames++;
        if (frames <= SettleFrames)
        {
            return;
        }

        trial[frames - SettleFrames - 1] = seconds;
        if (frames < SettleFrames + TrialFrames)
        {
            return;
        }

        Array.Sort(trial);
        var median = (trial[(TrialFrames - 1) / 2] + trial[TrialFrames / 2]) / 2f;
        medians.Add(median);
        frames = 0;
        if (median <= budget)
        {
            Picked = Order[tried];
        }
        else if (++tried == Order.Length)
        {
            Picked = RenderQuality.Off;
            tried = Order.Length - 1;
        }
    }
}
