namespace Skyrail.Desktop.Editor;

/// <summary>
/// One value of a layout file as the editor holds it: an object, a list or a plain value kept as the exact text it was
/// read from, so what is not edited is written back as it was.
/// </summary>
public abstract class LayoutNode
{
    /// <summary>The value's exact text in the file it was read from; none for a value made in code.</summary>
    public string? Original { get; internal set; }

    /// <summary>Whether a list or object is written on one line, as it was read (<c>[0, 4, 0]</c>); else one value a line.</summary>
    public bool Inline { get; set; }

    /// <summary>Whether the value is still as it was read: its text can be written back as it stands.</summary>
    public abstract bool Unchanged { get; }

    /// <summary>A deep copy, sharing nothing with this node.</summary>
    public abstract LayoutNode Copy();

    /// <summary>Remembers what the value holds now as how it was read (after parsing).</summary>
    internal abstract void Keep();
}
