namespace Skyrail.Platform.Collections;

/// <summary>
/// An unordered list with constant-time add and remove, for things that come and go every few frames
/// (renderers and effects of pooled shots). Each item keeps its own slot, so it can be in one such list.
/// </summary>
internal sealed class SlotList<T> where T : class, ISlotted
{
    private readonly List<T> items = new();

    public IReadOnlyList<T> Items => items;

    public void Add(T item)
    {
        if (item.Slot < 0)
        {
            item.Slot = items.Count;
            items.Add(item);
        }
    }

    public void Remove(T item)
    {
        var index = item.Slot;
        if (index < 0)
        {
            return;
        }

        // Swap-remove: the last item takes the freed slot.
        var last = items[^1];
        items[index] = last;
        last.Slot = index;
        items.RemoveAt(items.Count - 1);
        item.Slot = -1;
    }
}
