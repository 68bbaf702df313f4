namespace Skyrail.Desktop.Editor;

/// <summary>What the editor has selected: nothing, a path point or an object of the layout, by its index.</summary>
public readonly record struct EditorSelection(EditorSelectionKind Kind, int Index)
{
    public static readonly EditorSelection None = new(EditorSelectionKind.None, -1);

    public static EditorSelection Point(int index) => new(EditorSelectionKind.Point, index);

    public static EditorSelection Object(int index) => new(EditorSelectionKind.Object, index);
}
