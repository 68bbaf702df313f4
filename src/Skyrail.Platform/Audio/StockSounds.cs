namespace Skyrail.Platform.Audio;

/// <summary>
/// The game's sounds, made by code and shared (read only) by every engine of the process: nothing is read from disk.
/// <see cref="Prepare"/> starts making them on a worker thread, so a program can do its other start-up work
/// meanwhile; the first use waits for that (or makes them there and then when nothing prepared them). One synthesiser
/// makes them all in a fixed order, so where and when they are made never changes a sample.
/// </summary>
public static class StockSounds
{
    private static readonly Lazy<Task<Dictionary<string, SoundClip>>> Bank = new(() => Task.Run(Make));

    /// <summary>Every stock sound by name.</summary>
    public static IReadOnlyDictionary<string, SoundClip> All => Bank.Value.GetAwaiter().GetResult();

    /// <summary>Starts making the sounds on a worker thread, once; returns at once.</summary>
    public static void Prepare() => _ = Bank.Value;

    public static SoundClip? Find(string name) => All.TryGetValue(name, out var clip) ? clip : null;

    /// <summary>A new bank, made on the calling thread: the same samples as <see cref="All"/>.</summary>
    internal static Dictionary<string, SoundClip> Make()
    {
        var synth = new SoundSynth(12345);
        var clips = new SoundClip[]
        {
            // The two guns differ a little in pitch and body, so alternating shots are heard as left and right.
            new(SoundNames.GunLeft, AudioGroup.Effects, Gun(synth, 1.0), 6),
            new(SoundNames.GunRight, AudioGroup.Effects, Gun(synth, 1.12), 6),
            new(SoundNames.RocketLaunch, AudioGroup.Effects, RocketLaunch(synth), 3),
            new(SoundNames.RocketThrust, AudioGroup.Effects, RocketThrust(synth), 3),
            new(SoundNames.FreezeShot, AudioGroup.Effects, FreezeShot(synth), 3),
            new(SoundNames.HitMetal, AudioGroup.Effects, HitMetal(synth), 8),
            new(SoundNames.HitStone, AudioGroup.Effects, HitStone(synth), 8),
            new(SoundNames.HitShield, AudioGroup.Effects, HitShield(synth), 6),
            new(SoundNames.ModuleExplosion, AudioGroup.Effects, Explosion(synth, 1.0, 1.2), 4),
            new(SoundNames.PieceBreak, AudioGroup.Effects, PieceBreak(synth), 6),
            new(SoundNames.BuildingFall, AudioGroup.Effects, BuildingFall(synth), 2),
            new(SoundNames.ShieldDrop, AudioGroup.Effects, ShieldDrop(), 3),
            new(SoundNames.StageCleared, AudioGroup.Interface, Chord([523.25, 659.25, 783.99], 0.09, 0.5f), 1),
            new(SoundNames.Win, AudioGroup.Interface, Chord([523.25, 659.25, 783.99, 1046.5], 0.14, 0.55f), 1),
            new(SoundNames.Lose, AudioGroup.Interface, Lose(), 1),
            new(SoundNames.ButtonTap, AudioGroup.Interface, ButtonTap(synth), 3),
            // Many units fire at once in a busy fight: a few voices are enough to hear that they do.
            new(SoundNames.EnemyFire, AudioGroup.Effects, EnemyFire(synth), 4),
            new(SoundNames.CraftHit, AudioGroup.Effects, CraftHit(synth), 3),
            new(SoundNames.LowHull, AudioGroup.Interface, LowHull(), 1),
            new(SoundNames.WeaponReady, AudioGroup.Interface, WeaponReady(), 2),
            new(SoundNames.Ambient(PlaceKind.Meadow), AudioGroup.Music, Wind(synth, 300, 900, 0.06, birds: true), 1, loop: true),
            new(SoundNames.Ambient(PlaceKind.Town), AudioGroup.Music, Hum(synth, 55, 400), 1, loop: true),
            new(SoundNames.Ambient(PlaceKind.Heights), AudioGroup.Music, Wind(synth, 500, 1600, 0.2, birds: false), 1, loop: true),
            new(SoundNames.Ambient(PlaceKind.Range), AudioGroup.Music, Hum(synth, 80, 250), 1, loop: true),

            // Made last, so the noise the sounds above draw from the shared synth stays as it was.
            new(SoundNames.Ambient(PlaceKind.Harbour), AudioGroup.Music, Harbour(synth), 1, loop: true),
        };
        return clips.ToDictionary(c => c.Name, StringComparer.Ordinal);
    }

    private static float[] Gun(SoundSynth synth, double pitch)
    {
        var s = new float[SoundSynth.Length(0.22)];
        synth.NoiseBurst(s, 0, 0.001, 0.018, 1f, 7000 * pitch, 900 * pitch);
        SoundSynth.Tone(s, 0, 0.12, 190 * pitch, 60 * pitch, 0.001, 0.03, 0.8f);
        synth.NoiseBurst(s, 0.01, 0.002, 0.05, 0.25f, 1200 * pitch, 300 * pitch);
        return SoundSynth.Normalize(s, 0.55f);
    }

    private static float[] RocketLaunch(SoundSynth synth)
    {
        var s = new float[SoundSynth.Length(0.6)];
        synth.NoiseBurst(s, 0, 0.002, 0.04, 1f, 5000, 600);
        SoundSynth.Tone(s, 0, 0.3, 120, 45, 0.002, 0.08, 0.7f);
        synth.NoiseBurst(s, 0.02, 0.05, 0.15, 0.5f, 800, 3000);
        return SoundSynth.Normalize(s, 0.7f);
    }

    private static float[] RocketThrust(SoundSynth synth)
    {
        var s = new float[SoundSynth.Length(1.4)];
        synth.NoiseBurst(s, 0, 0.15, 0.4, 1f, 2500, 500, length: 1.4);
        SoundSynth.Tone(s, 0, 1.3, 70, 50, 0.2, 0.5, 0.25f, octave: 0.3f);
        return SoundSynth.Normalize(s, 0.45f);
    }

    private static float[] FreezeShot(SoundSynth synth)
    {
        var s = new float[SoundSynth.Length(0.55)];
        SoundSynth.Tone(s, 0, 0.5, 2400, 700, 0.004, 0.14, 0.6f, octave: 0.35f);
        SoundSynth.Tone(s, 0, 0.5, 3100, 900, 0.004, 0.1, 0.3f);
        synth.NoiseBurst(s, 0, 0.01, 0.12, 0.4f, 9000, 3000);
        return SoundSynth.Normalize(s, 0.6f);
    }

    private static float[] HitMetal(SoundSynth synth)
    {
        var s = new float[SoundSynth.Length(0.35)];
        synth.NoiseBurst(s, 0, 0.0005, 0.006, 0.8f, 9000, 4000);
        // A few inharmonic partials ring like a struck plate.
        SoundSynth.Tone(s, 0, 0.34, 1230, 1200, 0.0005, 0.07, 0.4f);
        SoundSynth.Tone(s, 0, 0.3, 1877, 1850, 0.0005, 0.05, 0.3f);
        SoundSynth.Tone(s, 0, 0.25, 2981, 2950, 0.0005, 0.03, 0.2f);
        return SoundSynth.Normalize(s, 0.45f);
    }

    private static float[] HitStone(SoundSynth synth)
    {
        var s = new float[SoundSynth.Length(0.25)];
        synth.NoiseBurst(s, 0, 0.001, 0.02, 1f, 2500, 500);
        synth.NoiseBurst(s, 0.015, 0.002, 0.04, 0.5f, 1500, 250);
        SoundSynth.Tone(s, 0, 0.1, 140, 80, 0.001, 0.02, 0.4f);
        return SoundSynth.Normalize(s, 0.45f);
    }

    private static float[] HitShield(SoundSynth synth)
    {
        var s = new float[SoundSynth.Length(0.4)];
        SoundSynth.Tone(s, 0, 0.38, 600, 420, 0.002, 0.1, 0.5f, octave: 0.5f);
        SoundSynth.Tone(s, 0, 0.38, 905, 640, 0.002, 0.08, 0.3f);
        synth.NoiseBurst(s, 0, 0.001, 0.03, 0.3f, 6000, 2000);
        return SoundSynth.Normalize(s, 0.45f);
    }

    private static float[] Explosion(SoundSynth synth, double size, double seconds)
    {
        var s = new float[SoundSynth.Length(seconds)];
        synth.NoiseBurst(s, 0, 0.004, 0.25 * size, 1f, 3500, 120, length: seconds);
        SoundSynth.Tone(s, 0, seconds * 0.6, 90, 30, 0.005, 0.2 * size, 0.9f);
        synth.NoiseBurst(s, 0.05, 0.02, 0.12, 0.4f, 6000, 800);
        return SoundSynth.Normalize(s, 0.8f);
    }

    private static float[] PieceBreak(SoundSynth synth)
    {
        var s = new float[SoundSynth.Length(0.45)];
        synth.NoiseBurst(s, 0, 0.001, 0.03, 1f, 3000, 700);
        synth.NoiseBurst(s, 0.06, 0.001, 0.02, 0.6f, 2500, 600);
        synth.NoiseBurst(s, 0.13, 0.001, 0.03, 0.45f, 2000, 400);
        synth.NoiseBurst(s, 0.22, 0.001, 0.02, 0.3f, 1800, 400);
        return SoundSynth.Normalize(s, 0.5f);
    }

    private static float[] BuildingFall(SoundSynth synth)
    {
        var s = new float[SoundSynth.Length(2.2)];
        synth.NoiseBurst(s, 0, 0.3, 0.6, 1f, 900, 100, length: 2.2);
        SoundSynth.Tone(s, 0, 2.0, 55, 32, 0.2, 0.7, 0.6f);
        for (var i = 0; i < 7; i++)
        {
            synth.NoiseBurst(s, 0.15 + (i * 0.23), 0.002, 0.05, 0.5f - (i * 0.05f), 2200, 400);
        }

        return SoundSynth.Normalize(s, 0.8f);
    }

    private static float[] ShieldDrop()
    {
        var s = new float[SoundSynth.Length(0.7)];
        SoundSynth.Tone(s, 0, 0.65, 880, 160, 0.01, 0.25, 0.5f, octave: 0.4f);
        SoundSynth.Tone(s, 0, 0.65, 1320, 240, 0.01, 0.2, 0.25f);
        return SoundSynth.Normalize(s, 0.5f);
    }

    private static float[] Chord(double[] notes, double step, float peak)
    {
        var length = (notes.Length * step) + 0.9;
        var s = new float[SoundSynth.Length(length)];
        for (var i = 0; i < notes.Length; i++)
        {
            SoundSynth.Tone(s, i * step, length - (i * step), notes[i], notes[i], 0.01, 0.35, 0.4f, octave: 0.2f);
        }

        return SoundSynth.Normalize(s, peak);
    }

    private static float[] Lose()
    {
        var notes = new[] { 392.0, 349.23, 311.13, 261.63 };
        var s = new float[SoundSynth.Length(1.6)];
        for (var i = 0; i < notes.Length; i++)
        {
            SoundSynth.Tone(s, i * 0.22, 0.7, notes[i], notes[i] * 0.97, 0.01, 0.25, 0.4f, octave: 0.15f);
        }

        return SoundSynth.Normalize(s, 0.5f);
    }

    private static float[] ButtonTap(SoundSynth synth)
    {
        var s = new float[SoundSynth.Length(0.08)];
        SoundSynth.Tone(s, 0, 0.07, 1500, 1100, 0.001, 0.015, 0.6f);
        synth.NoiseBurst(s, 0, 0.0005, 0.004, 0.3f, 8000, 4000);
        return SoundSynth.Normalize(s, 0.4f);
    }

    // A buzzing zap falling in pitch: unlike the craft's own dry gun cracks.
    private static float[] EnemyFire(SoundSynth synth)
    {
        var s = new float[SoundSynth.Length(0.3)];
        SoundSynth.Tone(s, 0, 0.26, 880, 220, 0.002, 0.08, 0.6f, octave: 0.6f);
        SoundSynth.Tone(s, 0, 0.2, 1320, 330, 0.002, 0.05, 0.25f);
        synth.NoiseBurst(s, 0, 0.001, 0.03, 0.3f, 4000, 1500);
        return SoundSynth.Normalize(s, 0.5f);
    }

    // A low, hollow thump with a crunch on top: the craft's own hull taking a hit, far from a unit's metallic ring.
    private static float[] CraftHit(SoundSynth synth)
    {
        var s = new float[SoundSynth.Length(0.45)];
        SoundSynth.Tone(s, 0, 0.4, 110, 48, 0.001, 0.12, 1f, octave: 0.3f);
        synth.NoiseBurst(s, 0, 0.001, 0.05, 0.7f, 1800, 300);
        synth.NoiseBurst(s, 0.03, 0.002, 0.08, 0.35f, 600, 150);
        return SoundSynth.Normalize(s, 0.75f);
    }

    // Two falling beeps of a warning, once.
    private static float[] LowHull()
    {
        var s = new float[SoundSynth.Length(0.6)];
        SoundSynth.Tone(s, 0, 0.16, 988, 988, 0.005, 0.1, 0.5f, octave: 0.2f);
        SoundSynth.Tone(s, 0.22, 0.2, 740, 740, 0.005, 0.12, 0.5f, octave: 0.2f);
        return SoundSynth.Normalize(s, 0.5f);
    }

    // A short rising pair of soft pings.
    private static float[] WeaponReady()
    {
        var s = new float[SoundSynth.Length(0.3)];
        SoundSynth.Tone(s, 0, 0.12, 1320, 1320, 0.002, 0.05, 0.4f);
        SoundSynth.Tone(s, 0.07, 0.2, 1760, 1760, 0.002, 0.07, 0.4f);
        return SoundSynth.Normalize(s, 0.35f);
    }

    // Slowly swelling filtered noise; a few chirps on the meadow.
    private static float[] Wind(SoundSynth synth, double lowHz, double highHz, double gust, bool birds)
    {
        const double seconds = 6.5;
        var s = new float[SoundSynth.Length(seconds)];
        var low = 0f;
        for (var i = 0; i < s.Length; i++)
        {
            var t = i / (double)AudioMixer.SampleRate;
            var swell = 0.5 + (0.5 * Math.Sin(2 * Math.PI * t / seconds * 2));
            var cutoff = lowHz + ((highHz - lowHz) * swell);
            var a = (float)(1 - Math.Exp(-2 * Math.PI * cutoff / AudioMixer.SampleRate));
            low += a * (synth.Noise() - low);
            s[i] = low * (float)(0.6 + (gust * Math.Sin(2 * Math.PI * t * 0.7)) + (0.4 * swell));
        }

        if (birds)
        {
            foreach (var at in new[] { 0.8, 1.1, 3.4, 3.6, 5.0 })
            {
                SoundSynth.Tone(s, at, 0.12, 3200, 4200, 0.01, 0.04, 0.08f);
            }
        }

        return SoundSynth.Normalize(SoundSynth.CloseLoop(s), 0.12f);
    }

    // A low mains-like hum with a faint noise floor.
    private static float[] Hum(SoundSynth synth, double hz, double noiseHz)
    {
        // Whole periods of the hum and its beat fit the loop, so it closes without a seam.
        const double seconds = 4.0;
        var s = new float[SoundSynth.Length(seconds)];
        var low = 0f;
        var a = (float)(1 - Math.Exp(-2 * Math.PI * noiseHz / AudioMixer.SampleRate));
        for (var i = 0; i < s.Length; i++)
        {
            var t = i / (double)AudioMixer.SampleRate;
            low += a * (synth.Noise() - low);
            var beat = 0.8 + (0.2 * Math.Sin(2 * Math.PI * t * 0.5));
            s[i] = (float)(((Math.Sin(2 * Math.PI * hz * t) + (0.3 * Math.Sin(4 * Math.PI * hz * t))) * 0.5 * beat) + (low * 2));
        }

        return SoundSynth.Normalize(s, 0.1f);
    }

    // Water against the quay: low noise that swells and breaks every 2.5 s or so, with a few gulls over it.
    private static float[] Harbour(SoundSynth synth)
    {
        const double seconds = 7.5;
        var s = new float[SoundSynth.Length(seconds)];
        var low = 0f;
        for (var i = 0; i < s.Length; i++)
        {
            var t = i / (double)AudioMixer.SampleRate;

            // Three swells a loop, each rising slowly and falling away fast, as a wave does when it slaps a wall.
            var phase = (t / seconds * 3) % 1;
            var swell = phase < 0.7 ? phase / 0.7 : 1 - ((phase - 0.7) / 0.3);
            swell *= swell;
            var cutoff = 180 + (900 * swell);
            var a = (float)(1 - Math.Exp(-2 * Math.PI * cutoff / AudioMixer.SampleRate));
            low += a * (synth.Noise() - low);
            s[i] = low * (float)(0.25 + swell);
        }

        foreach (var (at, pitch) in new[] { (0.9, 1.0), (1.25, 0.94), (4.1, 1.06), (6.0, 0.98) })
        {
            // A gull's cry: a quick rise, then a long falling wail.
            SoundSynth.Tone(s, at, 0.08, 1500 * pitch, 2300 * pitch, 0.01, 0.06, 0.05f, 0.3f);
            SoundSynth.Tone(s, at + 0.07, 0.3, 2300 * pitch, 1300 * pitch, 0.02, 0.12, 0.06f, 0.3f);
        }

        return SoundSynth.Normalize(SoundSynth.CloseLoop(s), 0.12f);
    }
}
