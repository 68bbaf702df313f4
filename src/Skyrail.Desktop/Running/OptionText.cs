using System.Text;

namespace Skyrail.Desktop;

/// <summary>How a message quotes what the user typed: on one line, control characters escaped, and at most a short slice.</summary>
internal static class OptionText
{
    /// <summary>The most characters of a typed value a message repeats.</summary>
    public const int MaxShown = 80;

    /// <summary>"Meadow\n" as <c>"Meadow\n"</c> with the newline written as two characters, cut after <see cref="MaxShown"/>.</summary>
    public static string Quote(string text) => "\"" + Escape(text) + "\"";

    /// <summary>The text as <see cref="Quote"/> shows it, without the quotation marks.</summary>
    public static string Escape(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var shown = new StringBuilder();
        foreach (var c in text.Length > MaxShown ? text[..MaxShown] : text)
        {
            shown.Append(c switch
            {
                '\n' => "\\n",
                '\r' => "\\r",
                '\t' => "\\t",
                _ when char.IsControl(c) => $"\\u{(int)c:x4}",
                _ => c.ToString(),
            });
        }

        return text.Length > MaxShown ? shown.Append('…').ToString() : shown.ToString();
    }
}
