using System.Diagnostics;
using System.Numerics;
using Skyrail.Bench.Physics;
using Skyrail.Platform.Audio;
using Skyrail.Platform.Loop;
using Skyrail.Platform.Rendering;

namespace Skyrail.Bench.Audio;

/// <summary>
/// The software mixer's cost on the main thread: (a) 64 long voices mixed a frame (1/60 s, 735 stereo frames) and a
/// window buffer (1024 frames) at a time; (b) the stock sounds through the service, 64 voices kept playing by new
/// shots every frame, placement and voice limits included; (c) making the stock sounds, once per process.
/// Goal: well under 0.5 ms a frame, nothing allocated.
/// </summary>
internal static class AudioBenchmark
{
    private const int Voices = 64;
    private const int Frames = 3600;
    private const int FrameSamples = AudioMixer.SampleRate / 60;
    private const int WindowBuffer = 1024;

    public static int Run(string[] args)
    {
        if (args.Length != 0)
        {
            Console.Error.WriteLine($"audio: takes no options, found \"{string.Join(' ', args)}\"");
            return 2;
        }

        Console.WriteLine($"audio benchmark: {AudioMixer.SampleRate} Hz stereo float, {Voices} voices, {Frames} frames each");
        var start = Stopwatch.GetTimestamp();
        var count = StockSounds.All.Count;
        Console.WriteLine($"(c) {count} stock sounds made in {Stopwatch.GetElapsedTime(start).TotalMilliseconds:0.0} ms (once per process)");

        // JIT warm-up, untimed: long enough for the runtime to settle on its optimised code.
        LongVoices(FrameSamples, 3000);
        LongVoices(WindowBuffer, 3000);

        Console.WriteLine();
        Console.WriteLine("                                                    median us   p99 us   max us   bytes/frame");
        Report("(a) 64 long voices, a frame of 735 samples", LongVoices(FrameSamples, Frames));
        Report("(a) 64 long voices, a window buffer of 1024", LongVoices(WindowBuffer, Frames));
        Report("(b) stock shots kept at 64 voices, a frame", StockThroughService(Frames));
        return 0;
    }

    private static void Report(string what, (FrameTimes Times, double BytesPerFrame) result) =>
        Console.WriteLine($"    {what,-46} {result.Times.Median * 1000,9:0.0} {result.Times.P99 * 1000,8:0.0} {result.Times.Max * 1000,8:0.0} {result.BytesPerFrame,13:0.0}");

    private static (FrameTimes, double) LongVoices(int samples, int frames)
    {
        var mixer = new AudioMixer();
        var noise = new SoundSynth(7);
        for (var v = 0; v < Voices; v++)
        {
            var data = new float[AudioMixer.SampleRate * 10];
            for (var i = 0; i < data.Length; i++)
            {
                data[i] = noise.Noise() * 0.5f;
            }

            mixer.Start(new SoundClip($"voice-{v}", AudioGroup.Effects, data, 1, loop: true), 1f, (v % 9 / 4f) - 1f, v + 1);
        }

        var buffer = new float[samples * 2];
        var times = new FrameTimes(frames);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var f = 0; f < frames; f++)
        {
            var t = Stopwatch.GetTimestamp();
            mixer.Mix(buffer);
            times.Add(Stopwatch.GetElapsedTime(t).TotalMilliseconds);
        }

        var bytes = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)frames;
        if (mixer.ActiveVoices != Voices)
        {
            throw new InvalidOperationException($"{mixer.ActiveVoices} voices played, not {Voices}");
        }

        return (times, bytes);
    }

    // The real path: requests through the service, heard from a camera, each frame's mix made as a device would take it.
    private static (FrameTimes, double) StockThroughService(int frames)
    {
        var engine = new Engine();
        var camera = engine.CreateObject("Camera");
        camera.Tag = Camera.MainCameraTag;
        camera.AddComponent<Camera>();
        var names = StockSounds.All.Values.Where(c => !c.Loop).Select(c => c.Name).ToArray();
        var buffer = new float[FrameSamples * 2];
        var times = new FrameTimes(frames);
        var next = 0;
        var mixer = engine.Audio.Mixer;
        var before = 0L;
        var fewest = int.MaxValue;
        // The first frames warm up (and fill the request record to its bound) untimed; the rest are steady state.
        for (var f = -3000; f < frames; f++)
        {
            if (f == 0)
            {
                before = GC.GetAllocatedBytesForCurrentThread();
                fewest = int.MaxValue;
            }

            var t = Stopwatch.GetTimestamp();
            for (var guard = 0; mixer.ActiveVoices < Voices && guard < names.Length * 8; guard++)
            {
                engine.Audio.Play(names[next++ % names.Length], new Vector3((next % 21) - 10, 0, 15));
            }

            fewest = Math.Min(fewest, mixer.ActiveVoices);
            mixer.Mix(buffer);
            if (f >= 0)
            {
                times.Add(Stopwatch.GetElapsedTime(t).TotalMilliseconds);
            }
        }

        var bytes = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)frames;
        Console.WriteLine($"    (b) voices playing at each mix: at least {fewest}");
        engine.Physics.Dispose();
        return (times, bytes);
    }
}
