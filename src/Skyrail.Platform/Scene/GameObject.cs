using System.Diagnostics.CodeAnalysis;
using Skyrail.Platform.Loop;
using Skyrail.Platform.Physics;

namespace Skyrail.Platform.Scene;

/// <summary>A node of the scene graph: a name, tag, layer, active flag, a transform and components.</summary>
public sealed class GameObject : EngineObject
{
    /// <summary>
    /// Kept in the order added, starting with the transform, so a lookup with several matches
    /// returns the earliest added.
    /// </summary>
    private readonly List<Component> components = new();
    /// <summary>
    /// This object's own flag only; an inactive ancestor still makes ActiveInHierarchy false.
    /// </summary>
    private bool activeSelf = true;
    private int layer;

    /// <summary>
    /// The transform is attached and listed directly, since AddComponent(Type) refuses it and
    /// AddComponent would report it to the lifecycle. No scene is set here.
    /// </summary>
    internal GameObject(Engine engine, string name, bool isTemplate)
    {
        Engine = engine;
        Name = name;
        IsTemplate = isTemplate;
        Transform = new Transform();
        Transform.Attach(this, engine.NextSequence());
        components.Add(Transform);
    }

    public Engine Engine { get; }

    public Transform Transform { get; }

    public string Tag { get; set; } = "Untagged";

    /// <summary>Physics layer, 0 to 31.</summary>
    public int Layer
    {
        get => layer;
        set
        {
            if (value is < 0 or > 31)
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, $"layer of {this} must be 0 to 31");
            }

            layer = value;
        }
    }

    /// <summary>A template (or part of one): copied by instantiate, never run.</summary>
    public bool IsTemplate { get; }

    /// <summary>The loaded scene this object belongs to; none for templates.</summary>
    public GameScene? Scene => Transform.Parent is { } p ? p.GameObject.Scene : OwnScene;

    /// <summary>
    /// Read only at the top of a tree: Scene climbs to the root and takes its value, and Reparent
    /// clears it on children.
    /// </summary>
    internal GameScene? OwnScene { get; set; }

    /// <summary>The scene whose root list holds this object, and where in it.</summary>
    internal GameScene? RootOf { get; set; }

    /// <summary>
    /// Index into the scene's root list, or -1 when in none. GameScene rewrites it when closing up
    /// holes, so don't hold on to it.
    /// </summary>
    internal int RootSlot { get; set; } = -1;

    /// <summary>Components on this object that receive collision starts; the physics layer tracks only contacts someone hears of.</summary>
    internal int CollisionReceivers { get; set; }

    /// <summary>Components on this object whose per-frame update waits for its rigid body to move (IMotionUpdate).</summary>
    internal int MotionReceivers => motionReceivers?.Count ?? 0;

    /// <summary>
    /// Created by the first IMotionUpdate component; null means the object has none.
    /// </summary>
    private List<Component>? motionReceivers;

    /// <summary>Woken (its components' Awake ran, or were due to run when it had none).</summary>
    internal bool Awoken { get; set; }

    /// <summary>The template object this one was copied from; none for objects made otherwise.</summary>
    internal GameObject? Source { get; set; }

    /// <summary>Of a template object: whether its copies go back to its pool when removed (every component reusable).</summary>
    internal PoolState Pooling { get; set; }

    /// <summary>Of a template object: removed copies of it, ready to be handed out again.</summary>
    internal Stack<GameObject>? Spares { get; set; }

    /// <summary>A template object's parts changed: whether its copies are pooled is decided again, and those pooled are let go.</summary>
    internal void TemplateChanged()
    {
        Pooling = PoolState.Unknown;
        Spares = null;
    }

    /// <summary>
    /// A removed copy handed out again: the object state of a new one (name, tag, layer, no scene, no receivers), its
    /// components taken off into <paramref name="kept"/> (in order, the transform left) to be attached anew.
    /// </summary>
    internal void ResetForReuse(string newName, List<Component> kept)
    {
        for (var i = 1; i < components.Count; i++)
        {
            kept.Add(components[i]);
        }

        components.RemoveRange(1, components.Count - 1);
        BeginNewLife();
        Name = newName;
        Tag = "Untagged";
        layer = 0;
        activeSelf = true;
        OwnScene = null;
        RootOf = null;
        RootSlot = -1;
        CollisionReceivers = 0;
        motionReceivers?.Clear();
        Awoken = false;
        Transform.ResetBookkeeping();
        Transform.ResetForReuse();
        Transform.Attach(this, Engine.NextSequence());
    }


    public IReadOnlyList<Component> Components => components;

    /// <summary>
    /// The same list as Components, but mutable.
    /// </summary>
    internal List<Component> ComponentList => components;

    public bool ActiveSelf => activeSelf;

    public bool ActiveInHierarchy
    {
        get
        {
            // Starts at this object and stops at the first inactive link: an active child of an
            // active parent under an inactive grandparent gives false.
            for (var t = Transform; t is not null; t = t.Parent)
            {
                if (!t.GameObject.activeSelf)
                {
                    return false;
                }
            }

            return true;
        }
    }

    /// <summary>
    /// Case matters: "player" does not match "Player".
    /// </summary>
    public bool CompareTag(string tag) => string.Equals(Tag, tag, StringComparison.Ordinal);

    public void SetActive(bool value)
    {
        // Setting the same value, or changing a destroyed object, causes no lifecycle calls.
        if (activeSelf == value || IsDestroyed)
        {
            activeSelf = value;
            return;
        }

        if (IsTemplate)
        {
            activeSelf = value;
            return;
        }

        // Under an inactive parent the flag flips but both readings are false, so nothing is
        // reported.
        var wasActive = ActiveInHierarchy;
        activeSelf = value;
        if (wasActive != ActiveInHierarchy)
        {
            Engine.Lifecycle.HierarchyActiveChanged(this, ActiveInHierarchy);
        }
    }

    /// <summary>
    /// Changes the flag without any lifecycle call, even when ActiveInHierarchy changes with it.
    /// </summary>
    internal void SetActiveSilently(bool value) => activeSelf = value;

    /// <summary>What this object's rigid body reports may have changed: its motion-gated updates are due again.</summary>
    internal void MotionChanged()
    {
        var receivers = motionReceivers;
        if (receivers is null)
        {
            return;
        }

        for (var i = 0; i < receivers.Count; i++)
        {
            receivers[i].Dormant = false;
        }
    }

    internal void MotionReceiverRemoved(Component component) => motionReceivers?.Remove(component);

    internal void Reparent(Transform? newParent, bool worldPositionStays)
    {
        // Component.IsLive checks only its own object's template flag, so a mixed tree would run
        // in part.
        if (newParent is not null && newParent.GameObject.IsTemplate != IsTemplate)
        {
            throw new InvalidOperationException($"{this} and {newParent.GameObject} must both be templates or both be scene objects.");
        }

        // Activity and scene both depend on the parent chain, so they are read before AttachTo
        // changes it.
        var wasActive = ActiveInHierarchy;
        var oldScene = Scene;
        if (Transform.Parent is null)
        {
            oldScene?.RemoveRoot(this);
        }

        Transform.AttachTo(newParent, worldPositionStays);
        if (newParent is null)
        {
            // A detached child becomes a root of the scene it was in; a scene object that had none
            // goes to the active scene.
            OwnScene = oldScene ?? (IsTemplate ? null : Engine.Scenes.ActiveScene);
            OwnScene?.AddRoot(this);
        }
        else
        {
            OwnScene = null;
        }

        if (!IsTemplate && wasActive != ActiveInHierarchy)
        {
            Engine.Lifecycle.HierarchyActiveChanged(this, ActiveInHierarchy);
        }
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent([DynamicallyAccessedMembers(ValueShapes.Kept)] Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract || type == typeof(Transform))
        {
            throw new ArgumentException($"{type.Name} is not a component type that can be added", nameof(type));
        }

        // nonPublic lets a type with a private parameterless constructor be added; the generic
        // overload needs a public one.
        return AddComponent((Component)(Activator.CreateInstance(type, nonPublic: true)
            ?? throw new InvalidOperationException($"cannot create {type.Name}")));
    }

    internal Component AddComponent(Component component)
    {
        if (IsDestroyed)
        {
            throw new InvalidOperationException($"cannot add {component.GetType().Name} to destroyed {this}");
        }

        component.Attach(this, Engine.NextSequence());
        components.Add(component);
        if (IsTemplate)
        {
            TemplateChanged();
        }

        if (component is ICollisionEnter && ++CollisionReceivers == 1 && !IsTemplate)
        {
            Engine.Physics.ReceiverAdded(this);
        }

        if (component is IMotionUpdate)
        {
            (motionReceivers ??= new List<Component>(1)).Add(component);
        }

        Engine.Lifecycle.ComponentAdded(component);
        return component;
    }

    /// <summary>The first live component of type <typeparamref name="T"/> (a class or an interface).</summary>
    public T? GetComponent<T>() where T : class
    {
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is T found && !components[i].IsDestroyed)
            {
                return found;
            }
        }

        return null;
    }

    public Component? GetComponent(Type type)
    {
        for (var i = 0; i < components.Count; i++)
        {
            if (type.IsInstanceOfType(components[i]) && !components[i].IsDestroyed)
            {
                return components[i];
            }
        }

        return null;
    }

    /// <summary>
    /// Replaces whatever the caller's list held, so one list can be reused between calls.
    /// </summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        results.Clear();
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is T found && !components[i].IsDestroyed)
            {
                results.Add(found);
            }
        }
    }

    /// <summary>This object's component, else the nearest ancestor's.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        // Inactive ancestors are searched too; there is no activity test on the way up.
        for (var t = Transform; t is not null; t = t.Parent)
        {
            if (t.GameObject.GetComponent<T>() is { } found)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>This object's component, else the first found depth-first among its descendants.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return null;
        }

        if (GetComponent<T>() is { } own)
        {
            return own;
        }

        var kids = Transform.ChildList;
        for (var i = 0; i < kids.Count; i++)
        {
            var child = kids[i].GameObject;
            // The parent is already known to be active when that matters, so the child's own flag
            // is enough to skip its whole branch.
            if (child.IsDestroyed || (!includeInactive && !child.activeSelf))
            {
                continue;
            }

            if (child.GetComponentInChildren<T>(includeInactive) is { } found)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>Every component of type <typeparamref name="T"/> on this object and its descendants, depth-first.</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        results.Clear();
        Collect(results, includeInactive);
    }

    /// <summary>
    /// Kept apart from the public method so that the recursion appends to the results instead of
    /// clearing them at each child.
    /// </summary>
    private void Collect<T>(List<T> results, bool includeInactive) where T : class
    {
        if (IsDestroyed || (!includeInactive && !ActiveInHierarchy))
        {
            return;
        }

        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is T found && !components[i].IsDestroyed)
            {
                results.Add(found);
            }
        }

        var kids = Transform.ChildList;
        for (var i = 0; i < kids.Count; i++)
        {
            kids[i].GameObject.Collect(results, includeInactive);
        }
    }
}
