namespace Skyrail.Platform.Audio;

/// <summary>One named sound: mono samples at <see cref="AudioMixer.SampleRate"/>, its group, loudness and voice limit.</summary>
public sealed class SoundClip
{
    public SoundClip(string name, AudioGroup group, float[] samples, int maxVoices, bool loop = false)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(samples);
        if (samples.Length == 0)
        {
            throw new ArgumentException($"sound \"{name}\" has no samples", nameof(samples));
        }

        ArgumentOutOfRangeException.ThrowIfLessThan(maxVoices, 1);
        Name = name;
        Group = group;
        Samples = samples;
        MaxVoices = maxVoices;
        Loop = loop;
    }

    public string Name { get; }

    public AudioGroup Group { get; }

    /// <summary>Mono samples in [-1, 1].</summary>
    public float[] Samples { get; }

    /// <summary>How many copies of this sound may play at once; a new one beyond it cuts the oldest.</summary>
    public int MaxVoices { get; }

    /// <summary>Plays round and round until stopped (the ambient beds).</summary>
    public bool Loop { get; }

    public double Duration => Samples.Length / (double)AudioMixer.SampleRate;
}
