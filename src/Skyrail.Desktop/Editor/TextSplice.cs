namespace Skyrail.Desktop.Editor;

/// <summary>
/// One change of a layout's text: at <see cref="Start"/>, <see cref="Removed"/> gave way to <see cref="Inserted"/>.
/// An edit changes a few values of a long file, so the history keeps only the part that differs.
/// </summary>
public sealed record TextSplice(int Start, string Removed, string Inserted)
{
    /// <summary>The change that takes <paramref name="before"/> to <paramref name="after"/>: what lies between their common ends.</summary>
    public static TextSplice Between(string before, string after)
    {
        var start = 0;
        var most = Math.Min(before.Length, after.Length);
        while (start < most && before[start] == after[start])
        {
            start++;
        }

        var end = 0;
        while (end < most - start && before[^(end + 1)] == after[^(end + 1)])
        {
            end++;
        }

        return new TextSplice(start, before[start..^end], after[start..^end]);
    }

    public string Apply(string text) => string.Concat(text.AsSpan(0, Start), Inserted, text.AsSpan(Start + Removed.Length));

    public string Revert(string text) => string.Concat(text.AsSpan(0, Start), Removed, text.AsSpan(Start + Inserted.Length));
}
