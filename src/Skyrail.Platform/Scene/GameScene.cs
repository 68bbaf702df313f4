namespace Skyrail.Platform.Scene;

/// <summary>A loaded scene: a named list of root objects.</summary>
public sealed class GameScene
{
    // Roots in the order they became roots. A root that leaves leaves a hole (each root knows its slot), so adding
    // and removing cost the same however many roots there are; holes are closed up once they are half the list, or
    // when the list is read.
    private readonly List<GameObject?> roots = new();
    private int holes;

    internal GameScene(string name, int handle)
    {
        Name = name;
        Handle = handle;
    }

    public string Name { get; }

    /// <summary>Distinguishes two loads of the same scene.</summary>
    public int Handle { get; }

    public bool IsLoaded { get; internal set; } = true;

    public IReadOnlyList<GameObject> RootObjects
    {
        get
        {
            Compact();
            return roots!;
        }
    }

    internal void AddRoot(GameObject obj)
    {
        if (obj.RootOf == this)
        {
            return;
        }

        obj.RootOf?.RemoveRoot(obj);
        obj.RootOf = this;
        obj.RootSlot = roots.Count;
        roots.Add(obj);
    }

    internal void RemoveRoot(GameObject obj)
    {
        if (obj.RootOf != this)
        {
            return;
        }

        roots[obj.RootSlot] = null;
        obj.RootOf = null;
        obj.RootSlot = -1;
        holes++;
        if (holes * 2 > roots.Count)
        {
            Compact();
        }
    }

    private void Compact()
    {
        if (holes == 0)
        {
            return;
        }

        var kept = 0;
        for (var i = 0; i < roots.Count; i++)
        {
            if (roots[i] is { } root)
            {
                root.RootSlot = kept;
                roots[kept++] = root;
            }
        }

        roots.RemoveRange(kept, roots.Count - kept);
        holes = 0;
    }

    public override string ToString() => $"scene \"{Name}\"";
}
