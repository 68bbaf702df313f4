using System.Runtime.InteropServices;
using Raylib_cs;
using Skyrail.Platform.Audio;
using Skyrail.Platform.Loop;

namespace Skyrail.Desktop.Audio;

/// <summary>
/// Plays the engine's mix through raylib: one stereo float stream that the mixer refills on the main thread each
/// frame, a buffer at a time, as raylib hands buffers back. A machine with no sound device leaves the game silent
/// with one warning; what the system's sound library prints while looking for a device is kept off the console.
/// </summary>
internal sealed partial class RaylibAudioOutput : IAudioOutput, IDisposable
{
    // 1024 frames (23 ms) a buffer, two buffers queued: under 50 ms from a shot to the ear, and a frame of up to 46 ms
    // before anything runs dry.
    private const int BufferFrames = 1024;

    // A frame that took long may owe several buffers; more than this would only be late anyway.
    private const int MaxRefillsPerFrame = 4;

    private readonly float[] buffer = new float[BufferFrames * 2];
    private AudioStream stream;
    private bool open;

    /// <summary>Attaches a raylib output to <paramref name="engine"/>; answers it for disposal at the end, or null when no device opened.</summary>
    public static RaylibAudioOutput? Attach(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var output = new RaylibAudioOutput();
        return engine.Audio.Attach(output) ? output : null;
    }

    public string? Open()
    {
        Raylib.SetAudioStreamBufferSizeDefault(BufferFrames);
        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        try
        {
            Quietly(Raylib.InitAudioDevice);
            if (!Raylib.IsAudioDeviceReady())
            {
                return "none could be opened";
            }

            stream = Raylib.LoadAudioStream(AudioMixer.SampleRate, 32, 2);
            if (!Raylib.IsAudioStreamValid(stream))
            {
                Raylib.CloseAudioDevice();
                return "the device refused a 44.1 kHz stereo stream";
            }
        }
        finally
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        }

        Raylib.PlayAudioStream(stream);
        open = true;
        return null;
    }

    public unsafe void Pump(AudioMixer mixer)
    {
        ArgumentNullException.ThrowIfNull(mixer);
        for (var i = 0; i < MaxRefillsPerFrame && Raylib.IsAudioStreamProcessed(stream); i++)
        {
            mixer.Mix(buffer);
            fixed (float* samples = buffer)
            {
                Raylib.UpdateAudioStream(stream, samples, BufferFrames);
            }
        }
    }

    public void Dispose()
    {
        if (!open)
        {
            return;
        }

        open = false;
        Raylib.UnloadAudioStream(stream);
        Raylib.CloseAudioDevice();
    }

    // The sound libraries behind raylib (ALSA among them) write their own errors straight to the process's standard
    // error while they probe for a device; on a machine without one that is dozens of lines saying the same thing.
    private static void Quietly(Action action)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            action();
            return;
        }

        const int standardError = 2;
        var saved = -1;
        var sink = -1;
        try
        {
            Console.Error.Flush();
            saved = Dup(standardError);
            sink = OpenFile("/dev/null", 1);
            if (saved >= 0 && sink >= 0)
            {
                Dup2(sink, standardError);
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No C library to redirect with: the device probe speaks for itself.
        }

        try
        {
            action();
        }
        finally
        {
            if (saved >= 0)
            {
                Dup2(saved, standardError);
                Close(saved);
            }

            if (sink >= 0)
            {
                Close(sink);
            }
        }
    }

    [LibraryImport("libc", EntryPoint = "dup")]
    private static partial int Dup(int fd);

    [LibraryImport("libc", EntryPoint = "dup2")]
    private static partial int Dup2(int fd, int fd2);

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int OpenFile(string path, int flags);

    [LibraryImport("libc", EntryPoint = "close")]
    private static partial int Close(int fd);
}
