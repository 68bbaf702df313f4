using Skyrail.Platform.Diagnostics;
using Skyrail.Platform.Input;
using Skyrail.Platform.Loop;
using Skyrail.Platform.Replay;
using Skyrail.Platform.Storage;

namespace Skyrail.Desktop;

/// <summary>
/// <c>--record</c> and <c>--replay</c>: a recording holds the content's digest, the seed, the single layout, the
/// settings before the first frame and every frame's duration and input, taken where the engine samples them, so a
/// person's play and the automatic player's are recorded alike. A replay starts from the same settings, plays the
/// same frames and so ends with the same progress and analytics events.
/// </summary>
internal static class Replays
{
    /// <summary>The recording at <paramref name="path"/> when it was made with this content; else the one line saying why not.</summary>
    public static (ReplayFile? File, string? Problem) Open(string path, string contentDir, TextWriter stderr)
    {
        ReplayFile file;
        try
        {
            file = ReplayFile.Read(path);
        }
        catch (ReplayException e)
        {
            return (null, e.Message);
        }

        var digest = ContentDigest.Compute(contentDir);
        if (!string.Equals(digest, file.Header.ContentDigest, StringComparison.Ordinal))
        {
            return (null, $"replay {file.Path}: recorded with other content (digest {Short(file.Header.ContentDigest)}, {contentDir} has {Short(digest)}); it would not play the same");
        }

        if (file.CutOff || !file.Complete)
        {
            var why = file.CutOff ? "ends inside a record" : "has no end record";
            stderr.WriteLine($"skyrail: replay {file.Path} {why} (the recorded run was stopped); playing its {file.Frames} whole frames");
        }

        return (file, null);
    }

    /// <summary>
    /// The settings a replay plays with: those the recording started from, in their order, written to the data folder
    /// when one was given (so the progress it ends with is kept there), else held in memory.
    /// </summary>
    public static ISettingsStore Settings(ReplayHeader header, string? dataDir, ILog log)
    {
        if (dataDir is not null && header.Level is null)
        {
            // One write for the whole header, however many keys it holds.
            var file = new FileSettingsStore(dataDir, log);
            file.ReplaceAll(header.Settings);
            return file;
        }

        var store = new MemorySettingsStore();
        foreach (var (key, value) in header.Settings)
        {
            store.SetInt(key, value);
        }

        return store;
    }

    /// <summary>Starts the recording beside the engine's clock and input; one line on failure.</summary>
    public static (InputRecorder? Recorder, string? Problem) Record(
        string path, string contentDir, CommandLineOptions options, ISettingsStore settings, IFrameClock clock, IInputSource input, ILog log)
    {
        var entries = settings switch
        {
            FileSettingsStore file => file.Entries,
            SessionKeysStore level => level.SavedEntries,
            _ => Array.Empty<KeyValuePair<string, int>>(),
        };
        var header = new ReplayHeader(ContentDigest.Compute(contentDir), options.Seed, options.Level, entries);
        try
        {
            return (new InputRecorder(path, header, clock, input, log), null);
        }
        catch (IOException e)
        {
            return (null, e.Message);
        }
    }

    private static string Short(string digest) => digest.Length > 12 ? digest[..12] : digest;
}
