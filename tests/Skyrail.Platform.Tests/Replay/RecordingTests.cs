/*
 * Tests the replay format from both ends: what InputRecorder writes, and what ReplayFile accepts
 * or refuses. RecordPlay drives an engine whose clock and input are both the recorder, and Watch
 * notes what that engine saw. The file is then read, and ReplayPlayback takes the recorder's place
 * in a second engine, whose notes must match. The refusal tests damage a real recording or build
 * one by hand with HeaderBody, Record and Recording, then check the error text. Files live in a
 * temporary folder that is disposed with the test.
 */
using System.Numerics;
using Skyrail.Platform.Diagnostics;
using Skyrail.Platform.Input;
using Skyrail.Platform.Loop;
using Skyrail.Platform.Replay;
using Skyrail.Platform.Tests.Storage;

namespace Skyrail.Platform.Tests.Replay;

/// <summary>A recording taken at the engine's clock and input, read back and played into a second engine.</summary>
public sealed class RecordingTests : IDisposable
{
    /// <summary>
    /// The negative volume makes the settings check cover a value below zero.
    /// </summary>
    private static readonly ReplayHeader Header = new("abc123", 7, null, [new("currentLevel", 3), new("volume", -1)]);

    // Length, kind, a frame count under 128, checksum.
    private const int EndRecord = 7;

    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so cases can reuse a file name
    /// without meeting each other's files.
    /// </summary>
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    /// <summary>What the engine saw each frame: its frame time and the input it sampled.</summary>
    private static List<(double Delta, InputState Input)> Watch(Engine engine, int frames, Action<int>? between = null)
    {
        var seen = new List<(double, InputState)>();
        for (var i = 0; i < frames; i++)
        {
            // Runs before the step, so whatever it does to the input is what this same frame
            // samples.
            between?.Invoke(i);
            engine.Step();
            var p = engine.Input;
            // Copying the values into a new InputState keeps this frame's sample, as engine.Input
            // reads differently after the next step.
            seen.Add((engine.Time.DeltaTime, new InputState(p.PointerWentDown, p.PointerWentUp, p.PointerHeld, p.PointerPosition, p.ScreenWidth, p.ScreenHeight, p.KeysPressed)));
        }

        return seen;
    }

    /// <summary>A drag, a tap, keys, a screen resize and uneven frame times: every value the format carries.</summary>
    private (List<(double, InputState)> Seen, string Path) RecordPlay(int frames = 120)
    {
        var path = folder.File("run.rec");
        var pointer = new ScriptedInput();
        // One duration per frame. Each seventh frame takes 0.05 s and the others drift by 0.00001
        // s per index, so a format that rounded or assumed a fixed step would be caught.
        var durations = new Queue<double>(Enumerable.Range(0, frames).Select(i => i % 7 == 0 ? 0.05 : 1.0 / 60 + (i * 1e-5)));
        // Disposed when the method returns, which finishes the file; callers can therefore read it
        // as complete.
        using var recorder = new InputRecorder(path, Header, new ScriptedClock(durations), pointer, new MemoryLog());
        // The one recorder must serve as both clock and input, since a frame's time and its input
        // go into the same recording.
        var engine = new Engine(new EngineOptions { Clock = recorder, Input = recorder });
        var seen = Watch(engine, frames, i =>
        {
            // The script repeats every 40 frames: press at 3, drag from 4 to 19, release at 20,
            // tap with keys at 25, resize at 30. A run of 120 frames goes through it three times;
            // one of 60 goes through it one and a half times.
            switch (i % 40)
            {
                case 3:
                    pointer.Press(new Vector2(100.25f, 50.5f));
                    break;
                case >= 4 and < 20:
                    pointer.Position += new Vector2(3.3f, -1.7f);
                    break;
                case 20:
                    pointer.Release();
                    break;
                case 25:
                    pointer.Tap(new Vector2(640, 360));
                    pointer.PressKeys(InputKeys.Weapon2 | InputKeys.Weapon3);
                    break;
                case 30:
                    pointer.ScreenWidth = 1920;
                    pointer.ScreenHeight = 1080;
                    break;
            }
        });
        return (seen, path);
    }

    [Fact]
    public void A_recording_plays_back_the_same_frame_times_and_input_bit_for_bit()
    {
        var (recorded, path) = RecordPlay();

        var file = ReplayFile.Read(path);
        Assert.True(file.Complete);
        Assert.False(file.CutOff);
        Assert.Equal(Header.ContentDigest, file.Header.ContentDigest);
        Assert.Equal((7, (string?)null), (file.Header.Seed, file.Header.Level));
        Assert.Equal(Header.Settings, file.Header.Settings);
        Assert.Equal(recorded.Count, file.Frames);

        var playback = new ReplayPlayback(file);
        // The playback is both clock and input here, so nothing but the file can influence what
        // the second engine sees.
        var played = Watch(new Engine(new EngineOptions { Clock = playback, Input = playback }), recorded.Count);
        Assert.True(playback.Finished);
        // Exact equality, with no tolerance for the frame times: a replay that drifts by one bit
        // could part from the run it repeats.
        Assert.Equal(recorded, played);
    }

    [Fact]
    public void An_idle_frame_costs_a_few_bytes()
    {
        var path = folder.File("idle.rec");
        using (var recorder = new InputRecorder(path, Header, new FixedFrameClock(), new ScriptedInput(), new MemoryLog()))
        {
            // Nothing touches the input and the clock is fixed, so this measures the cost of
            // frames in which nothing changes.
            new Engine(new EngineOptions { Clock = recorder, Input = recorder }).RunFrames(1000);
        }

        var before = new FileInfo(path).Length;
        // The smallest frame record is 7 bytes: one of length, two of body, four of checksum. A
        // thousand make 7000, which leaves 300 for the header and the other records.
        Assert.InRange(before, 7000, 7300);
    }

    [Fact]
    public void The_file_is_whole_while_the_run_is_still_going()
    {
        var path = folder.File("live.rec");
        using var recorder = new InputRecorder(path, Header, new FixedFrameClock(), new ScriptedInput(), new MemoryLog());
        new Engine(new EngineOptions { Clock = recorder, Input = recorder }).RunFrames(50);

        // Read while the recorder still holds the file, as after a kill: no end record, every frame there.
        var file = ReplayFile.Parse(path, ReadShared(path));
        // Complete and CutOff answer different questions. A missing end record makes Complete
        // false, while CutOff needs a record broken off partway, and here the last one is whole.
        Assert.Equal((50, false, false), (file.Frames, file.Complete, file.CutOff));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(6)]
    public void A_file_cut_inside_a_record_plays_up_to_its_last_whole_record(int cut)
    {
        var (recorded, path) = RecordPlay();
        var bytes = File.ReadAllBytes(path);
        // Without the end record and part of the last frame record (7 bytes at the least), as a kill mid-write leaves it.
        var file = ReplayFile.Parse(path, bytes.AsSpan(0, bytes.Length - EndRecord - cut));
        Assert.True(file.CutOff);
        Assert.False(file.Complete);
        Assert.Equal(recorded.Count - 1, file.Frames);

        var playback = new ReplayPlayback(file);
        var played = Watch(new Engine(new EngineOptions { Clock = playback, Input = playback }), file.Frames);
        // The frames before the cut must still play exactly, not merely be counted.
        Assert.Equal(recorded.Take(file.Frames), played);
    }

    /// <summary>
    /// Each case takes the bytes of a good recording and returns the damaged ones, with a piece of
    /// the expected message. The cases that cut or repeat the end record rely on it being EndRecord
    /// bytes long, so the recording must stay under 128 frames. In the last case a zero length byte
    /// is followed by four bytes where a checksum would stand.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>, string> Damage => new()
    {
        { "a frame byte changed", b => Flip(b, b.Length / 2), "checksum mismatch" },
        { "a header byte changed", b => Flip(b, 30), "checksum mismatch" },
        { "another file", _ => "{\"event\": \"level_start\"}\n"u8.ToArray(), "not a Skyrail recording" },
        { "empty", _ => [], "not a Skyrail recording" },
        { "cut inside the header", b => b[..24], "ends before its header is whole" },
        { "records after the end", b => [.. b, .. b[^EndRecord..]], "records after the end record" },
        { "a record of no length", b => [.. b[..^EndRecord], 0, 0, 0, 0, 0], "claims 0 bytes" },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_file_is_refused_in_one_line_naming_it(string what, Func<byte[], byte[]> damage, string expected)
    {
        // The undamaged recording has to be written first, since the damage is worked out from its
        // real bytes.
        var (_, path) = RecordPlay(60);
        File.WriteAllBytes(path, damage(File.ReadAllBytes(path)));

        var e = Assert.Throws<ReplayException>(() => ReplayFile.Read(path));
        Assert.Contains(expected, e.Message);
        Assert.Contains(path, e.Message);
        Assert.DoesNotContain('\n', e.Message);
        _ = what; // names the case in the test list
    }

    /// <summary>
    /// The cases below replace exact pieces of this text, spaces included. If it changes and a
    /// piece no longer matches, the header stays good and the expected exception does not come.
    /// </summary>
    private const string GoodHeader = """{"format": 1, "content": "abc123", "seed": 7, "level": null, "settings": {"currentLevel": 3}}""";

    /// <summary>A header whose values have the wrong type: each is damage at the header's offset, named in one line.</summary>
    [Theory]
    [InlineData("\"seed\": 7", "\"seed\": \"5\"", "the header's \"seed\" is a string, not a whole number")]
    [InlineData("\"seed\": 7", "\"seed\": null", "the header's \"seed\" is null, not a whole number")]
    [InlineData("\"seed\": 7", "\"seed\": true", "the header's \"seed\" is true, not a whole number")]
    [InlineData("\"seed\": 7", "\"seed\": {}", "the header's \"seed\" is an object, not a whole number")]
    [InlineData("\"seed\": 7", "\"seed\": 7.5", "the header's \"seed\" is 7.5, not a whole number")]
    [InlineData("\"seed\": 7, ", "", "the header's \"seed\" is missing, not a whole number")]
    [InlineData("\"format\": 1", "\"format\": \"1\"", "the header's \"format\" is a string, not a whole number")]
    [InlineData("\"content\": \"abc123\"", "\"content\": 5", "the header's \"content\" is 5, not the content's digest")]
    [InlineData("\"level\": null", "\"level\": 3", "the header's \"level\" is 3, not a layout name or null")]
    [InlineData("\"currentLevel\": 3", "\"currentLevel\": \"3\"", "the header's setting \"currentLevel\" is a string, not a whole number")]
    [InlineData("\"currentLevel\": 3", "\"currentLevel\": [3]", "the header's setting \"currentLevel\" is a list, not a whole number")]
    public void A_header_value_of_the_wrong_type_is_damage_at_the_headers_offset(string good, string bad, string expected)
    {
        var path = folder.File("typed.rec");
        // The records after the header are in a valid order and the checksums are computed after
        // the replacement, so the wrong value is the one thing left to refuse.
        File.WriteAllBytes(path, Recording(HeaderBody(GoodHeader.Replace(good, bad, StringComparison.Ordinal)), [ReplayFormat.InputOnly, 0], [ReplayFormat.Frame, 0]));

        var e = Assert.Throws<ReplayException>(() => ReplayFile.Read(path));
        // The header record follows the magic directly, so its offset is the length of the magic.
        Assert.Equal($"replay {path}: damaged at byte {ReplayFormat.Magic.Length}: {expected}", e.Message);
    }

    /// <summary>
    /// Records in an order no run writes: the engine samples input once as it is built, then once in every frame.
    /// The number is the record (after the header) the line names.
    /// </summary>
    [Theory]
    [InlineData("frame", 0, "a frame record before the input sampled as the engine is built")]
    [InlineData("input input frame", 1, "an input record after the first; only the sample taken as the engine is built stands alone")]
    [InlineData("input frame frame input frame", 3, "an input record after the first; only the sample taken as the engine is built stands alone")]
    public void Records_out_of_order_are_damage_at_the_first_one_out_of_place(string order, int culprit, string expected)
    {
        var header = Record(HeaderBody(GoodHeader));
        // Both kinds have a two-byte body and so take 7 bytes when framed.
        var records = order.Split(' ').Select(r => Record(r == "frame" ? [ReplayFormat.Frame, 0] : [ReplayFormat.InputOnly, 0])).ToList();
        var path = folder.File("order.rec");
        File.WriteAllBytes(path, [.. ReplayFormat.Magic, .. header, .. records.SelectMany(r => r)]);

        // The error must point at the start of the culprit, so the lengths of the records before
        // it are added up. For culprit 3 that is 3 × 7 = 21 bytes past the header.
        var offset = ReplayFormat.Magic.Length + header.Length + records.Take(culprit).Sum(r => r.Length);
        var e = Assert.Throws<ReplayException>(() => ReplayFile.Read(path));
        Assert.Equal($"replay {path}: damaged at byte {offset}: {expected}", e.Message);
    }

    [Fact]
    public void The_order_a_run_writes_reads_back_with_no_frame_and_with_frames()
    {
        var path = folder.File("ordered.rec");
        // An end record right after the header is valid: a run may stop before its first input
        // sample. Its second byte is the frame count, here 0 and below 2, matching the frames
        // written.
        File.WriteAllBytes(path, Recording(HeaderBody(GoodHeader), [ReplayFormat.End, 0]));
        Assert.Equal((0, true), (ReplayFile.Read(path).Frames, ReplayFile.Read(path).Complete));

        File.WriteAllBytes(path, Recording(HeaderBody(GoodHeader), [ReplayFormat.InputOnly, 0], [ReplayFormat.Frame, 0], [ReplayFormat.Frame, 0], [ReplayFormat.End, 2]));
        Assert.Equal((2, true), (ReplayFile.Read(path).Frames, ReplayFile.Read(path).Complete));
    }

    [Fact]
    public void A_record_claiming_more_than_the_body_limit_is_damage_even_where_the_file_ends()
    {
        var path = folder.File("claims.rec");
        Span<byte> length = stackalloc byte[5];
        // Varint.Write returns how many of the five bytes it used, and just those go into the
        // file.
        var n = Varint.Write(length, ReplayFormat.MaxBodyLength + 1);
        // Two bytes follow a length that claims far more. A reader that looked at the end of the
        // file first would take this for a cut-off recording and play it, so the limit has to be
        // checked before that.
        File.WriteAllBytes(path, [.. Recording(HeaderBody(GoodHeader), [ReplayFormat.InputOnly, 0]), .. length[..n], ReplayFormat.Frame, 0]);

        var e = Assert.Throws<ReplayException>(() => ReplayFile.Read(path));
        Assert.Contains($"claims {ReplayFormat.MaxBodyLength + 1} bytes", e.Message);
    }

    [Fact]
    public void A_file_over_the_length_limit_is_refused_unread()
    {
        // Sparse: as long as the limit and one byte, with no disk behind it.
        var path = folder.File("long.rec");
        using (var stream = new FileStream(path, FileMode.CreateNew))
        {
            // The file begins as a proper recording, so its length is the reason left for refusing
            // it.
            stream.Write(Recording(HeaderBody(GoodHeader)));
            // Extends the file past the written bytes. The stream is closed at the end of the
            // block, before the reader opens the path.
            stream.SetLength(ReplayFormat.MaxFileLength + 1);
        }

        var e = Assert.Throws<ReplayException>(() => ReplayFile.Read(path));
        Assert.Equal($"replay {path}: is larger than 256 MiB, more than any recording holds", e.Message);
    }

    [Theory]
    [InlineData("/dev/zero", "a device")]
    [InlineData("/dev/null", "a device")]
    [InlineData("folder", "a folder")]
    public void A_path_that_is_no_regular_file_is_refused_unopened(string target, string said)
    {
        // Attribute arguments must be constants, so "folder" stands for the temporary folder,
        // whose path is known only at run time. Reading /dev/zero would never reach an end, which
        // is why the kind of path must be checked before any reading.
        var path = target == "folder" ? folder.Path : target;
        var e = Assert.Throws<ReplayException>(() => ReplayFile.Read(path));
        Assert.Equal($"replay {path}: is {said}, not a recording file", e.Message);
    }

    /// <summary>
    /// A body starts with the byte that tells its kind; for a header the JSON follows as UTF-8.
    /// </summary>
    private static byte[] HeaderBody(string json) => [ReplayFormat.Header, .. System.Text.Encoding.UTF8.GetBytes(json)];

    /// <summary>
    /// Adds no end record by itself; a test that wants a complete file passes one as the last body.
    /// </summary>
    private static byte[] Recording(params byte[][] bodies) => [.. ReplayFormat.Magic, .. bodies.SelectMany(Record)];

    /// <summary>A record as the recorder frames it: the body's length, the body, its checksum.</summary>
    private static byte[] Record(byte[] body)
    {
        var head = new byte[5];
        var n = Varint.Write(head, (ulong)body.Length);
        var crc = new byte[4];
        // The checksum covers the body without its length and is stored low byte first. The body
        // [Frame, 0] thus becomes 1 + 2 + 4 = 7 bytes.
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32LittleEndian(crc, Crc32.Compute(body));
        return [.. head[..n], .. body, .. crc];
    }

    [Fact]
    public void A_header_of_another_format_version_is_refused()
    {
        var path = folder.File("v2.rec");
        // The version is part of the opening line, so a file with another number is refused there,
        // before any record is looked for.
        File.WriteAllBytes(path, [.. "SKYRAIL-REPLAY 2\n"u8]);
        Assert.Contains("not a Skyrail recording of format 1", Assert.Throws<ReplayException>(() => ReplayFile.Read(path)).Message);
    }

    private static byte[] Flip(byte[] bytes, int at)
    {
        // Works on a copy, leaving the caller's bytes alone. XOR with a value other than zero is
        // sure to change the byte.
        var copy = bytes.ToArray();
        copy[at] ^= 0x5A;
        return copy;
    }

    private static byte[] ReadShared(string path)
    {
        // The recorder still has the file open for writing, so the share mode must allow a writer;
        // asking for read sharing alone can be refused.
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using var memory = new MemoryStream();
        stream.CopyTo(memory);
        return memory.ToArray();
    }
}
