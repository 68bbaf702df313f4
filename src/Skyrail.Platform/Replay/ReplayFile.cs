/*
 * Turns the bytes of a recording into a header and a list of input records that a replay can step
 * through. Read guards the path and the size, then hands the bytes to Parse, which walks the
 * length-prefixed records in one pass and passes each payload to ParseHeader or ParseInput. Input
 * records hold only what changed, so the last state and duration are carried from one record to
 * the next, and decoding has to start at the first record and skip none. The private helpers
 * answer null or a short problem text, and Parse turns that into a ReplayException with the
 * record's byte offset.
 */
using System.Buffers.Binary;
using System.Numerics;
using System.Text.Json;
using Skyrail.Platform.Input;
using Skyrail.Platform.Storage;
using Skyrail.Platform.Text;

namespace Skyrail.Platform.Replay;

/// <summary>
/// A recording read whole and checked before anything plays. A record whose checksum fails, an unknown kind, a
/// header that does not parse or holds a value of the wrong type, and records out of the order a run writes them
/// (the header, one input record sampled as the engine is built, then frames) are damage and refuse the file. A record cut short at the very end is what a killed
/// run leaves: the recording plays up to its last whole record and <see cref="CutOff"/> says so.
/// </summary>
public sealed class ReplayFile
{
    /// <summary>
    /// Private, so an instance comes only out of Parse, after its checks have passed.
    /// </summary>
    private ReplayFile(string path, ReplayHeader header, IReadOnlyList<ReplayRecord> records, bool complete, bool cutOff)
    {
        Path = path;
        Header = header;
        Records = records;
        Complete = complete;
        CutOff = cutOff;
        // The sample taken as the engine is built is a record but not a frame: one such record and
        // three frames give four records and a count of 3.
        Frames = records.Count(r => r.IsFrame);
    }

    /// <summary>
    /// Holds the path as given to Parse; Read passes the full one. The name hides the framework's
    /// Path class inside this type, hence System.IO.Path in Read.
    /// </summary>
    public string Path { get; }

    public ReplayHeader Header { get; }

    /// <summary>
    /// In file order, with the lone input sample first and frames after it. Empty when the
    /// recording stops right after its header.
    /// </summary>
    public IReadOnlyList<ReplayRecord> Records { get; }

    /// <summary>Frame records, the frames the replay runs.</summary>
    public int Frames { get; }

    /// <summary>The run closed its recording (an end record with the right frame count).</summary>
    public bool Complete { get; }

    /// <summary>The file ends inside a record: the run was stopped while writing it.</summary>
    public bool CutOff { get; }

    /// <summary>
    /// Reads and checks the file; a <see cref="ReplayException"/> names the file and what is wrong in one line. Only a
    /// regular file of at most <see cref="ReplayFormat.MaxFileLength"/> bytes is read: a pipe would block the read,
    /// a device or an endless file would fill the memory.
    /// </summary>
    public static ReplayFile Read(string path)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        var full = System.IO.Path.GetFullPath(path);
        var kind = PathKinds.Of(full);
        // A missing path is let through here, so that opening it fails below and is reported as
        // unreadable rather than as the wrong kind of path.
        if (kind is not (PathKind.File or PathKind.Missing))
        {
            throw new ReplayException($"replay {full}: is {PathKinds.Describe(kind)}, not a recording file");
        }

        byte[] bytes;
        try
        {
            // The size refusal thrown in here is a ReplayException, which the catch below does not
            // match, so it reaches the caller unchanged. The FileNotFoundException is an
            // IOException and does get wrapped.
            bytes = ReadBounded(full);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ReplayException($"replay {full}: cannot be read: {e.Message}", e);
        }

        return Parse(full, bytes);
    }

    // Reads up to one byte past the limit, so a file that grows while it is read is refused as well.
    private static byte[] ReadBounded(string full)
    {
        var tooLong = $"replay {full}: is larger than {ReplayFormat.MaxFileLength >> 20} MiB, more than any recording holds";
        // Opened without waiting and looked at once open: a pipe put there since the check is refused, not waited on.
        using var stream = SafeFile.OpenRead(full) ?? throw new FileNotFoundException("it is gone", full);
        // The reported length only gives an early refusal and a starting capacity; a stream that
        // cannot seek counts as 0, and the loop below enforces the limit.
        var length = stream.CanSeek ? stream.Length : 0;
        if (length > ReplayFormat.MaxFileLength)
        {
            throw new ReplayException(tooLong);
        }

        using var memory = new MemoryStream((int)length);
        var chunk = new byte[81920];
        int read;
        // The request shrinks as the limit nears. With exactly the limit already read it still
        // asks for one byte: getting none means the file fits, getting one refuses it.
        while ((read = stream.Read(chunk, 0, (int)Math.Min(chunk.Length, ReplayFormat.MaxFileLength + 1 - memory.Length))) > 0)
        {
            memory.Write(chunk, 0, read);
            if (memory.Length > ReplayFormat.MaxFileLength)
            {
                throw new ReplayException(tooLong);
            }
        }

        return memory.ToArray();
    }

    /// <summary>
    /// Works on bytes already in memory; the path serves only the messages and the result.
    /// </summary>
    public static ReplayFile Parse(string path, ReadOnlySpan<byte> bytes)
    {
        string Damaged(long offset, string what) => $"replay {path}: damaged at byte {offset}: {what}";

        if (!bytes.StartsWith(ReplayFormat.Magic))
        {
            throw new ReplayException($"replay {path}: not a Skyrail recording of format {ReplayFormat.Version}");
        }

        var at = ReplayFormat.Magic.Length;
        ReplayHeader? header = null;
        var records = new List<ReplayRecord>();
        var complete = false;
        var cutOff = false;
        // These starting values must match the ones InputRecorder starts from, because it writes
        // only differences. A first frame lasting exactly FirstDuration carries no duration, and
        // this is where it gets it.
        var lastDuration = ReplayFormat.FirstDuration;
        InputState last = default;
        var frames = 0L;
        while (at < bytes.Length)
        {
            // Kept at the length prefix, so damage messages point at the start of the record and
            // not at where parsing stopped.
            var start = at;
            var (bodyLength, lengthBytes) = Varint.Read(bytes[at..]);
            // A record needs its prefix, its body and 4 checksum bytes. A frame in which nothing
            // changed has a 2-byte body, so 1 + 2 + 4 = 7 bytes; with 6 left it counts as cut off.
            if (lengthBytes == 0 || at + lengthBytes + (long)bodyLength + 4 > bytes.Length)
            {
                // An oversized claim also runs past the end of the file, so it is sorted out
                // first; otherwise a corrupt length would pass for a killed run.
                if (bodyLength > ReplayFormat.MaxBodyLength)
                {
                    throw new ReplayException(Damaged(start, $"a record claims {bodyLength} bytes"));
                }

                cutOff = true;
                break;
            }

            // An empty body has no kind byte to read below. The upper bound is tested again for a
            // length so large that its cast to long turns negative and slips past the test above;
            // it also keeps the int casts below in range.
            if (bodyLength == 0 || bodyLength > ReplayFormat.MaxBodyLength)
            {
                throw new ReplayException(Damaged(start, $"a record claims {bodyLength} bytes"));
            }

            at += lengthBytes;
            var body = bytes.Slice(at, (int)bodyLength);
            at += (int)bodyLength;
            // The checksum covers the body alone, kind byte included, and not the length prefix.
            if (BinaryPrimitives.ReadUInt32LittleEndian(bytes.Slice(at, 4)) != Crc32.Compute(body))
            {
                throw new ReplayException(Damaged(start, "checksum mismatch"));
            }

            at += 4;
            if (complete)
            {
                throw new ReplayException(Damaged(start, "records after the end record"));
            }

            var kind = body[0];
            if (header is null && kind != ReplayFormat.Header)
            {
                throw new ReplayException(Damaged(start, "the first record is not the header"));
            }

            // The guarded cases come first, so order matters. A second header matches none of them
            // and ends in the default case.
            switch (kind)
            {
                case ReplayFormat.Header when header is null:
                    var (parsed, headerProblem) = ParseHeader(body[1..]);
                    header = parsed ?? throw new ReplayException(Damaged(start, headerProblem!));
                    break;
                case ReplayFormat.InputOnly when records.Count > 0:
                    throw new ReplayException(Damaged(start, "an input record after the first; only the sample taken as the engine is built stands alone"));
                case ReplayFormat.Frame when records.Count == 0:
                    throw new ReplayException(Damaged(start, "a frame record before the input sampled as the engine is built"));
                case ReplayFormat.Frame or ReplayFormat.InputOnly:
                    var record = ParseInput(body, ref lastDuration, ref last) ?? throw new ReplayException(Damaged(start, "a frame record does not parse"));
                    records.Add(record);
                    frames += record.IsFrame ? 1 : 0;
                    break;
                case ReplayFormat.End:
                    var (count, n) = Varint.Read(body[1..]);
                    // The count must fill the rest of the body exactly and equal the frames
                    // decoded so far; the lone input sample is not counted.
                    if (n == 0 || 1 + n != body.Length || (long)count != frames)
                    {
                        throw new ReplayException(Damaged(start, $"the end record does not count the {frames} frames before it"));
                    }

                    complete = true;
                    break;
                default:
                    throw new ReplayException(Damaged(start, $"unknown record kind {kind}"));
            }
        }

        // Reached when nothing follows the magic or the cut falls inside the header. A cut in a
        // later record still gives a playable file.
        if (header is null)
        {
            throw new ReplayException($"replay {path}: the file ends before its header is whole");
        }

        // Both flags can be false: a run killed between two records leaves whole records and no
        // end record.
        return new ReplayFile(path, header, records, complete, cutOff);
    }

    /// <summary>
    /// Decodes the fields in the order InputRecorder.Sample writes them: duration, position,
    /// screen, keys, stick. A field whose flag is clear keeps its previous value, except keys. Null
    /// means the body is malformed, and the carried values are then left untouched.
    /// </summary>
    private static ReplayRecord? ParseInput(ReadOnlySpan<byte> body, ref double lastDuration, ref InputState last)
    {
        if (body.Length < 2)
        {
            return null;
        }

        var isFrame = body[0] == ReplayFormat.Frame;
        var flags = body[1];
        // An unknown flag could announce a field of unknown size, so it is refused. A sample
        // outside a frame has no duration to carry.
        if ((flags & ~ReplayFormat.KnownFlags) != 0 || (!isFrame && (flags & ReplayFormat.HasDuration) != 0))
        {
            return null;
        }

        var at = 2;
        var duration = lastDuration;
        if ((flags & ReplayFormat.HasDuration) != 0)
        {
            if (body.Length < at + 8)
            {
                return null;
            }

            duration = BinaryPrimitives.ReadDoubleLittleEndian(body[at..]);
            at += 8;
            // Written as a negated comparison so that NaN is refused along with zero and negative
            // values.
            if (!(duration > 0) || !double.IsFinite(duration))
            {
                return null;
            }
        }

        var position = last.PointerPosition;
        if ((flags & ReplayFormat.HasPosition) != 0)
        {
            if (body.Length < at + 8)
            {
                return null;
            }

            position = new Vector2(BinaryPrimitives.ReadSingleLittleEndian(body[at..]), BinaryPrimitives.ReadSingleLittleEndian(body[(at + 4)..]));
            at += 8;
            if (!float.IsFinite(position.X) || !float.IsFinite(position.Y))
            {
                return null;
            }
        }

        var (width, height) = (last.ScreenWidth, last.ScreenHeight);
        if ((flags & ReplayFormat.HasScreen) != 0)
        {
            var (w, n1) = Varint.Read(body[at..]);
            at += n1;
            // When the width cannot be read, the height is not tried and counts as unread too, so
            // the one check below covers both.
            var (h, n2) = n1 == 0 ? (0UL, 0) : Varint.Read(body[at..]);
            at += n2;
            if (n1 == 0 || n2 == 0 || w > int.MaxValue || h > int.MaxValue)
            {
                return null;
            }

            (width, height) = ((int)w, (int)h);
        }

        // Keys are not carried over: the recorder leaves them out when none are pressed, so a
        // clear flag means none.
        var keys = InputKeys.None;
        if ((flags & ReplayFormat.HasKeys) != 0)
        {
            var (k, n) = Varint.Read(body[at..]);
            at += n;
            if (n == 0 || k > int.MaxValue)
            {
                return null;
            }

            keys = (InputKeys)(int)k;
        }

        var stick = last.Stick;
        if ((flags & ReplayFormat.HasStick) != 0)
        {
            if (body.Length < at + 8)
            {
                return null;
            }

            stick = new Vector2(BinaryPrimitives.ReadSingleLittleEndian(body[at..]), BinaryPrimitives.ReadSingleLittleEndian(body[(at + 4)..]));
            at += 8;
            if (!float.IsFinite(stick.X) || !float.IsFinite(stick.Y))
            {
                return null;
            }
        }

        // Every byte must be used up. With only the position flag set the body is 2 + 8 = 10
        // bytes, and an eleventh refuses it.
        if (at != body.Length)
        {
            return null;
        }

        var state = new InputState(
            (flags & ReplayFormat.Down) != 0,
            (flags & ReplayFormat.Up) != 0,
            (flags & ReplayFormat.Held) != 0,
            position,
            width,
            height,
            keys,
            stick);
        // Carried forward only once the whole record has parsed. A lone input sample updates the
        // state but leaves the duration as it was.
        last = state;
        if (isFrame)
        {
            lastDuration = duration;
        }

        return new ReplayRecord(isFrame, isFrame ? duration : 0, state);
    }

    /// <summary>The header, or what about it is wrong in a few words.</summary>
    private static (ReplayHeader? Header, string? Problem) ParseHeader(ReadOnlySpan<byte> json)
    {
        try
        {
            // The document is disposed on return, so only strings and numbers read out of it may
            // go into the header, not its elements.
            using var doc = JsonDocument.Parse(json.ToArray());
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                return (null, "the header is not what a recording starts with");
            }

            if (WholeNumber(root, "format", out var version) is { } formatProblem)
            {
                return (null, formatProblem);
            }

            if (version != ReplayFormat.Version)
            {
                return (null, $"the header's \"format\" is {version}, not {ReplayFormat.Version}");
            }

            if (!root.TryGetProperty("content", out var content) || content.ValueKind != JsonValueKind.String)
            {
                return (null, $"the header's \"content\" is {Kind(root, "content")}, not the content's digest");
            }

            if (WholeNumber(root, "seed", out var seed) is { } seedProblem)
            {
                return (null, seedProblem);
            }

            if (!root.TryGetProperty("level", out var levelValue) || levelValue.ValueKind is not (JsonValueKind.String or JsonValueKind.Null))
            {
                return (null, $"the header's \"level\" is {Kind(root, "level")}, not a layout name or null");
            }

            if (!root.TryGetProperty("settings", out var settingsValue) || settingsValue.ValueKind != JsonValueKind.Object)
            {
                return (null, $"the header's \"settings\" is {Kind(root, "settings")}, not an object");
            }

            // A list keeps the settings in file order, and a name that appears twice stays as two
            // entries.
            var settings = new List<KeyValuePair<string, int>>();
            foreach (var entry in settingsValue.EnumerateObject())
            {
                // The kind is tested first because TryGetInt32 throws on anything but a number. It
                // answers false for a fraction such as 1.5 or a value beyond 32 bits.
                if (entry.Value.ValueKind != JsonValueKind.Number || !entry.Value.TryGetInt32(out var value))
                {
                    return (null, $"the header's setting {ShortQuote.Of(entry.Name)} is {Describe(entry.Value)}, not a whole number");
                }

                settings.Add(new KeyValuePair<string, int>(entry.Name, value));
            }

            // GetString gives null for a JSON null, which is how a recording without a level comes
            // through.
            return (new ReplayHeader(content.GetString()!, seed, levelValue.GetString(), settings), null);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or ArgumentException)
        {
            // Text that is not JSON, or a name or string that cannot be read as one (a lone surrogate escape).
            return (null, "the header is not what a recording starts with");
        }
    }

    /// <summary>Reads a whole number of 32 bits; else answers what stands there instead.</summary>
    private static string? WholeNumber(JsonElement root, string name, out int value)
    {
        // Null is the success answer here, so callers test for a returned problem; on failure the
        // value is 0.
        value = 0;
        if (root.TryGetProperty(name, out var element) && element.ValueKind == JsonValueKind.Number && element.TryGetInt32(out value))
        {
            return null;
        }

        return $"the header's \"{name}\" is {Kind(root, name)}, not a whole number";
    }

    private static string Kind(JsonElement root, string name) => root.TryGetProperty(name, out var element) ? Describe(element) : "missing";

    /// <summary>
    /// Keeps messages short: 1.5 is quoted as it stands, while a number written with more than 24
    /// characters is only described.
    /// </summary>
    private static string Describe(JsonElement element) => element.ValueKind switch
    {
        JsonValueKind.String => "a string",
        JsonValueKind.Null => "null",
        JsonValueKind.True or JsonValueKind.False => element.GetRawText(),
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "a list",
        JsonValueKind.Number => element.GetRawText() is { Length: <= 24 } raw ? raw : "a number out of range",
        _ => "missing",
    };
}
