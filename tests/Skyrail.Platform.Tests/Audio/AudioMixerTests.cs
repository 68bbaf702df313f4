/*
 * Runs the mixer with no engine or device and judges the samples it writes. A test starts voices
 * with a gain, a pan and a sequence number, calls Mix, and reads the buffer, in which left and
 * right samples alternate. The last test inspects the stock clips themselves.
 */
using Skyrail.Platform.Audio;

namespace Skyrail.Platform.Tests.Audio;

public class AudioMixerTests
{
    [Fact]
    public void Sixty_four_loud_voices_at_once_stay_within_full_scale_and_never_stutter_to_silence()
    {
        var mixer = new AudioMixer();
        var names = new[] { SoundNames.ModuleExplosion, SoundNames.BuildingFall, SoundNames.GunLeft, SoundNames.GunRight, SoundNames.HitMetal, SoundNames.HitStone, SoundNames.RocketThrust, SoundNames.PieceBreak };
        long sequence = 0;
        var buffer = new float[2 * 735];
        var peak = 0f;
        var quietBlocks = 0;
        for (var block = 0; block < 40; block++)
        {
            // A new burst of shots every frame keeps the mix saturated.
            for (var i = 0; i < 8; i++)
            {
                // The pan cycles through -1, 0 and 1. Eight starts in each of 40 blocks make 320
                // requests, and the voices sounding must still fit the mixer's capacity.
                mixer.Start(StockSounds.Find(names[i])!, 1f, (i % 3) - 1, ++sequence);
            }

            mixer.Mix(buffer);
            var blockPeak = buffer.Max(Math.Abs);
            peak = Math.Max(peak, blockPeak);
            quietBlocks += blockPeak < 0.05f ? 1 : 0;
            // Checked sample by sample because LINQ's Max ranks NaN below other numbers, so the
            // peak would not reveal one.
            Assert.All(buffer, s => Assert.True(float.IsFinite(s)));
        }

        Assert.True(peak <= 1f, $"the mix clipped at {peak}");
        Assert.True(peak > 0.5f, $"the limiter crushed the mix to {peak}");
        Assert.Equal(0, quietBlocks);
        Assert.True(mixer.ActiveVoices <= AudioMixer.Capacity);
    }

    [Fact]
    public void A_quiet_single_sound_passes_the_limiter_unchanged()
    {
        // A master gain of 1 leaves only the clip's level and the pan in the result: 0.25 × 0.7071
        // is about 0.177 on each side.
        var mixer = new AudioMixer { MasterGain = 1f };
        var clip = new SoundClip("test-dc", AudioGroup.Effects, Enumerable.Repeat(0.25f, 100).ToArray(), 1);
        var buffer = new float[2 * 50];
        mixer.Start(clip, 1f, 0f, 1);
        mixer.Mix(buffer);
        // The middle of an equal-power pan: each side at cos 45°.
        Assert.All(buffer, s => Assert.Equal(0.25f * MathF.Cos(MathF.PI / 4), s, 5));
    }

    [Fact]
    public void A_cut_voice_fades_out_instead_of_stopping_on_a_click()
    {
        var mixer = new AudioMixer { MasterGain = 1f };
        var clip = new SoundClip("test-dc", AudioGroup.Effects, Enumerable.Repeat(0.3f, 4000).ToArray(), 1);
        var buffer = new float[2 * 256];
        // Panned fully left, so the left channel carries the whole signal.
        mixer.Start(clip, 1f, -1f, 1);
        // Eight frames are mixed first so that the voice is already sounding when it is cut.
        mixer.Mix(buffer.AsSpan(0, 2 * 8));
        mixer.Stop(clip);
        mixer.Mix(buffer);
        var left = Enumerable.Range(0, 256).Select(i => buffer[2 * i]).ToArray();
        for (var i = 1; i < left.Length; i++)
        {
            // The clip is a constant 0.3, so a hard stop would show as one jump of 0.3, thirty
            // times the limit.
            Assert.True(Math.Abs(left[i] - left[i - 1]) < 0.01f, $"a jump of {left[i] - left[i - 1]} at {i}");
        }

        Assert.Equal(0f, left[^1]);
        // The voice is given up once its fade has ended, within these 256 frames.
        Assert.Equal(0, mixer.ActiveVoices);
    }

    [Fact]
    public void Every_stock_sound_is_made_with_sound_in_it_and_no_sample_beyond_full_scale()
    {
        Assert.Equal(21, StockSounds.All.Count);
        Assert.All(StockSounds.All.Values, clip =>
        {
            var peak = clip.Samples.Max(Math.Abs);
            Assert.True(peak is > 0.05f and <= 1f, $"{clip.Name} peaks at {peak}");
            // Ties looping to the name: clips named "ambient-" must loop and the others must not.
            Assert.Equal(clip.Name.StartsWith("ambient-", StringComparison.Ordinal), clip.Loop);
        });
        Assert.NotEqual(StockSounds.Find(SoundNames.GunLeft)!.Samples, StockSounds.Find(SoundNames.GunRight)!.Samples);
    }
}
