namespace Skyrail.Desktop.Rendering;

/// <summary>
/// This frame's particles, from every effect. Cleared and refilled every frame; its array only grows, and starts with
/// room for a fight's effects (a building's dust among them) so the first big one does not grow it.
/// </summary>
internal sealed class ParticleList
{
    /// <summary>Particles there is room for from the start: 64 KB.</summary>
    public const int StartCapacity = 2048;

    private ParticleInstance[] items = new ParticleInstance[StartCapacity];

    public int Count { get; private set; }

    public void Clear() => Count = 0;

    public void Add(in ParticleInstance particle)
    {
        if (Count == items.Length)
        {
            Array.Resize(ref items, items.Length * 2);
        }

        items[Count++] = particle;
    }

    public ReadOnlySpan<ParticleInstance> Items => items.AsSpan(0, Count);
}
