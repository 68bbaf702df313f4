namespace Skyrail.Platform.Audio;

/// <summary>A sound device the mixer plays through. Without one, sounds are recorded and timed but not heard.</summary>
public interface IAudioOutput
{
    /// <summary>Opens the device for <see cref="AudioMixer.SampleRate"/> stereo; answers why it cannot, in a few words, or null when it is ready.</summary>
    string? Open();

    /// <summary>Called once a frame: hands the device as much of the mix as it wants now.</summary>
    void Pump(AudioMixer mixer);
}
