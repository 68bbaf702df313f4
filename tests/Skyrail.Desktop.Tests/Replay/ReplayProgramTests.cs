/*
 * Runs the program in child processes to check that a recorded run plays back to the same events,
 * saved progress and warnings, and that unusable recordings are turned down. Most tests record
 * through RecordAutoplay into the one Recording path, change or keep that file, then replay it
 * with a second data folder and compare what the two folders hold. The recording has to be
 * complete before a replay starts, which holds because each process has returned its exit code by
 * then. Option clashes are checked in this process, through the command line parser alone. xUnit
 * makes a new instance for each test, so root and the recording belong to one test.
 */
using System.Text.Json;
using Skyrail.Desktop.Tests.Program;

namespace Skyrail.Desktop.Tests.Replay;

/// <summary>The program recording a run with --record and playing it back with --replay, each in a process of its own.</summary>
public sealed class ReplayProgramTests : IDisposable
{
    private readonly string root = TempFolder.NewPath("skyrail-replay");

    public ReplayProgramTests() => Directory.CreateDirectory(root);

    /// <summary>
    /// A single path for the whole test: a second recording in the same test would go to the same
    /// file.
    /// </summary>
    private string Recording => Path.Combine(root, "run.rec");

    public void Dispose() => TempFolder.Delete(root);

    private string Dir(string name) => Path.Combine(root, name);

    /// <summary>
    /// Keeps the event name and the raw text of its parameters and drops any other field of the
    /// line. Raw text makes the comparison strict: a different property order or number format
    /// counts as a difference.
    /// </summary>
    private static List<(string Event, string Params)> Events(string dataDir) =>
        File.ReadAllLines(Path.Combine(dataDir, "analytics", "events.jsonl"))
            .Select(l => JsonDocument.Parse(l).RootElement)
            .Select(e => (e.GetProperty("event").GetString()!, e.GetProperty("params").GetRawText()))
            .ToList();

    /// <summary>
    /// Bytes rather than parsed values, so the order of the keys and the spacing must match too.
    /// </summary>
    private static byte[] SettingsFile(string dataDir) => File.ReadAllBytes(Path.Combine(dataDir, "settings.json"));

    /// <summary>
    /// Plays headless on autoplay while recording, and fails the test with the child's stderr if
    /// the exit code is not 0. The stderr is returned because a replay is expected to repeat it.
    /// </summary>
    private string RecordAutoplay(string dataDir, params string[] more)
    {
        var (code, _, stderr) = ProgramProcess.Run(["--headless", "--autoplay", "--data-dir", dataDir, "--record", Recording, .. more]);
        Assert.True(code == 0, stderr);
        return stderr;
    }

    // --level reads the player's settings (a camera without shake aims otherwise) and leaves the progress alone:
    // the recording starts from the former and not the latter, and plays back to the same events.
    [Fact]
    public void A_single_layout_run_records_the_player_s_settings_without_the_progress()
    {
        var played = Dir("played");
        Directory.CreateDirectory(played);
        // Two progress keys (currentLevel, levelCount) are mixed with two player settings, so the
        // header shows which of them the recording takes.
        const string saved = """{"currentLevel": 4, "cameraShake": 0, "levelCount": 9, "musicVolume": 30}""";
        File.WriteAllText(Path.Combine(played, "settings.json"), saved);
        RecordAutoplay(played, "--level", "Meadow", "--levels", "1");

        var header = Skyrail.Platform.Replay.ReplayFile.Read(Recording).Header;
        Assert.Equal("Meadow", header.Level);
        Assert.Equal(new[] { KeyValuePair.Create("cameraShake", 0), KeyValuePair.Create("musicVolume", 30) }, header.Settings);
        // The recorded run must leave the player's file as it was, down to the spacing.
        Assert.Equal(saved, File.ReadAllText(Path.Combine(played, "settings.json")));

        var replayed = Dir("replayed");
        var (code, _, stderr) = ProgramProcess.Run("--headless", "--replay", Recording, "--data-dir", replayed);
        Assert.True(code == 0, stderr);
        Assert.Equal(Events(played), Events(replayed));
        // The replay got its settings from the recording, and it must not write them into the new
        // data folder.
        Assert.False(File.Exists(Path.Combine(replayed, "settings.json")));
    }

    [Fact]
    public void A_recorded_autoplay_run_replays_to_the_same_events_and_saved_progress()
    {
        // Progress from an earlier session: the replay must start where the recording did, not from a fresh game.
        var played = Dir("played");
        var (code, _, stderr) = ProgramProcess.Run("--headless", "--autoplay", "--levels", "1", "--seed", "3", "--data-dir", played);
        Assert.True(code == 0, stderr);
        // This second run uses the same data folder, so it starts from the progress of the first
        // and adds its events to the same log.
        var recordedLog = RecordAutoplay(played, "--levels", "3", "--seed", "5");

        var replayed = Dir("replayed");
        (code, var stdout, stderr) = ProgramProcess.Run("--headless", "--replay", Recording, "--data-dir", replayed);
        Assert.True(code == 0, stderr);
        // The game's own warnings (an empty pool) come in the same order; nothing else is said.
        Assert.Equal(recordedLog, stderr);
        Assert.Equal(string.Empty, stdout);

        // The first two events belong to the one-level session before the recording. The three
        // recorded levels leave six, two for each level.
        var recordedEvents = Events(played).Skip(2).ToList();
        Assert.Equal(6, recordedEvents.Count);
        Assert.Equal(recordedEvents, Events(replayed));
        // The replay began in an empty folder, so equal files mean that the progress at the start
        // came out of the recording.
        Assert.Equal(SettingsFile(played), SettingsFile(replayed));
    }

    [Fact]
    public void A_replay_without_a_data_folder_plays_and_writes_nothing()
    {
        // Only the recording run is given a data folder; the replay below is started without one.
        RecordAutoplay(Dir("played"), "--levels", "1");

        // The child's default data folder cannot be made: a replay that wrote there would fail.
        var (code, _, stderr) = ProgramProcess.Run("--headless", "--replay", Recording);
        Assert.True(code == 0, stderr);
    }

    [Fact]
    public void A_recording_cut_short_plays_its_whole_frames_and_says_so()
    {
        var played = Dir("played");
        RecordAutoplay(played, "--levels", "2", "--seed", "2");
        var bytes = File.ReadAllBytes(Recording);
        // Half the file, most likely mid-record, as a run killed while writing leaves it.
        File.WriteAllBytes(Recording, bytes[..(bytes.Length / 2)]);

        var replayed = Dir("replayed");
        var (code, _, stderr) = ProgramProcess.Run("--headless", "--replay", Recording, "--data-dir", replayed);
        Assert.True(code == 0, stderr);
        // The note comes first; the game's own warnings (an empty pool) may follow.
        var note = stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries)[0];
        // Both wordings are accepted because the cut may fall inside a record or exactly between
        // two. The exit code is still 0: a cut recording is played as far as it goes, unlike a
        // damaged one.
        Assert.Matches("^skyrail: replay .*run\\.rec (ends inside a record|has no end record) \\(the recorded run was stopped\\); playing its [0-9]+ whole frames$", note);

        // What was played up to the cut happened the same way.
        var recorded = Events(played);
        var partial = Events(replayed);
        // At least one event must have been played, and fewer than the full run made; otherwise
        // the prefix comparison below would prove nothing about the cut.
        Assert.InRange(partial.Count, 1, recorded.Count - 1);
        Assert.Equal(recorded.Take(partial.Count), partial);
    }

    [Fact]
    public void A_recording_made_with_other_content_is_refused_in_one_line()
    {
        // Thirty frames are enough here, since the replay is refused before it plays any.
        RecordAutoplay(Dir("played"), "--frames", "30");
        var content = Dir("content");
        ShippedContent.CopyTree(ProgramProcess.ShippedContent, content);
        // A newline at the end leaves the JSON's meaning unchanged, so the refusal must come from
        // the content's bytes and not from its parsed values.
        File.AppendAllText(Path.Combine(content, "project.json"), "\n");

        var (code, stdout, stderr) = ProgramProcess.Run("--headless", "--replay", Recording, "--content", content, "--data-dir", Dir("replayed"));
        Assert.Equal(2, code);
        var line = Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("skyrail: replay ", line);
        Assert.Contains("recorded with other content", line);
        Assert.Equal(string.Empty, stdout);
        // The refusal comes before the data folder is made, so nothing is left behind.
        Assert.False(Directory.Exists(Dir("replayed")));
    }

    [Fact]
    public void A_damaged_recording_is_refused_in_one_line()
    {
        RecordAutoplay(Dir("played"), "--frames", "300");
        var bytes = File.ReadAllBytes(Recording);
        // Flips one bit of the middle byte. The length stays the same, so this is damage and not a
        // cut: the expected exit code is 2, with no partial playback.
        bytes[bytes.Length / 2] ^= 0x10;
        File.WriteAllBytes(Recording, bytes);

        var (code, _, stderr) = ProgramProcess.Run("--headless", "--replay", Recording, "--data-dir", Dir("replayed"));
        Assert.Equal(2, code);
        var line = Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Matches("^skyrail: replay .*run\\.rec: damaged at byte [0-9]+: checksum mismatch$", line);
    }

    [Theory]
    [InlineData("--replay r --autoplay", "--replay plays the recorded input, seed, level and progress, and sends nothing; leave out --autoplay")]
    [InlineData("--replay r --seed 4 --level Meadow", "--replay plays the recorded input, seed, level and progress, and sends nothing; leave out --seed, --level")]
    [InlineData("--replay r --analytics-url http://127.0.0.1:9/e", "--replay plays the recorded input, seed, level and progress, and sends nothing; leave out --analytics-url")]
    [InlineData("--record a --replay b", "--record and --replay cannot be used together")]
    [InlineData("--watch --record a", "--watch reloads content mid-run, which a recording cannot repeat; leave out --record or --replay")]
    [InlineData("--showcase --record a", "--showcase plays no level to record; leave out --record or --replay")]
    [InlineData("--record", "--record needs a value")]
    public void Options_a_replay_cannot_honour_are_refused(string line, string message)
    {
        // Splitting on spaces is enough because no value in the cases contains one. A refusal
        // gives null options and a message naming what to leave out; with both --seed and --level
        // present, the message lists the two together.
        var (o, error) = CommandLine.Parse(line.Split(' '));
        Assert.Null(o);
        Assert.Equal(message, error);
    }
}
