namespace Skyrail.Platform.Scene;

/// <summary>A loaded scene: a named list of root objects.</summary>
public sealed class GameScene
{
    private readonly List<GameObject> roots = new();

    internal GameScene(string name, int handle)
    {
        Name = name;
        Handle = handle;
    }

    public string Name { get; }

    /// <summary>Distinguishes two loads of the same scene.</summary>
    public int Handle { get; }

    public bool IsLoaded { get; internal set; } = true;

    public IReadOnlyList<GameObject> RootObjects => roots;

    internal void AddRoot(GameObject obj)
    {
        if (!roots.Contains(obj))
        {
            roots.Add(obj);
        }
    }

    internal void RemoveRoot(GameObject obj) => roots.Remove(obj);

    public override string ToString() => $"scene \"{Name}\"";
}
