using System.Text.Encodings.Web;
using System.Text.Json;

namespace Skyrail.Platform.Text;

/// <summary>How a message repeats text it read: in quotation marks, escaped onto one line, and at most a short slice.</summary>
public static class ShortQuote
{
    /// <summary>The most characters of the text a message repeats.</summary>
    public const int MaxShown = 60;

    /// <summary><c>"name"</c>, its control characters escaped, cut with an ellipsis past <see cref="MaxShown"/>.</summary>
    public static string Of(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var shown = text.Length > MaxShown ? text[..MaxShown] : text;
        var escaped = JsonEncodedText.Encode(shown, JavaScriptEncoder.UnsafeRelaxedJsonEscaping).Value;
        return "\"" + escaped + (text.Length > MaxShown ? "…" : string.Empty) + "\"";
    }

    /// <summary>Raw text as read (a number's digits), cut with an ellipsis past <see cref="MaxShown"/>.</summary>
    public static string Raw(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        return text.Length > MaxShown ? text[..MaxShown] + "…" : text;
    }
}
