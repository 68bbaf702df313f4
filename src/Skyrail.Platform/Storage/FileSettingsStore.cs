using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Skyrail.Platform.Diagnostics;
using Skyrail.Platform.Text;

namespace Skyrail.Platform.Storage;

/// <summary>
/// Integer values kept in one file of a data folder (<c>settings.json</c> unless another name is given, as the
/// records file is), one JSON object of key to integer, in the order the keys were first set. Every change is
/// written through at once, atomically; a file that cannot be used is kept aside as <c>NAME.bad</c> (an older one
/// there stays: the next goes to <c>NAME.bad.2</c> and on, see <see cref="AsideFile"/>) with one warning and the
/// store starts empty. A write that fails keeps the new values in memory, and the whole set is written again at
/// the next change or <see cref="Save"/>.
/// </summary>
public sealed class FileSettingsStore : ISettingsStore
{
    public const string FileName = "settings.json";

    /// <summary>The most a settings file is read to: a few hundred short keys fill a few kilobytes.</summary>
    public const int MaxFileBytes = 1 << 20;


    private static readonly JavaScriptEncoder Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping;

    private readonly ILog log;
    private OrderedDictionary<string, int> values;

    // Set while memory holds values the file does not, since a write failed.
    private bool unsaved;

    // What the file is called in messages ("settings"), and what memory starts from when it cannot be used.
    private readonly string what;
    private readonly string startsFrom;

    public FileSettingsStore(string dataDirectory, ILog log)
        : this(dataDirectory, log, FileName, "settings", "the settings start from their defaults")
    {
    }

    /// <summary>
    /// A store of its own in <paramref name="fileName"/>: <paramref name="what"/> names it in messages ("records"),
    /// <paramref name="startsFrom"/> says what a file set aside leaves ("the records start empty").
    /// </summary>
    public FileSettingsStore(string dataDirectory, ILog log, string fileName, string what, string startsFrom)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(dataDirectory);
        ArgumentNullException.ThrowIfNull(log);
        ArgumentException.ThrowIfNullOrWhiteSpace(fileName);
        ArgumentException.ThrowIfNullOrWhiteSpace(what);
        ArgumentException.ThrowIfNullOrWhiteSpace(startsFrom);
        this.log = log;
        this.what = what;
        this.startsFrom = startsFrom;
        Directory.CreateDirectory(dataDirectory);
        FilePath = Path.Combine(Path.GetFullPath(dataDirectory), fileName);
        values = Load();
    }

    /// <summary>The names a store of <paramref name="fileName"/> may make beside it: the file, its temporary and its set-asides.</summary>
    public static IEnumerable<string> FilesOf(string fileName) => [fileName, fileName + ".bad", fileName + ".tmp"];

    public string FilePath { get; }

    /// <summary>Every key with its value, in the order the keys were first set (the file's order).</summary>
    public IReadOnlyList<KeyValuePair<string, int>> Entries => values.ToList();

    /// <summary>Where the first unusable file is moved to.</summary>
    public string SetAsidePath => FilePath + ".bad";

    /// <summary>Runs after the new contents are on the disk and before they replace the file; tests throw here.</summary>
    internal Action? BeforeReplace { get; set; }

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return values.ContainsKey(key);
    }

    public int GetInt(string key, int defaultValue = 0)
    {
        ArgumentNullException.ThrowIfNull(key);
        return values.TryGetValue(key, out var value) ? value : defaultValue;
    }

    /// <summary>True while a write has failed and the file lacks values the store holds.</summary>
    public bool HasUnsavedChanges => unsaved;

    /// <summary>
    /// Stores the value and writes the whole set to the file. When the write fails the store keeps the new value in
    /// memory, the file stays as it was, and an <see cref="IOException"/> says why; the next write carries it too.
    /// </summary>
    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (values.TryGetValue(key, out var old) && old == value && !unsaved)
        {
            return;
        }

        values[key] = value;
        Write();
    }

    /// <summary>Stores every value and writes the whole set once, so the file takes them all or none.</summary>
    public void SetInts(IReadOnlyList<KeyValuePair<string, int>> entries)
    {
        ArgumentNullException.ThrowIfNull(entries);
        foreach (var (key, value) in entries)
        {
            ArgumentNullException.ThrowIfNull(key);
            values[key] = value;
        }

        Write();
    }

    /// <summary>
    /// Replaces every setting with <paramref name="entries"/> (a later repeat of a key wins) in one write: a replay's
    /// header of many keys costs one file, not one file a key.
    /// </summary>
    public void ReplaceAll(IEnumerable<KeyValuePair<string, int>> entries)
    {
        ArgumentNullException.ThrowIfNull(entries);
        values.Clear();
        foreach (var (key, value) in entries)
        {
            ArgumentNullException.ThrowIfNull(key);
            values[key] = value;
        }

        Write();
    }

    public void DeleteAll()
    {
        values.Clear();
        Write();
    }

    public void Save()
    {
        if (unsaved)
        {
            Write();
        }
    }

    private void Write()
    {
        // Memory already holds the values: a failed write leaves the file whole and the values waiting for the next one.
        unsaved = true;
        try
        {
            DurableFile.Replace(FilePath, Serialize(values), BeforeReplace);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new IOException($"could not write the {what} file '{FilePath}': {ex.Message}", ex);
        }

        unsaved = false;
    }

    private static byte[] Serialize(OrderedDictionary<string, int> entries)
    {
        var text = new StringBuilder("{");
        foreach (var (key, value) in entries)
        {
            if (text.Length > 1)
            {
                text.Append(", ");
            }

            text.Append('"').Append(JsonEncodedText.Encode(key, Encoder).Value).Append("\": ")
                .Append(value.ToString(CultureInfo.InvariantCulture));
        }

        return Encoding.UTF8.GetBytes(text.Append("}\n").ToString());
    }

    private OrderedDictionary<string, int> Load()
    {
        byte[]? bytes;
        try
        {
            if (DataFile.TryRead(FilePath, MaxFileBytes, out bytes) is { } unreadable)
            {
                // A pipe or a device is moved by its name only, never opened.
                SetAside(unreadable);
                return new OrderedDictionary<string, int>(StringComparer.Ordinal);
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            SetAside($"it cannot be read ({ex.Message})");
            return new OrderedDictionary<string, int>(StringComparer.Ordinal);
        }

        if (bytes is null)
        {
            return new OrderedDictionary<string, int>(StringComparer.Ordinal);
        }

        var loaded = new OrderedDictionary<string, int>(StringComparer.Ordinal);
        var problem = Parse(bytes, loaded);
        if (problem is null)
        {
            return loaded;
        }

        SetAside(problem);
        return new OrderedDictionary<string, int>(StringComparer.Ordinal);
    }

    private void SetAside(string problem)
    {
        string outcome;
        try
        {
            // An earlier copy set aside stays: this one takes the next free name.
            var aside = AsideFile.Move(FilePath, SetAsidePath);
            outcome = $"it was kept as '{aside}'";
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            outcome = $"it could not be kept aside ({ex.Message})";
        }

        log.Warning($"{what} file '{FilePath}': {problem}; {outcome} and {startsFrom}");
    }

    /// <summary>Fills <paramref name="into"/> from the file's bytes, or says what is wrong with them.</summary>
    private static string? Parse(byte[] bytes, OrderedDictionary<string, int> into)
    {
        // An editor may have added a byte order mark; the reader below does not skip it.
        var start = bytes.AsSpan().StartsWith("\uFEFF"u8) ? 3 : 0;
        if (bytes.AsSpan(start).Trim(" \t\r\n"u8).IsEmpty)
        {
            return "the file is empty";
        }

        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(new ReadOnlyMemory<byte>(bytes, start, bytes.Length - start));
        }
        catch (JsonException ex)
        {
            return $"not valid JSON at line {ex.LineNumber + 1}, byte {ex.BytePositionInLine + 1} ({Reason(ex)})";
        }

        using (document)
        {
            // The reader leaves the bytes inside strings to be checked when a string is taken out.
            if (Utf8Text.Describe(bytes) is { } where)
            {
                return $"not valid UTF-8 text at {where}";
            }

            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                return $"expected one JSON object of names to integers, found {Describe(root)}";
            }

            var index = 0;
            foreach (var property in root.EnumerateObject())
            {
                index++;
                string name;
                try
                {
                    name = property.Name;
                }
                catch (InvalidOperationException)
                {
                    // The reader takes a lone surrogate escape (\uDFAA) in, but it makes no text.
                    return $"key number {index} holds a lone surrogate escape, which is no text";
                }

                if (into.ContainsKey(name))
                {
                    return $"the key {ShortQuote.Of(name)} appears twice";
                }

                if (property.Value.ValueKind != JsonValueKind.Number || !property.Value.TryGetInt32(out var value))
                {
                    return $"the value of {ShortQuote.Of(name)} is {Describe(property.Value)}, not a 32-bit integer";
                }

                into.Add(name, value);
            }
        }

        return null;
    }

    private static string Describe(JsonElement element) => element.ValueKind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "an array",
        JsonValueKind.String => $"the string {ShortQuote.Raw(element.GetRawText())}",
        JsonValueKind.Number => $"the number {ShortQuote.Raw(element.GetRawText())}",
        JsonValueKind.True or JsonValueKind.False => element.GetRawText(),
        _ => "null",
    };

    // The exception's own text ends with a zero-based position; ours is given in words above.
    private static string Reason(JsonException ex)
    {
        var message = ex.Message;
        var cut = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
        return (cut >= 0 ? message[..cut] : message).TrimEnd('.', ' ');
    }
}
