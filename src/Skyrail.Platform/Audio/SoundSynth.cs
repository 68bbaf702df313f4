namespace Skyrail.Platform.Audio;

/// <summary>
/// The building blocks the stock sounds are made of: seeded noise, tones with a gliding pitch, envelopes and a
/// low-pass filter whose cut-off sweeps. Everything is computed, so the same code makes the same samples.
/// </summary>
public sealed class SoundSynth
{
    private uint noise;

    public SoundSynth(uint seed) => noise = seed == 0 ? 0x9E3779B9u : seed;

    public static int Length(double seconds) => Math.Max(1, (int)Math.Round(seconds * AudioMixer.SampleRate));

    /// <summary>White noise in [-1, 1].</summary>
    public float Noise()
    {
        noise ^= noise << 13;
        noise ^= noise >> 17;
        noise ^= noise << 5;
        return (noise / (float)uint.MaxValue * 2f) - 1f;
    }

    /// <summary>Adds noise shaped by an attack-decay envelope and a low-pass cut-off gliding from <paramref name="fromHz"/> to <paramref name="toHz"/>.</summary>
    public void NoiseBurst(float[] into, double start, double attack, double decay, float gain, double fromHz, double toHz, double length = double.NaN)
    {
        var first = (int)(start * AudioMixer.SampleRate);
        var count = double.IsNaN(length) ? Length(attack + (decay * 6)) : Length(length);
        var low = 0f;
        var low2 = 0f;
        for (var i = 0; i < count && first + i < into.Length; i++)
        {
            var t = i / (double)AudioMixer.SampleRate;
            var progress = i / (double)count;
            var cutoff = fromHz * Math.Pow(toHz / fromHz, progress);
            var a = (float)(1 - Math.Exp(-2 * Math.PI * cutoff / AudioMixer.SampleRate));
            low += a * (Noise() - low);
            low2 += a * (low - low2);
            into[first + i] += low2 * gain * Envelope(t, attack, decay);
        }
    }

    /// <summary>Adds a sine (with a little of its octave) whose pitch glides exponentially, under an attack-decay envelope.</summary>
    public static void Tone(float[] into, double start, double length, double fromHz, double toHz, double attack, double decay, float gain, float octave = 0f)
    {
        var first = (int)(start * AudioMixer.SampleRate);
        var count = Length(length);
        var phase = 0.0;
        for (var i = 0; i < count && first + i < into.Length; i++)
        {
            var t = i / (double)AudioMixer.SampleRate;
            var hz = fromHz * Math.Pow(toHz / fromHz, i / (double)count);
            phase += 2 * Math.PI * hz / AudioMixer.SampleRate;
            var s = Math.Sin(phase) + (octave * Math.Sin(2 * phase));
            into[first + i] += (float)s * gain * Envelope(t, attack, decay) * Fade(i, count);
        }
    }

    /// <summary>Rises linearly over <paramref name="attack"/> seconds, then falls away exponentially with time constant <paramref name="decay"/>.</summary>
    public static float Envelope(double t, double attack, double decay)
    {
        if (t < attack)
        {
            return (float)(t / attack);
        }

        return decay <= 0 ? 1f : (float)Math.Exp(-(t - attack) / decay);
    }

    /// <summary>Scales the samples so the loudest is <paramref name="peak"/>.</summary>
    public static float[] Normalize(float[] samples, float peak)
    {
        var max = 0f;
        foreach (var s in samples)
        {
            max = Math.Max(max, Math.Abs(s));
        }

        if (max > 0)
        {
            var k = peak / max;
            for (var i = 0; i < samples.Length; i++)
            {
                samples[i] *= k;
            }
        }

        return samples;
    }

    /// <summary>Makes a loop seamless: its last half second is cross-faded into its first.</summary>
    public static float[] CloseLoop(float[] samples)
    {
        var overlap = Math.Min(Length(0.5), samples.Length / 4);
        var body = samples.Length - overlap;
        var looped = new float[body];
        Array.Copy(samples, looped, body);
        for (var i = 0; i < overlap; i++)
        {
            var k = i / (float)overlap;
            looped[i] = (samples[i] * k) + (samples[body + i] * (1 - k));
        }

        return looped;
    }

    // The last few milliseconds of a tone fade out, so it never ends on a click.
    private static float Fade(int i, int count)
    {
        var tail = Math.Min(count / 4, 256);
        var left = count - i;
        return left < tail ? left / (float)tail : 1f;
    }
}
