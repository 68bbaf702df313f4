using System.Runtime.CompilerServices;
using Skyrail.Platform.Loop;

namespace Skyrail.Platform.Destruction;

/// <summary>
/// The broken destructibles of one engine whose chunks still fly or rest (not yet fading), oldest break first, and
/// how many chunks they hold: a break that takes the count past its cap starts the fade of the oldest resting ones.
/// </summary>
internal sealed class ChunkBudget
{
    // One for each engine, kept with it, so engines side by side never share it.
    private static readonly ConditionalWeakTable<Engine, ChunkBudget> Budgets = new();

    private readonly List<Destructible> broken = new();

    public static ChunkBudget Of(Engine engine) => Budgets.GetValue(engine, static _ => new ChunkBudget());

    /// <summary>Chunks of the destructibles that are broken and not yet fading.</summary>
    public int LiveChunks { get; private set; }

    public void Broke(Destructible destructible)
    {
        broken.Add(destructible);
        LiveChunks += destructible.ChunkCount;
    }

    /// <summary>Its chunks begin to fade or are gone; idempotent.</summary>
    public void Left(Destructible destructible, int chunks)
    {
        var index = broken.IndexOf(destructible);
        if (index >= 0)
        {
            broken.RemoveAt(index);
            LiveChunks -= chunks;
        }
    }

    /// <summary>Brings the count within <paramref name="cap"/>: the oldest destructibles whose chunks all rest fade first.</summary>
    public void Trim(int cap, Destructible spare)
    {
        for (var i = 0; i < broken.Count && LiveChunks > cap; i++)
        {
            var d = broken[i];
            if (ReferenceEquals(d, spare) || !d.ChunksRest())
            {
                continue;
            }

            // Fading takes it out of the list.
            d.FadeNow();
            i--;
        }
    }
}
