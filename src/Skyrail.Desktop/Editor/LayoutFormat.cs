using System.Globalization;
using System.Text;

namespace Skyrail.Desktop.Editor;

/// <summary>
/// How the editor writes a value it sets: numbers to the centimetre (or hundredth of a degree) with no trailing
/// zeros, strings with every character beyond ASCII escaped, as the level generator writes them. A value the editor
/// does not set keeps the text it was read with.
/// </summary>
public static class LayoutFormat
{
    /// <summary>Decimals kept of a number the editor writes.</summary>
    public const int Decimals = 2;

    public static string Number(double value)
    {
        if (!double.IsFinite(value))
        {
            throw new ArgumentOutOfRangeException(nameof(value), value, "a layout holds finite numbers only");
        }

        var rounded = Math.Round(value, Decimals, MidpointRounding.AwayFromZero);
        if (rounded == 0)
        {
            // Never "-0": the sign of a zero is noise in a diff.
            rounded = 0;
        }

        return rounded.ToString("0.##", CultureInfo.InvariantCulture);
    }

    /// <summary>The value rounded as <see cref="Number"/> writes it.</summary>
    public static float Rounded(float value) => (float)Math.Round(value, Decimals, MidpointRounding.AwayFromZero);

    public static string Quote(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var s = new StringBuilder(text.Length + 2).Append('"');
        foreach (var c in text)
        {
            _ = c switch
            {
                '"' => s.Append("\\\""),
                '\\' => s.Append("\\\\"),
                '\n' => s.Append("\\n"),
                '\r' => s.Append("\\r"),
                '\t' => s.Append("\\t"),
                '\b' => s.Append("\\b"),
                '\f' => s.Append("\\f"),
                < ' ' or > '~' => s.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture)),
                _ => s.Append(c),
            };
        }

        return s.Append('"').ToString();
    }
}
