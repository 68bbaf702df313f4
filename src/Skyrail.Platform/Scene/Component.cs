using System.Diagnostics.CodeAnalysis;
using Skyrail.Platform.Loop;

namespace Skyrail.Platform.Scene;

// Content makes components by type and sets their fields by name, copies clone them field by field, and calls by
// name find their methods: every member of every derived type is kept in a trimmed build, and GetType() says so.
/// <summary>A part attached to a <see cref="GameObject"/>. Lifecycle calls are opt-in through the I* interfaces.</summary>
[DynamicallyAccessedMembers(ValueShapes.Kept)]
public abstract class Component : EngineObject
{
    private GameObject? gameObject;

    public GameObject GameObject => gameObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an object.");

    public Transform Transform => GameObject.Transform;

    public Engine Engine => GameObject.Engine;

    /// <summary>The object's name; components carry no name of their own.</summary>
    public override string Name
    {
        get => gameObject?.Name ?? string.Empty;
        set
        {
            if (gameObject is not null)
            {
                gameObject.Name = value;
            }
        }
    }

    // Bookkeeping owned by the engine; not copied when a template is instantiated.
    internal long Sequence;
    internal bool Awoken;
    internal bool Started;
    internal bool EnabledCalled;
    internal bool PendingStart;

    // A motion-gated update (IMotionUpdate) that has nothing new to read: the loop skips it until its body moves.
    internal bool Dormant;

    // Where this component stands in the lifecycle's lists of all components, updates and late updates; -1 when not.
    internal int AllSlot = -1;
    internal int UpdateSlot = -1;
    internal int LateSlot = -1;

    /// <summary>The engine's bookkeeping back to a new component's, for a pooled copy handed out again.</summary>
    internal void ResetBookkeeping()
    {
        Awoken = false;
        Started = false;
        EnabledCalled = false;
        PendingStart = false;
        Dormant = false;
        BeginNewLife();
    }

    internal void Attach(GameObject owner, long sequence)
    {
        gameObject = owner;
        Sequence = sequence;
    }

    /// <summary>Own enable flag; components without one are always enabled.</summary>
    internal virtual bool EnabledSelf => true;

    internal bool IsLive => !IsDestroyed && gameObject is not null && !gameObject.IsTemplate;

    /// <summary>Enabled on an active object of a running scene.</summary>
    internal bool IsRunning => IsLive && EnabledSelf && gameObject!.ActiveInHierarchy;

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();

    public T? GetComponentInParent<T>() where T : class => GameObject.GetComponentInParent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class =>
        GameObject.GetComponentInChildren<T>(includeInactive);
}
