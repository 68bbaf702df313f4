namespace Skyrail.Platform.Physics;

/// <summary>
/// The project's layer names by index and which pairs of layers pass through each other. One a world; the world's
/// layer methods answer from it.
/// </summary>
internal sealed class LayerTable
{
    private readonly string[] byIndex = new string[Layers.Count];
    private readonly uint[] ignoredPairs = new uint[Layers.Count];
    private bool anyIgnored;

    /// <summary>Takes up to 32 names; a missing or repeated name is an error (an empty string leaves a layer unnamed).</summary>
    public LayerTable(IReadOnlyList<string> layerNames)
    {
        ArgumentNullException.ThrowIfNull(layerNames);
        if (layerNames.Count > Layers.Count)
        {
            throw new ArgumentException($"layer names: {layerNames.Count} are given, but there are only {Layers.Count} layers", nameof(layerNames));
        }

        for (var i = 0; i < Layers.Count; i++)
        {
            var name = i < layerNames.Count ? layerNames[i] : string.Empty;
            if (name is null)
            {
                throw new ArgumentException($"layer names: layer {i} has no name (use an empty string for an unnamed layer)", nameof(layerNames));
            }

            var earlier = name.Length == 0 ? -1 : Array.IndexOf(byIndex, name, 0, i);
            if (earlier >= 0)
            {
                throw new ArgumentException($"layer names: \"{name}\" names both layer {earlier} and layer {i}", nameof(layerNames));
            }

            byIndex[i] = name;
        }
    }

    /// <summary>The 32 layer names by index; unnamed layers are empty.</summary>
    public IReadOnlyList<string> Names => byIndex;

    /// <summary>Whether any pair of layers is ignored: most scenes ignore none, and then no pair needs a look-up.</summary>
    public bool IgnoresAny => anyIgnored;

    /// <summary>The index of the layer with this name, or −1 when no layer has it.</summary>
    public int NameToLayer(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        return name.Length == 0 ? -1 : Array.IndexOf(byIndex, name);
    }

    public string LayerToName(int layer) => byIndex[CheckLayer(layer)];

    /// <summary>The mask of the named layers. An unknown name is an error.</summary>
    public int GetMask(ReadOnlySpan<string> names)
    {
        var mask = 0;
        foreach (var name in names)
        {
            var layer = NameToLayer(name);
            if (layer < 0)
            {
                throw new ArgumentException($"no layer is named \"{name}\"", nameof(names));
            }

            mask |= 1 << layer;
        }

        return mask;
    }

    public void IgnoreLayerCollision(int a, int b, bool ignore)
    {
        CheckLayer(a);
        CheckLayer(b);
        if (ignore)
        {
            ignoredPairs[a] |= 1u << b;
            ignoredPairs[b] |= 1u << a;
        }
        else
        {
            ignoredPairs[a] &= ~(1u << b);
            ignoredPairs[b] &= ~(1u << a);
        }

        anyIgnored = Array.Exists(ignoredPairs, static m => m != 0);
    }

    public bool GetIgnoreLayerCollision(int a, int b) => (ignoredPairs[CheckLayer(a)] & (1u << CheckLayer(b))) != 0;

    /// <summary>Whether layers <paramref name="a"/> and <paramref name="b"/> pass through each other; both known to be 0 to 31.</summary>
    public bool Ignores(int a, int b) => (ignoredPairs[a] & (1u << b)) != 0;

    private static int CheckLayer(int layer)
    {
        if (layer is < 0 or >= Layers.Count)
        {
            throw new ArgumentOutOfRangeException(nameof(layer), layer, "a layer is 0 to 31");
        }

        return layer;
    }
}
