using System.Numerics;
using Skyrail.Platform.Loop;
using Skyrail.Platform.Scene;

namespace Skyrail.Platform.Audio;

/// <summary>
/// The sounds of one engine. The game asks for a named sound at a world point or on the interface; each request is
/// recorded (<see cref="Played"/>) and started in the <see cref="Mixer"/>, which a device plays when one is attached.
/// Without a device the voices still run on game time, so limits and lengths behave as they would be heard.
/// </summary>
public sealed class AudioService
{
    // The record keeps the latest requests; older ones are dropped half at a time so a long run stays bounded.
    private const int RecordLimit = 8192;

    // Distance at which a world sound is heard at half its loudness.
    private const float HalfDistance = 25f;

    // How far a sound at the listener's side leans into that ear.
    private const float PanWidth = 0.7f;

    private readonly Engine engine;
    // Room for the whole record from the start, so a long fight never grows it.
    private readonly List<PlayedSound> played = new(RecordLimit);
    private IAudioOutput? output;
    private SoundClip? ambient;
    private double owedSamples;
    private long sequence;

    internal AudioService(Engine engine)
    {
        this.engine = engine;
    }

    public AudioMixer Mixer { get; } = new();

    /// <summary>Every request so far in the order made (the latest <c>8192</c> of a long run).</summary>
    public IReadOnlyList<PlayedSound> Played => played;

    /// <summary>A device is playing the mix.</summary>
    public bool Audible => output is not null;

    /// <summary>The ambient bed playing now, if any.</summary>
    public string? Ambient => ambient?.Name;

    public float GetVolume(AudioGroup group) => Mixer.GetVolume(group);

    /// <summary>Sets a group's volume in [0, 1]; it applies to what is playing at once.</summary>
    public void SetVolume(AudioGroup group, float volume) => Mixer.SetVolume(group, volume);

    /// <summary>
    /// Plays through <paramref name="device"/> from now on. A device that cannot open leaves the game silent, said in
    /// one warning; answers whether it opened.
    /// </summary>
    public bool Attach(IAudioOutput device)
    {
        ArgumentNullException.ThrowIfNull(device);
        // The sounds are made before the first shot (a long pause on the main thread), on a worker while the device opens.
        StockSounds.Prepare();
        var problem = device.Open();
        if (problem is not null)
        {
            engine.Log.Warning($"no audio device ({problem}): the game plays silently");
            return false;
        }

        output = device;
        return true;
    }

    /// <summary>
    /// Plays a world sound heard from the main camera: quieter far away, leaning to the side it is on. With
    /// <paramref name="when"/> false nothing plays (a hook whose event can repeat plays on its first time only).
    /// </summary>
    public void Play(string name, Vector3 position, bool when = true)
    {
        var clip = Clip(name);
        if (!when)
        {
            return;
        }

        var (gain, pan) = Placement(position);
        Start(clip, gain, pan, position);
    }

    /// <summary>Plays a sound of the interface: full loudness, in the middle; nothing with <paramref name="when"/> false.</summary>
    public void PlayInterface(string name, bool when = true)
    {
        var clip = Clip(name);
        if (when)
        {
            Start(clip, 1f, 0f, null);
        }
    }

    /// <summary>Starts the looping bed of <paramref name="place"/>, replacing the one playing; the same bed goes on unbroken.</summary>
    public void PlayAmbient(PlaceKind place)
    {
        var clip = Clip(SoundNames.Ambient(place));
        if (clip == ambient)
        {
            return;
        }

        StopAmbient();
        ambient = clip;
        Start(clip, 1f, 0f, null);
    }

    /// <summary>Stops the ambient bed <paramref name="place"/> when it is the one playing.</summary>
    public void StopAmbient(PlaceKind place)
    {
        if (ambient is not null && ambient.Name == SoundNames.Ambient(place))
        {
            StopAmbient();
        }
    }

    public void StopAmbient()
    {
        if (ambient is not null)
        {
            Mixer.Stop(ambient);
            ambient = null;
        }
    }

    /// <summary>Voices of <paramref name="name"/> playing now.</summary>
    public int CountPlaying(string name) => Mixer.CountPlaying(Clip(name));

    /// <summary>End of a frame: the device takes its share of the mix, or without one the voices move on by the frame's time.</summary>
    internal void EndFrame(float deltaTime)
    {
        if (output is not null)
        {
            output.Pump(Mixer);
            return;
        }

        owedSamples += deltaTime * (double)AudioMixer.SampleRate;
        var frames = (int)owedSamples;
        owedSamples -= frames;
        if (frames > 0)
        {
            Mixer.Advance(frames);
        }
    }

    private static SoundClip Clip(string name) =>
        StockSounds.Find(name) ?? throw new ArgumentException($"no sound named \"{name}\"", nameof(name));

    private void Start(SoundClip clip, float gain, float pan, Vector3? position)
    {
        if (played.Count >= RecordLimit)
        {
            played.RemoveRange(0, RecordLimit / 2);
        }

        var time = engine.Time;
        played.Add(new PlayedSound(++sequence, clip.Name, clip.Group, position, time.FrameCount, time.TimeSinceStartPrecise));
        Mixer.Start(clip, gain, pan, sequence);
    }

    private (float Gain, float Pan) Placement(Vector3 position)
    {
        var camera = engine.Rendering.MainCamera;
        if (camera.IsAbsent())
        {
            return (1f, 0f);
        }

        var listener = camera.Transform;
        var offset = position - listener.Position;
        var distance = offset.Length();
        if (!float.IsFinite(distance))
        {
            return (0f, 0f);
        }

        var gain = HalfDistance / (HalfDistance + distance);
        var pan = distance > 1e-4f ? Vector3.Dot(offset / distance, listener.Right) * PanWidth : 0f;
        return (gain, pan);
    }
}
