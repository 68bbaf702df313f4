/*
 * Exercises the audio service of an engine, from play requests to the sound handed to a device.
 * Tests of voice limits, ambience and the request record attach no device and read the service's
 * own counts. Tests of what is heard attach a FakeOutput, which the engine pumps once a frame and
 * which measures the mix it receives. Each test makes its own engine, so request numbers start
 * again at 1.
 */
using System.Numerics;
using Skyrail.Platform.Audio;
using Skyrail.Platform.Diagnostics;
using Skyrail.Platform.Loop;
using Skyrail.Platform.Rendering;

namespace Skyrail.Platform.Tests.Audio;

public class AudioServiceTests
{
    [Theory]
    [InlineData(SoundNames.GunLeft, 6)]
    [InlineData(SoundNames.HitMetal, 8)]
    [InlineData(SoundNames.ModuleExplosion, 4)]
    [InlineData(SoundNames.BuildingFall, 2)]
    public void More_copies_than_a_sound_allows_cut_the_oldest_first(string name, int limit)
    {
        var engine = new Engine();
        var playing = new List<long>();
        // Three requests over the limit, with no frame run in between, so voices can go by being
        // cut but not by reaching their end. With a limit of 6, requests 1 to 9 are made and 4 to
        // 9 remain.
        for (var i = 0; i < limit + 3; i++)
        {
            engine.Audio.Play(name, Vector3.Zero);
        }

        engine.Audio.Mixer.CopyPlaying(playing);
        Assert.Equal(limit, engine.Audio.CountPlaying(name));
        // The requests were numbered 1, 2, ...; the three first are the ones cut.
        Assert.Equal(Enumerable.Range(4, limit).Select(i => (long)i), playing);
        // Played records requests, including those whose voices were cut.
        Assert.Equal(limit + 3, engine.Audio.Played.Count);
    }

    [Fact]
    public void The_voice_limit_is_per_sound_so_one_gun_never_cuts_the_other()
    {
        var engine = new Engine();
        for (var i = 0; i < 10; i++)
        {
            engine.Audio.Play(SoundNames.GunLeft, Vector3.Zero);
            engine.Audio.Play(SoundNames.GunRight, Vector3.Zero);
        }

        engine.Audio.PlayInterface(SoundNames.ButtonTap);
        // Ten requests per gun leave six of each; a limit shared between them would leave fewer.
        Assert.Equal((6, 6, 1), (engine.Audio.CountPlaying(SoundNames.GunLeft), engine.Audio.CountPlaying(SoundNames.GunRight), engine.Audio.CountPlaying(SoundNames.ButtonTap)));
    }

    [Fact]
    public void Without_a_device_voices_end_on_game_time_as_they_would_be_heard()
    {
        var engine = new Engine();
        var clip = StockSounds.Find(SoundNames.GunLeft)!;
        engine.Audio.Play(SoundNames.GunLeft, Vector3.Zero);
        // Rounded up to whole frames: a clip of 0.25 s would give 15, still playing after 14
        // frames and gone after 16. The frame on the boundary itself is not tested.
        var frames = (int)Math.Ceiling(clip.Duration * 60);
        engine.RunFrames(frames - 1);
        Assert.Equal(1, engine.Audio.CountPlaying(SoundNames.GunLeft));
        engine.RunFrames(2);
        Assert.Equal(0, engine.Audio.CountPlaying(SoundNames.GunLeft));
    }

    [Fact]
    public void A_machine_without_an_audio_device_says_so_in_one_line_and_plays_on_silently()
    {
        var log = new MemoryLog();
        var engine = new Engine(new EngineOptions { Log = log });
        // The text is what Open returns, and a non-null result makes Attach report failure.
        var device = new FakeOutput("no playback device found");

        Assert.False(engine.Audio.Attach(device));
        engine.Audio.Play(SoundNames.GunLeft, Vector3.One);
        engine.Audio.PlayInterface(SoundNames.Win);
        engine.Audio.PlayAmbient(PlaceKind.Meadow);
        engine.RunFrames(30);

        // Three requests and 30 frames later there is still a single warning, so the failure is
        // reported once and not per sound.
        var line = Assert.Single(log.Warnings);
        Assert.Contains("no audio device", line, StringComparison.Ordinal);
        Assert.Contains("no playback device found", line, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', line);
        Assert.False(engine.Audio.Audible);
        Assert.Equal(0, device.Pumps);
        // Requests are recorded even when nothing can be heard, so code that reads Played works
        // without a device.
        Assert.Equal(new[] { SoundNames.GunLeft, SoundNames.Win, "ambient-meadow" }, engine.Audio.Played.Select(p => p.Name));
    }

    [Fact]
    public void An_open_device_is_handed_the_mix_once_a_frame()
    {
        var engine = new Engine();
        var device = new FakeOutput(null);
        Assert.True(engine.Audio.Attach(device));
        engine.Audio.Play(SoundNames.GunLeft, Vector3.Zero);
        engine.RunFrames(3);
        Assert.True(engine.Audio.Audible);
        Assert.Equal(3, device.Pumps);
        Assert.True(device.Loudest > 0.05f, $"the gun was not heard: {device.Loudest}");
    }

    [Fact]
    public void A_request_records_its_group_place_and_frame()
    {
        var engine = new Engine();
        // Moves the clock off zero, so that the frame and time in the record are seen to be filled
        // in.
        engine.RunFrames(2);
        engine.Audio.Play(SoundNames.HitStone, new Vector3(1, 2, 3));
        engine.Audio.PlayInterface(SoundNames.StageCleared);

        // The interface sound has no place, hence the null. Records compare exactly, so Time is
        // first rounded to a whole number of frames to take out floating-point error.
        Assert.Equal(
            new[]
            {
                new PlayedSound(1, SoundNames.HitStone, AudioGroup.Effects, new Vector3(1, 2, 3), 2, 2 / 60.0),
                new PlayedSound(2, SoundNames.StageCleared, AudioGroup.Interface, null, 2, 2 / 60.0),
            },
            engine.Audio.Played.Select(p => p with { Time = Math.Round(p.Time * 60) / 60 }));
    }

    [Fact]
    public void An_unknown_sound_name_is_an_error_naming_it()
    {
        var engine = new Engine();
        var e = Assert.Throws<ArgumentException>(() => engine.Audio.Play("gun-middle", Vector3.Zero));
        Assert.Contains("\"gun-middle\"", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void The_ambient_bed_loops_until_another_place_replaces_it()
    {
        var engine = new Engine();
        engine.Audio.PlayAmbient(PlaceKind.Meadow);
        // Asking again for the place already playing must not start a second bed; the count below
        // stays at 1.
        engine.Audio.PlayAmbient(PlaceKind.Meadow);
        engine.RunFrames(60 * 10);
        Assert.Equal(("ambient-meadow", 1), (engine.Audio.Ambient, engine.Audio.CountPlaying("ambient-meadow")));

        engine.Audio.PlayAmbient(PlaceKind.Town);
        // The swap shows in the counts at once, with no frame run.
        Assert.Equal((0, 1), (engine.Audio.CountPlaying("ambient-meadow"), engine.Audio.CountPlaying("ambient-town")));
        // Stopping a place that is no longer the current one does nothing, so a late stop for the
        // meadow cannot silence the town.
        engine.Audio.StopAmbient(PlaceKind.Meadow);
        Assert.Equal("ambient-town", engine.Audio.Ambient);
        engine.Audio.StopAmbient(PlaceKind.Town);
        Assert.Equal((null, 0), (engine.Audio.Ambient, engine.Audio.CountPlaying("ambient-town")));
    }

    [Fact]
    public void A_sound_on_the_listeners_left_is_louder_in_the_left_ear_and_fades_with_distance()
    {
        var engine = new Engine();
        var cameraObject = engine.CreateObject("Camera");
        // The listener is the camera with this tag. It is left at the origin, so negative x is on
        // its left.
        cameraObject.Tag = Camera.MainCameraTag;
        cameraObject.AddComponent<Camera>();
        var device = new FakeOutput(null);
        engine.Audio.Attach(device);

        engine.Audio.Play(SoundNames.GunLeft, new Vector3(-5, 0, 0));
        engine.Step();
        var (nearLeft, nearRight) = (device.LeftEnergy, device.RightEnergy);
        Assert.True(nearLeft > nearRight * 2, $"left {nearLeft}, right {nearRight}");

        // Gives the first shot time to end. The meters add up over pumps, so they are then cleared
        // to measure the second shot alone.
        engine.RunFrames(60);
        device.Reset();
        engine.Audio.Play(SoundNames.GunLeft, new Vector3(-200, 0, 0));
        engine.Step();
        // Energy is the square of the level, so a quarter of the energy means half the loudness of
        // the near shot.
        Assert.True(device.LeftEnergy < nearLeft / 4, $"near {nearLeft}, far {device.LeftEnergy}");
    }

    /// <summary>
    /// The group comes from the sound, not from the call that plays it: GunLeft goes through
    /// PlayInterface, yet muting Interface leaves it heard and muting Effects silences it.
    /// </summary>
    [Theory]
    [InlineData(AudioGroup.Effects, SoundNames.GunLeft, false)]
    [InlineData(AudioGroup.Interface, SoundNames.GunLeft, true)]
    [InlineData(AudioGroup.Interface, SoundNames.ButtonTap, false)]
    [InlineData(AudioGroup.Music, SoundNames.ButtonTap, true)]
    public void A_group_at_zero_volume_silences_its_sounds_only(AudioGroup muted, string name, bool heard)
    {
        var engine = new Engine();
        var device = new FakeOutput(null);
        engine.Audio.Attach(device);
        engine.Audio.SetVolume(muted, 0);
        // Played without a position, so distance cannot lower the level being tested.
        engine.Audio.PlayInterface(name);
        engine.Step();
        Assert.Equal(0f, engine.Audio.GetVolume(muted));
        Assert.Equal(heard, device.Loudest > 0.01f);
    }

    /// <summary>A device that opens or refuses as told and keeps what it was handed: two frames' worth a pump.</summary>
    private sealed class FakeOutput(string? problem) : IAudioOutput
    {
        private readonly float[] buffer = new float[2 * 1470];

        public int Pumps { get; private set; }

        /// <summary>
        /// The highest sample on either side since the last Reset.
        /// </summary>
        public float Loudest { get; private set; }

        /// <summary>
        /// A running sum of squared left samples, so it grows with both level and time; compare it
        /// over equal numbers of pumps.
        /// </summary>
        public double LeftEnergy { get; private set; }

        public double RightEnergy { get; private set; }

        /// <summary>
        /// Null means the device opened; a text is the reason it did not.
        /// </summary>
        public string? Open() => problem;

        public void Pump(AudioMixer mixer)
        {
            Pumps++;
            // The same buffer serves all pumps and is not cleared here, so the readings depend on
            // Mix overwriting the whole of it.
            mixer.Mix(buffer);
            for (var i = 0; i < buffer.Length; i += 2)
            {
                Loudest = Math.Max(Loudest, Math.Max(Math.Abs(buffer[i]), Math.Abs(buffer[i + 1])));
                LeftEnergy += buffer[i] * buffer[i];
                RightEnergy += buffer[i + 1] * buffer[i + 1];
            }
        }

        /// <summary>
        /// Leaves Pumps alone, which keeps counting from the start.
        /// </summary>
        public void Reset() => (Loudest, LeftEnergy, RightEnergy) = (0, 0, 0);
    }
}
