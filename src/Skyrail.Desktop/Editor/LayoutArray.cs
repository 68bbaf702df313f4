/*
 * Holds child nodes in order and compares them with the snapshot Keep takes to tell whether the
 * list changed.
 */
namespace Skyrail.Desktop.Editor;

/// <summary>A list of a layout file, in its order.</summary>
public sealed class LayoutArray : LayoutNode
{
    public LayoutArray()
    {
    }

    public LayoutArray(IEnumerable<LayoutNode> items) => Items.AddRange(items);

    public List<LayoutNode> Items { get; } = new();

    public int Count => Items.Count;

    public LayoutNode this[int index] => Items[index];

    private LayoutNode[]? kept;

    /// <summary>
    /// Lengths are compared first so kept[i] stays in range; then identity counts, so swapping two
    /// equal items is a change.
    /// </summary>
    public override bool Unchanged =>
        Original is not null && kept is not null && kept.Length == Items.Count && Items.Select((item, i) => ReferenceEquals(item, kept[i]) && item.Unchanged).All(same => same);

    public override LayoutNode Copy() => new LayoutArray(Items.Select(i => i.Copy()));

    internal override void Keep() => kept = Items.ToArray();
}
