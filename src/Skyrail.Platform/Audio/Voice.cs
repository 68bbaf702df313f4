namespace Skyrail.Platform.Audio;

/// <summary>One sound playing in the mixer: where it is in its clip, how loud on each side, and which request started it.</summary>
internal struct Voice
{
    public SoundClip? Clip;
    public int Position;
    public float Left;
    public float Right;
    public long Sequence;

    /// <summary>Samples left of the short fade of a voice that was cut; 0 while it plays normally.</summary>
    public int Release;

    public readonly bool Active => Clip is not null;

    public readonly bool Cut => Release > 0;
}
