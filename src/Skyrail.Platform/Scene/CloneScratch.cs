namespace Skyrail.Platform.Scene;

/// <summary>What copying one template tree needs on the side: kept by the engine and reused by the next copy.</summary>
internal sealed class CloneScratch
{
    /// <summary>Template objects and components to their copies.</summary>
    public Dictionary<EngineObject, EngineObject> Map { get; } = new(ReferenceEqualityComparer.Instance);

    /// <summary>Template components and their copies, in the order made, for the field pass.</summary>
    public List<(Component, Component)> Pairs { get; } = new();
}
