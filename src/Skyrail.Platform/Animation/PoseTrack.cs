namespace Skyrail.Platform.Animation;

/// <summary>The keyed offsets of one transform in one state, interpolated linearly between keys.</summary>
public sealed class PoseTrack
{
    private string target = string.Empty;
    private List<PoseKey> keys = new();

    /// <summary>
    /// Path from the animator's object to the transform, by child names joined with "/" ("Barrel", "Mount/Barrel");
    /// empty for the animator's own object.
    /// </summary>
    public string Target
    {
        get => target;
        set => target = value ?? string.Empty;
    }

    /// <summary>Keys in rising time; before the first and after the last the nearest key holds.</summary>
    public List<PoseKey> Keys
    {
        get => keys;
        set => keys = value ?? new List<PoseKey>();
    }
}
