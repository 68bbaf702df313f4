namespace Skyrail.Desktop.Editor;

public enum EditorSelectionKind
{
    None,
    Point,
    Object,
}
