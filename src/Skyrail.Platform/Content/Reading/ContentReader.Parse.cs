using System.Text.Json;
using Skyrail.Platform.Text;

namespace Skyrail.Platform.Content;

/// <summary>Parsing: each file read as JSON, with its problems said at their line and column.</summary>
internal sealed partial class ContentReader
{
    private JsonElement? Parse(string file)
    {
        if (files.Read(file) is not { } bytes)
        {
            return null;
        }

        // Checked up front: the JSON reader leaves the bytes inside strings and comments unchecked.
        if (Utf8Text.FirstInvalid(bytes) is { } bad)
        {
            problems.Add(file, null, $"line {bad.Line}, byte {bad.Column}: not valid UTF-8 (0x{bad.Value:X2}); content files are UTF-8 text");
            return null;
        }

        var start = bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF ? 3 : 0;
        var json = bytes.AsMemory(start);
        try
        {
            var document = JsonDocument.Parse(json, JsonOptions);
            documents.Add(document);
            if (BadString(json.Span) is { } where)
            {
                problems.Add(file, null, $"line {where.Line}, column {where.Column}: malformed JSON: {where.Reason}");
                return null;
            }

            return document.RootElement;
        }
        catch (JsonException e)
        {
            problems.Add(file, null, $"line {(e.LineNumber ?? 0) + 1}, column {(e.BytePositionInLine ?? 0) + 1}: malformed JSON: {Reason(e)}");
            return null;
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException)
        {
            problems.Add(file, null, $"malformed JSON: {e.Message}");
            return null;
        }
    }

    /// <summary>
    /// The first key or string the JSON reader accepts but cannot turn into text (an escaped lone surrogate such as
    /// "\uDFAA"), with its line and column; null when every one reads.
    /// </summary>
    private static (int Line, long Column, string Reason)? BadString(ReadOnlySpan<byte> json)
    {
        var reader = new Utf8JsonReader(json, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip, MaxDepth = JsonOptions.MaxDepth });
        while (reader.Read())
        {
            if (reader.TokenType is not (JsonTokenType.PropertyName or JsonTokenType.String))
            {
                continue;
            }

            try
            {
                reader.GetString();
            }
            catch (InvalidOperationException e)
            {
                var at = (int)reader.TokenStartIndex;
                var before = json[..at];
                var line = before.Count((byte)'\n') + 1;
                var column = at - (before.LastIndexOf((byte)'\n') + 1) + 1;
                var what = reader.TokenType == JsonTokenType.PropertyName ? "a key" : "a string";
                return (line, column, $"{what} that is not valid text ({e.Message.TrimEnd('.')})");
            }
        }

        return null;
    }

    /// <summary>The reader's reason without its own position trailer, which the line states already.</summary>
    private static string Reason(JsonException e)
    {
        var message = e.Message;
        foreach (var marker in new[] { " LineNumber:", " Path:" })
        {
            var at = message.IndexOf(marker, StringComparison.Ordinal);
            if (at >= 0)
            {
                message = message[..at];
            }
        }

        return message.Trim();
    }
}
