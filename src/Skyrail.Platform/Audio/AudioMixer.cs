namespace Skyrail.Platform.Audio;

/// <summary>
/// Mixes the playing voices into interleaved stereo floats. Each sound has a voice limit: one more cuts its oldest
/// voice (a few milliseconds of fade, not a click). The sum passes a soft limiter, so many shots at once get
/// louder less and less instead of clipping. Allocates nothing once built.
/// </summary>
public sealed class AudioMixer
{
    public const int SampleRate = 44100;

    /// <summary>Voices the mixer holds at once; beyond it the oldest of all is cut.</summary>
    public const int Capacity = 96;

    // Fade of a cut voice: 3 ms.
    private const int ReleaseSamples = 128;

    // Below this the limiter passes the mix unchanged; above it the mix bends smoothly towards full scale.
    private const float Knee = 0.6f;

    private readonly Voice[] voices = new Voice[Capacity];
    private readonly float[] groupVolume = [1f, 1f, 1f];
    private float envelope;

    /// <summary>Loudness of the whole mix before the limiter.</summary>
    public float MasterGain { get; set; } = 0.8f;

    /// <summary>Voices playing now, those fading after a cut among them.</summary>
    public int ActiveVoices
    {
        get
        {
            var n = 0;
            for (var i = 0; i < voices.Length; i++)
            {
                n += voices[i].Active ? 1 : 0;
            }

            return n;
        }
    }

    public float GetVolume(AudioGroup group) => groupVolume[(int)group];

    public void SetVolume(AudioGroup group, float volume) => groupVolume[(int)group] = Math.Clamp(float.IsFinite(volume) ? volume : 0f, 0f, 1f);

    /// <summary>Starts <paramref name="clip"/> with a gain and a pan in [-1 left, 1 right]; answers the sequence of the voice it cut, or 0.</summary>
    public long Start(SoundClip clip, float gain, float pan, long sequence)
    {
        ArgumentNullException.ThrowIfNull(clip);
        long cut = 0;
        if (CountPlaying(clip) >= clip.MaxVoices)
        {
            cut = CutOldest(clip);
        }

        var slot = FreeSlot();
        if (slot < 0)
        {
            cut = CutOldest(null);
            slot = FreeSlot();
            if (slot < 0)
            {
                // Every slot is fading out; the oldest of them ends at once.
                slot = Oldest(null, includeCut: true);
            }
        }

        // An equal-power pan keeps a sound as loud in the middle as at one side.
        var angle = (Math.Clamp(pan, -1f, 1f) + 1f) * MathF.PI / 4f;
        voices[slot] = new Voice
        {
            Clip = clip,
            Position = 0,
            Left = gain * MathF.Cos(angle),
            Right = gain * MathF.Sin(angle),
            Sequence = sequence,
        };
        return cut;
    }

    /// <summary>Cuts every voice of <paramref name="clip"/>.</summary>
    public void Stop(SoundClip clip)
    {
        for (var i = 0; i < voices.Length; i++)
        {
            if (voices[i].Clip == clip && !voices[i].Cut)
            {
                voices[i].Release = ReleaseSamples;
            }
        }
    }

    /// <summary>Voices of <paramref name="clip"/> still playing (not fading after a cut).</summary>
    public int CountPlaying(SoundClip clip)
    {
        var n = 0;
        for (var i = 0; i < voices.Length; i++)
        {
            if (voices[i].Clip == clip && !voices[i].Cut)
            {
                n++;
            }
        }

        return n;
    }

    /// <summary>Adds the request sequences of the voices playing now (not fading after a cut), oldest first.</summary>
    public void CopyPlaying(List<long> sequences)
    {
        ArgumentNullException.ThrowIfNull(sequences);
        sequences.Clear();
        for (var i = 0; i < voices.Length; i++)
        {
            if (voices[i].Active && !voices[i].Cut)
            {
                sequences.Add(voices[i].Sequence);
            }
        }

        sequences.Sort();
    }

    /// <summary>Moves every voice on by <paramref name="frames"/> samples without producing sound (no device to hear it).</summary>
    public void Advance(int frames)
    {
        for (var i = 0; i < voices.Length; i++)
        {
            ref var v = ref voices[i];
            if (!v.Active)
            {
                continue;
            }

            if (v.Cut)
            {
                v.Release -= frames;
                if (v.Release <= 0)
                {
                    v = default;
                }

                continue;
            }

            v.Position += frames;
            var length = v.Clip!.Samples.Length;
            if (v.Position >= length)
            {
                if (v.Clip.Loop)
                {
                    v.Position %= length;
                }
                else
                {
                    v = default;
                }
            }
        }
    }

    /// <summary>Writes the next <c>output.Length / 2</c> stereo frames (left, right, left, ...) and moves the voices on.</summary>
    public void Mix(Span<float> output)
    {
        output.Clear();
        var frames = output.Length / 2;
        for (var i = 0; i < voices.Length; i++)
        {
            ref var v = ref voices[i];
            if (v.Active)
            {
                MixVoice(ref v, output, frames);
            }
        }

        Limit(output);
    }

    private void MixVoice(ref Voice v, Span<float> output, int frames)
    {
        var clip = v.Clip!;
        var samples = clip.Samples;
        var volume = groupVolume[(int)clip.Group] * MasterGain;
        var left = v.Left * volume;
        var right = v.Right * volume;
        var position = v.Position;
        var release = v.Release;
        for (var f = 0; f < frames; f++)
        {
            if (position >= samples.Length)
            {
                if (!clip.Loop)
                {
                    v = default;
                    return;
                }

                position = 0;
            }

            var s = samples[position++];
            if (release > 0)
            {
                s *= release / (float)ReleaseSamples;
                if (--release == 0)
                {
                    v = default;
                    return;
                }
            }

            output[2 * f] += s * left;
            output[(2 * f) + 1] += s * right;
        }

        v.Position = position;
        v.Release = release;
    }

    /// <summary>
    /// A peak follower (instant attack, slow release) turns the whole mix down while it runs hot, and a soft knee
    /// bends what is left above <see cref="Knee"/> below full scale: no sample ever leaves [-1, 1].
    /// </summary>
    private void Limit(Span<float> output)
    {
        // Release of the follower: about 0.2 s to recover.
        const float release = 0.99989f;
        var env = envelope;
        for (var i = 0; i + 1 < output.Length; i += 2)
        {
            var peak = Math.Max(Math.Abs(output[i]), Math.Abs(output[i + 1]));
            env = peak > env ? peak : env * release;
            var gain = env > 1f ? 1f / env : 1f;
            output[i] = Soft(output[i] * gain);
            output[i + 1] = Soft(output[i + 1] * gain);
        }

        envelope = env;
    }

    private static float Soft(float x)
    {
        var a = Math.Abs(x);
        if (a <= Knee)
        {
            return x;
        }

        var bent = Knee + ((1f - Knee) * MathF.Tanh((a - Knee) / (1f - Knee)));
        return x < 0 ? -bent : bent;
    }

    private int FreeSlot()
    {
        for (var i = 0; i < voices.Length; i++)
        {
            if (!voices[i].Active)
            {
                return i;
            }
        }

        return -1;
    }

    private long CutOldest(SoundClip? clip)
    {
        var oldest = Oldest(clip, includeCut: false);
        if (oldest < 0)
        {
            return 0;
        }

        voices[oldest].Release = ReleaseSamples;
        return voices[oldest].Sequence;
    }

    private int Oldest(SoundClip? clip, bool includeCut)
    {
        var found = -1;
        for (var i = 0; i < voices.Length; i++)
        {
            ref var v = ref voices[i];
            if (v.Active && (clip is null || v.Clip == clip) && (includeCut || !v.Cut)
                && (found < 0 || v.Sequence < voices[found].Sequence))
            {
                found = i;
            }
        }

        return found;
    }
}
