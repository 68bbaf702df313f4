/*
 * Writes the locations and found values that problem lines show. A path grows from "$" by one Key
 * or Index call for each level the reader descends, so it names the exact spot of a mismatch.
 * Properties feeds the field reader and reports through the caller's ProblemList.
 */
using System.Text.Json;

namespace Skyrail.Platform.Content;

/// <summary>JSON paths and short descriptions of found values for problem lines.</summary>
internal static class JsonText
{
    public static string Key(string path, string key)
    {
        // An empty key or one with spaces or other punctuation fails this test and goes into
        // brackets: "max speed" under "$" becomes $['max speed'], while "speed" becomes $.speed.
        var plain = key.Length > 0 && (char.IsAsciiLetter(key[0]) || key[0] is '_' or '$')
            && key.All(c => char.IsAsciiLetterOrDigit(c) || c is '_' or '$');
        return plain ? $"{path}.{key}" : $"{path}['{key.Replace("'", "\\'", StringComparison.Ordinal)}']";
    }

    public static string Index(string path, int index) => $"{path}[{index}]";

    /// <summary>How a found value reads in "expected ..., found X".</summary>
    public static string Describe(JsonElement e)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.Object:
                return "an object";
            case JsonValueKind.Array:
                var n = e.GetArrayLength();
                return n == 0 ? "an empty list" : $"a list of {n}";
            case JsonValueKind.String:
                // Raw text keeps its quotes and escapes. Past 60 characters, 56 of them plus the
                // three dots and a closing quote make exactly 60.
                var raw = e.GetRawText();
                return raw.Length <= 60 ? raw : raw[..56] + "...\"";
            default:
                return Text.ShortQuote.Raw(e.GetRawText());
        }
    }

    public static string Quote(string s) => "\"" + JsonEncodedText.Encode(s, System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping).Value + "\"";

    /// <summary>The object's properties; a repeated key is reported and the repeat dropped.</summary>
    public static List<JsonProperty> Properties(JsonElement obj, string file, string path, ProblemList problems)
    {
        var list = new List<JsonProperty>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var property in obj.EnumerateObject())
        {
            // The first of two equal keys is the one kept; names compare by ordinal, so "Speed"
            // and "speed" are different keys.
            if (seen.Add(property.Name))
            {
                list.Add(property);
            }
            else
            {
                problems.Add(file, Key(path, property.Name), $"duplicate key {Quote(property.Name)}");
            }
        }

        return list;
    }
}
