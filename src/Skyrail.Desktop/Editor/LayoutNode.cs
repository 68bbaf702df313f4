namespace Skyrail.Desktop.Editor;

/// <summary>
/// One value of a layout file as the editor holds it: an object, a list or a plain value kept as the exact text it was
/// read from, so what is not edited is written back as it was.
/// </summary>
public abstract class LayoutNode
{
    /// <summary>A deep copy, sharing nothing with this node.</summary>
    public abstract LayoutNode Copy();
}
