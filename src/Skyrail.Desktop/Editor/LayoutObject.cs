namespace Skyrail.Desktop.Editor;

/// <summary>An object of a layout file: its keys in the order they were read, a new key after them.</summary>
public sealed class LayoutObject : LayoutNode
{
    private readonly List<(string Key, LayoutNode Value)> members = new();

    public IReadOnlyList<(string Key, LayoutNode Value)> Members => members;

    public LayoutNode? this[string key] => Index(key) is var i and >= 0 ? members[i].Value : null;

    /// <summary>Sets <paramref name="key"/>: in its place when it is there, else after the keys there are.</summary>
    public void Set(string key, LayoutNode value)
    {
        var i = Index(key);
        if (i >= 0)
        {
            members[i] = (key, value);
        }
        else
        {
            members.Add((key, value));
        }
    }

    /// <summary>Sets <paramref name="key"/> in its place, or as a new key just after <paramref name="after"/> (else last).</summary>
    public void SetAfter(string key, string after, LayoutNode value)
    {
        if (Index(key) >= 0 || Index(after) < 0)
        {
            Set(key, value);
            return;
        }

        members.Insert(Index(after) + 1, (key, value));
    }

    public bool Remove(string key)
    {
        var i = Index(key);
        if (i < 0)
        {
            return false;
        }

        members.RemoveAt(i);
        return true;
    }

    public string? Text(string key) => this[key] is LayoutToken { IsString: true } t ? t.Text : null;

    public LayoutArray? Array(string key) => this[key] as LayoutArray;

    /// <summary>The array at <paramref name="key"/>; an empty one set there first when there is none.</summary>
    public LayoutArray ArrayOrAdd(string key)
    {
        if (Array(key) is { } array)
        {
            return array;
        }

        var made = new LayoutArray();
        Set(key, made);
        return made;
    }

    public override LayoutNode Copy()
    {
        var copy = new LayoutObject();
        foreach (var (key, value) in members)
        {
            copy.members.Add((key, value.Copy()));
        }

        return copy;
    }

    private (string Key, LayoutNode Value)[]? kept;

    public override bool Unchanged =>
        Original is not null && kept is not null && kept.Length == members.Count
        && members.Select((m, i) => m.Key == kept[i].Key && ReferenceEquals(m.Value, kept[i].Value) && m.Value.Unchanged).All(same => same);

    internal override void Keep() => kept = members.ToArray();

    private int Index(string key) => members.FindIndex(m => m.Key == key);
}
