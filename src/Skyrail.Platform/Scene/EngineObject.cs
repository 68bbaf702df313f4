namespace Skyrail.Platform.Scene;

/// <summary>
/// Anything the engine owns and can destroy: objects, components and data assets.
/// Once destroyed it stays destroyed; use <see cref="EngineObjectExtensions.IsAbsent"/> rather than a null test.
/// A copy of a template can be handed out again by the template's pool once removed: it then starts a new life with a
/// new <see cref="Generation"/>, so a reference kept across frames to such a copy is kept as a <see cref="Handle{T}"/>, which
/// stays absent after the life it was taken in has ended.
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

    /// <summary>Which life of this object this is: 0 when made, one more each time a pool hands it out again.</summary>
    public int Generation { get; private set; }

    /// <summary>The object leaves its pool for a new life: present again, and handles on its earlier lives stay absent.</summary>
    internal void BeginNewLife()
    {
        Generation++;
        IsDestroyed = false;
    }

    public override string ToString() => $"{GetType().Name} \"{Name}\"";
}
