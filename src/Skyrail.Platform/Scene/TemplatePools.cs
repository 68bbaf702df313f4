using Skyrail.Platform.Loop;
using Skyrail.Platform.Physics;

namespace Skyrail.Platform.Scene;

/// <summary>
/// The engine's pools of removed template copies, one a template object (each part of a template tree has its own, so
/// a part that left its copy's tree, like a trail set free in the world, goes back on its own). A copy is pooled when
/// every component of its template object is <see cref="IReusable"/> and it still has just those components; once the
/// physics has let go of its bodies and shapes it waits on its template, and the next copy of that template object is
/// it, in a new generation (<see cref="EngineObject.Generation"/>), so handles on its earlier lives stay absent.
/// </summary>
internal sealed class TemplatePools
{
    private readonly Engine engine;

    // Removed copies whose bodies or shapes the physics may still hold: handed to their pools after its next sync.
    private readonly List<GameObject> removed = new();

    // Components taken off a copy while it is handed out again.
    private readonly List<Component> kept = new();

    public TemplatePools(Engine engine)
    {
        this.engine = engine;
    }

    /// <summary>Whether removed copies are pooled at all (<see cref="Loop.EngineOptions.PoolCopies"/>).</summary>
    public bool Enabled { get; init; } = true;

    /// <summary>Copies handed out again so far.</summary>
    public long Reused { get; private set; }

    /// <summary>
    /// Whether copies of <paramref name="source"/> are pooled; decided once per template object (a copy of a scene
    /// object, whose parts may change in play, is never pooled).
    /// </summary>
    public static bool IsPooled(GameObject source)
    {
        if (!source.IsTemplate)
        {
            return false;
        }

        if (source.Pooling == PoolState.Unknown)
        {
            var pooled = true;
            var list = source.ComponentList;
            for (var i = 1; i < list.Count; i++)
            {
                pooled &= list[i] is IReusable;
            }

            source.Pooling = pooled ? PoolState.Pooled : PoolState.NotPooled;
        }

        return source.Pooling == PoolState.Pooled;
    }

    /// <summary>A removed tree: every part of it that is a pooled copy leaves it and waits for the physics to let go.</summary>
    public void Collect(GameObject obj)
    {
        if (!Enabled)
        {
            return;
        }

        var kids = obj.Transform.ChildList;
        for (var i = kids.Count - 1; i >= 0; i--)
        {
            Collect(kids[i].GameObject);
        }

        if (obj.Source is { } source && !source.IsDestroyed && Matches(obj, source))
        {
            obj.Transform.LeaveRemovedTree();
            removed.Add(obj);
        }
    }

    /// <summary>After a physics sync: the removed copies the physics no longer holds go to their pools.</summary>
    public void Release()
    {
        var stay = 0;
        for (var i = 0; i < removed.Count; i++)
        {
            var obj = removed[i];
            if (!LetGo(obj))
            {
                removed[stay++] = obj;
                continue;
            }

            var list = obj.ComponentList;
            for (var c = 0; c < list.Count; c++)
            {
                engine.Lifecycle.Unlist(list[c]);
            }

            (obj.Source!.Spares ??= new Stack<GameObject>()).Push(obj);
        }

        removed.RemoveRange(stay, removed.Count - stay);
    }

    /// <summary>
    /// A removed copy of <paramref name="source"/> set up as a new object named as the template part, its components
    /// reset and left in <paramref name="components"/> in order to be attached anew; none when the pool is empty.
    /// </summary>
    public GameObject? Take(GameObject source, List<Component> components)
    {
        if (source.Spares is not { } spares)
        {
            return null;
        }

        // Checked again as it leaves: one that no longer matches its template object is dropped.
        GameObject? obj = null;
        while (obj is null && spares.TryPop(out var spare))
        {
            obj = Matches(spare, source) ? spare : null;
        }

        if (obj is null)
        {
            return null;
        }

        Reused++;
        obj.ResetForReuse(source.Name, components);
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            c.ResetBookkeeping();
            ((IReusable)c).ResetForReuse();
        }

        return obj;
    }

    /// <summary>A scratch list for <see cref="Take"/>'s components (one per copy under way at a time).</summary>
    public List<Component> KeptList() => kept;

    private static bool Matches(GameObject obj, GameObject source)
    {
        if (obj.IsTemplate || obj.Engine != source.Engine || !IsPooled(source))
        {
            return false;
        }

        // The components it was made with, in order: none added or taken off in play.
        var mine = obj.ComponentList;
        var theirs = source.ComponentList;
        var j = 1;
        for (var i = 1; i < theirs.Count; i++)
        {
            if (theirs[i].IsDestroyed)
            {
                continue;
            }

            if (j >= mine.Count || mine[j].GetType() != theirs[i].GetType())
            {
                return false;
            }

            j++;
        }

        return j == mine.Count;
    }

    /// <summary>Whether the physics holds nothing of <paramref name="obj"/> any more: no body, no shape, no change waiting.</summary>
    private static bool LetGo(GameObject obj)
    {
        var list = obj.ComponentList;
        for (var i = 1; i < list.Count; i++)
        {
            switch (list[i])
            {
                case RigidBody { Dirty: true } or RigidBody { Record: not null }:
                case Collider { Dirty: true } or Collider { Record: not null } or Collider { OwnStatic: not null }:
                    return false;
            }
        }

        return true;
    }
}
