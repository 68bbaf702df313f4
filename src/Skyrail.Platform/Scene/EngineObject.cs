namespace Skyrail.Platform.Scene;

/// <summary>
/// Anything the engine owns and can destroy: objects, components and data assets.
/// Once destroyed it stays destroyed; use <see cref="EngineObjectExtensions.IsAbsent"/> rather than a null test.
/// </summary>
public abstract class EngineObject
{
    private string name = string.Empty;

    public virtual string Name
    {
        get => name;
        set => name = value ?? string.Empty;
    }

    /// <summary>True from the destroying call on, even before the end of the frame removes it.</summary>
    public bool IsDestroyed { get; internal set; }

    public override string ToString() => $"{GetType().Name} \"{Name}\"";
}
