using Skyrail.Platform.Content;

namespace Skyrail.Platform.Animation;

/// <summary>A named pose animation of a controller: how long one pass lasts, whether it repeats, and its tracks.</summary>
public sealed class AnimatorState
{
    private string name = string.Empty;
    // Each frame's time in the state is divided by it: a tiny length runs that past what a float holds.
    [Range(ContentLimits.LeastSeconds, ContentLimits.Seconds)]
    private float duration = 1f;
    private bool loop;
    private List<PoseTrack> tracks = new();

    public string Name
    {
        get => name;
        set => name = value ?? string.Empty;
    }

    /// <summary>Seconds of one pass at playback speed 1.</summary>
    public float Duration
    {
        get => duration;
        set => duration = value;
    }

    /// <summary>Repeats from the start; otherwise holds its last pose once done.</summary>
    public bool Loop
    {
        get => loop;
        set => loop = value;
    }

    /// <summary>Transforms that no track of the state names go back to their rest pose.</summary>
    public List<PoseTrack> Tracks
    {
        get => tracks;
        set => tracks = value ?? new List<PoseTrack>();
    }
}
