using System.Globalization;
using System.Text.Json;

namespace Skyrail.Desktop.Editor;

/// <summary>A string, number, true, false or null, kept as its exact text in the file.</summary>
public sealed class LayoutToken : LayoutNode
{
    public LayoutToken(string raw)
    {
        ArgumentException.ThrowIfNullOrEmpty(raw);
        Raw = raw;
    }

    /// <summary>The token as written: <c>"Walker"</c> with its quotes, <c>0.0</c>, <c>true</c>.</summary>
    public string Raw { get; }

    public bool IsString => Raw[0] == '"';

    public bool IsNumber => Raw[0] is '-' or (>= '0' and <= '9');

    /// <summary>The string's value; throws when the token is no string.</summary>
    public string Text => IsString ? Decode(Raw) : throw new InvalidOperationException($"{Raw} is no string");

    /// <summary>The number's value; throws when the token is no number.</summary>
    public double Number => IsNumber ? double.Parse(Raw, NumberStyles.Float, CultureInfo.InvariantCulture) : throw new InvalidOperationException($"{Raw} is no number");

    private static string Decode(string raw)
    {
        using var document = JsonDocument.Parse(raw);
        return document.RootElement.GetString()!;
    }

    public static LayoutToken Of(string text) => new(LayoutFormat.Quote(text));

    public static LayoutToken Of(double number) => new(LayoutFormat.Number(number));

    public override bool Unchanged => Original is not null;

    public override LayoutNode Copy() => this;

    internal override void Keep()
    {
    }
}
