namespace Skyrail.Platform.Animation;

/// <summary>A state with its tracks indexed by the controller's target list (none where it has no track).</summary>
internal sealed class CompiledState
{
    public CompiledState(string name, float duration, bool loop, CompiledTrack?[] trackByTarget)
    {
        Name = name;
        Duration = duration;
        Loop = loop;
        TrackByTarget = trackByTarget;
    }

    public string Name { get; }

    public float Duration { get; }

    public bool Loop { get; }

    public CompiledTrack?[] TrackByTarget { get; }

    /// <summary>The time within one pass that the pose shows: repeating states wrap, others hold at the ends.</summary>
    public float PoseTime(float normalizedTime)
    {
        if (!Loop)
        {
            return Math.Clamp(normalizedTime, 0f, 1f);
        }

        var t = normalizedTime - MathF.Floor(normalizedTime);
        return t;
    }

    public void Sample(int target, float normalizedTime, out PoseOffset offset)
    {
        if (TrackByTarget[target] is { } track)
        {
            track.Sample(PoseTime(normalizedTime), out offset);
        }
        else
        {
            offset = PoseOffset.Rest;
        }
    }
}
