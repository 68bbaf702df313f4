namespace Skyrail.Platform.Content;

/// <summary>
/// <c>content/project.json</c>: <c>{ "layers": ["Default", "TransparentFX", ...], "tags": ["Untagged", ...], "firstScene": "Boot" }</c>.
/// Layers are named by index (up to 32, "" for an unnamed one); objects may only carry the listed tags.
/// </summary>
public sealed class ProjectSettings
{
    // Every object's tag is looked up: a set keeps that linear in the content however long the list.
    private readonly HashSet<string> tagSet;

    internal ProjectSettings(IReadOnlyList<string> layers, IReadOnlyList<string> tags, string firstScene)
    {
        Layers = layers;
        Tags = tags;
        FirstScene = firstScene;
        tagSet = new HashSet<string>(tags, StringComparer.Ordinal);
    }

    /// <summary>Layer names by index as authored; pass as <c>EngineOptions.LayerNames</c>.</summary>
    public IReadOnlyList<string> Layers { get; }

    /// <summary>Pass as <c>EngineOptions.Tags</c>.</summary>
    public IReadOnlyList<string> Tags { get; }

    /// <summary>The scene the program loads first.</summary>
    public string FirstScene { get; }

    /// <summary>Whether objects may carry <paramref name="tag"/>.</summary>
    public bool HasTag(string tag) => tagSet.Contains(tag);

    /// <summary>The index of a named layer, or −1.</summary>
    public int LayerIndex(string name)
    {
        for (var i = 0; i < Layers.Count; i++)
        {
            if (Layers[i].Length > 0 && string.Equals(Layers[i], name, StringComparison.Ordinal))
            {
                return i;
            }
        }

        return -1;
    }
}
