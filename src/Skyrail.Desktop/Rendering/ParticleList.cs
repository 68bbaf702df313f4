namespace Skyrail.Desktop.Rendering;

/// <summary>This frame's particles, from every effect. Cleared and refilled every frame; its array only grows.</summary>
internal sealed class ParticleList
{
    private ParticleInstance[] items = new ParticleInstance[256];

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
