namespace Skyrail.Platform.Scene;

/// <summary>
/// A reference to one life of an engine object: absent once that life is destroyed, also after the object was handed
/// out again by its template's pool. Keep a handle, not the object, for anything held across frames that may be a
/// pooled copy (effects, enemy shots).
/// </summary>
public readonly struct Handle<T> where T : EngineObject
{
    private readonly T? target;
    private readonly int generation;

    public Handle(T? target)
    {
        this.target = target;
        generation = target?.Generation ?? 0;
    }

    /// <summary>The object while the life this handle was taken in lasts; otherwise none.</summary>
    public T? Target => target is not null && !target.IsDestroyed && target.Generation == generation ? target : null;

    /// <summary>Never set, destroyed, or handed out again since.</summary>
    public bool IsAbsent => Target is null;

    public bool IsPresent => Target is not null;


    public static implicit operator Handle<T>(T? target) => new(target);
}
