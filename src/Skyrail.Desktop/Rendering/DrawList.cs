namespace Skyrail.Desktop.Rendering;

/// <summary>This frame's instances grouped by mesh. Cleared and refilled every frame; its arrays only ever grow.</summary>
internal sealed class DrawList
{
    private readonly List<int> firstSeen = new();
    private InstanceData[][] buckets = [];
    private int[] counts = [];

    /// <summary>
    /// Fine meshes some renderer resolved to for the first time this frame, drawn or culled: the renderer makes them at
    /// every detail now, so a shape coming into view or nearer later never waits for a mesh to be built.
    /// </summary>
    public IReadOnlyList<int> FirstSeen => firstSeen;

    public int MeshCount => counts.Length;

    public int InstanceCount { get; private set; }

    public void Clear()
    {
        Array.Clear(counts);
        firstSeen.Clear();
        InstanceCount = 0;
    }

    public void AddFirstSeen(int mesh) => firstSeen.Add(mesh);

    public void Add(int mesh, in InstanceData instance)
    {
        if (mesh >= counts.Length)
        {
            int size = Math.Max(mesh + 1, counts.Length * 2);
            Array.Resize(ref counts, size);
            Array.Resize(ref buckets, size);
        }

        InstanceData[]? bucket = buckets[mesh];
        if (bucket is null || counts[mesh] == bucket.Length)
        {
            Array.Resize(ref bucket, Math.Max(16, counts[mesh] * 2));
            buckets[mesh] = bucket;
        }

        bucket[counts[mesh]++] = instance;
        InstanceCount++;
    }

    public ReadOnlySpan<InstanceData> Instances(int mesh) =>
        mesh < counts.Length && buckets[mesh] is { } bucket ? bucket.AsSpan(0, counts[mesh]) : [];
}
