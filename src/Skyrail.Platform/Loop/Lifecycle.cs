using Skyrail.Platform.Scene;

namespace Skyrail.Platform.Loop;

/// <summary>
/// Drives wake-up, enable, start, update, late update, disable and destroy for one engine.
/// Which components take part in which call is decided once, when they are attached.
/// </summary>
internal sealed class Lifecycle
{
    private readonly Engine engine;
    private readonly List<Component> all = new();
    private readonly List<IUpdate> updates = new();
    private readonly List<ILateUpdate> lateUpdates = new();
    private List<Component> startQueue = new();
    private List<Component> startKept = new();
    private readonly List<EngineObject> destroyQueue = new();
    private readonly List<GameObject> deferred = new();
    private readonly Stack<List<GameObject>> spareBatches = new();
    private readonly VacantSlot vacant = new();
    private int buildDepth;

    // Removed components still standing in the lists above (skipped as destroyed); closed up once they are half of them.
    private int removedInLists;

    public Lifecycle(Engine engine)
    {
        this.engine = engine;
    }

    /// <summary>Whether motion-gated updates wait for their body's hand-over; off, they run every frame.</summary>
    public bool MotionGated { get; init; } = true;

    /// <summary>Components of running scenes, in creation order.</summary>
    public IReadOnlyList<Component> All => all;

    /// <summary>Runs <paramref name="build"/>; the objects it creates wake together when it is done.</summary>
    public void Build(Action build)
    {
        BeginBuild();
        try
        {
            build();
        }
        catch
        {
            AbortBuild();
            throw;
        }

        EndBuild();
    }

    /// <summary>As <see cref="Build"/>, for callers that cannot hand over a delegate without making one each time.</summary>
    public void BeginBuild() => buildDepth++;

    /// <summary>A build that failed: it ends without waking anything.</summary>
    public void AbortBuild() => buildDepth--;

    /// <summary>Ends what <see cref="BeginBuild"/> began; the outermost end wakes the objects built.</summary>
    public void EndBuild()
    {
        buildDepth--;
        if (buildDepth == 0)
        {
            WakeDeferred();
        }
    }

    public void ObjectCreated(GameObject obj)
    {
        if (obj.IsTemplate)
        {
            return;
        }

        if (buildDepth > 0)
        {
            deferred.Add(obj);
        }
        else
        {
            obj.Awoken = obj.ActiveInHierarchy;
        }
    }

    public void ComponentAdded(Component component)
    {
        var obj = component.GameObject;
        if (obj.IsTemplate)
        {
            return;
        }

        component.AllSlot = all.Count;
        all.Add(component);
        if (updates.Capacity < all.Capacity)
        {
            // Every entry of the update lists has one in the list of all (both are closed up together), so with
            // the same room they never grow on their own: a fight's copies grow no list until the list of all does.
            updates.Capacity = all.Capacity;
            lateUpdates.Capacity = all.Capacity;
        }
        if (component is IUpdate update)
        {
            component.UpdateSlot = updates.Count;
            updates.Add(update);
        }

        if (component is ILateUpdate late)
        {
            component.LateSlot = lateUpdates.Count;
            lateUpdates.Add(late);
        }

        if (component is IStart or IUpdate or ILateUpdate)
        {
            component.PendingStart = true;
            startQueue.Add(component);
        }

        if (obj.Awoken && obj.ActiveInHierarchy)
        {
            if (buildDepth == 0)
            {
                WakeComponent(component);
            }
            else
            {
                // Added to a live object while a build is under way: it wakes with the build's objects.
                deferred.Add(obj);
            }
        }
    }

    private void WakeDeferred()
    {
        // Wake-ups may create more objects; those wake inside their own creating call, on a batch list of their own.
        if (deferred.Count == 0)
        {
            return;
        }

        var batch = spareBatches.Count > 0 ? spareBatches.Pop() : new List<GameObject>();
        batch.AddRange(deferred);
        deferred.Clear();
        try
        {
            for (var i = 0; i < batch.Count; i++)
            {
                var obj = batch[i];
                if (!obj.IsDestroyed && obj.ActiveInHierarchy)
                {
                    WakeObject(obj);
                }
            }
        }
        finally
        {
            batch.Clear();
            spareBatches.Push(batch);
        }
    }

    private void WakeObject(GameObject obj)
    {
        obj.Awoken = true;
        var list = obj.ComponentList;
        for (var i = 0; i < list.Count; i++)
        {
            if (!list[i].Awoken && !list[i].IsDestroyed)
            {
                WakeComponent(list[i]);
            }

            if (obj.IsDestroyed || !obj.ActiveInHierarchy)
            {
                return;
            }
        }
    }

    private void WakeComponent(Component component)
    {
        component.Awoken = true;
        (component as IAwake)?.Awake();
        if (component.EnabledSelf && !component.IsDestroyed && component.GameObject.ActiveInHierarchy && !component.EnabledCalled)
        {
            CallEnable(component);
        }
    }

    public void HierarchyActiveChanged(GameObject root, bool active)
    {
        if (buildDepth > 0)
        {
            return;
        }

        Propagate(root, active);
    }

    private void Propagate(GameObject obj, bool active)
    {
        if (obj.IsDestroyed)
        {
            return;
        }

        if (active)
        {
            if (!obj.Awoken)
            {
                WakeObject(obj);
            }
            else
            {
                var list = obj.ComponentList;
                for (var i = 0; i < list.Count; i++)
                {
                    var c = list[i];
                    if (c.EnabledSelf && !c.EnabledCalled && !c.IsDestroyed && c.Awoken)
                    {
                        CallEnable(c);
                    }
                }
            }
        }
        else
        {
            var list = obj.ComponentList;
            for (var i = 0; i < list.Count; i++)
            {
                var c = list[i];
                if (c.EnabledCalled)
                {
                    CallDisable(c);
                }

                if (c is Behaviour b)
                {
                    engine.Routines.StopAll(b);
                }
            }
        }

        var kids = obj.Transform.ChildList;
        for (var i = 0; i < kids.Count; i++)
        {
            var child = kids[i].GameObject;
            if (child.ActiveSelf)
            {
                Propagate(child, active);
            }
        }
    }

    public void RefreshEnabled(Behaviour behaviour)
    {
        if (buildDepth > 0 || !behaviour.Awoken || !behaviour.GameObject.ActiveInHierarchy)
        {
            return;
        }

        if (behaviour.Enabled && !behaviour.EnabledCalled)
        {
            CallEnable(behaviour);
        }
        else if (!behaviour.Enabled && behaviour.EnabledCalled)
        {
            CallDisable(behaviour);
        }
    }

    private static void CallEnable(Component component)
    {
        component.EnabledCalled = true;
        (component as IOnEnable)?.OnEnable();
    }

    private static void CallDisable(Component component)
    {
        component.EnabledCalled = false;
        (component as IOnDisable)?.OnDisable();
    }

    /// <summary>The start-up step: every component that is running and has not started starts now.</summary>
    public void RunStarts()
    {
        // Starts may create objects; those that are ready start in this same step.
        while (startQueue.Count > 0)
        {
            var batch = startQueue;
            startQueue = startKept;
            var startedAny = false;
            for (var i = 0; i < batch.Count; i++)
            {
                var c = batch[i];
                if (c.IsDestroyed)
                {
                    continue;
                }

                if (c.Awoken && c.IsRunning)
                {
                    c.PendingStart = false;
                    c.Started = true;
                    startedAny = true;
                    (c as IStart)?.Start();
                }
                else
                {
                    startQueue.Add(c);
                }
            }

            batch.Clear();
            startKept = batch;
            if (!startedAny)
            {
                break;
            }
        }
    }

    public void RunUpdates()
    {
        for (var i = 0; i < updates.Count; i++)
        {
            var c = (Component)updates[i];
            if (c.Dormant)
            {
                continue;
            }

            if (c.Started && c.IsRunning)
            {
                if (MotionGated && c is Physics.IMotionUpdate)
                {
                    // Set before the call, so a motion change the update itself makes (or hears of) keeps it due.
                    c.Dormant = true;
                }

                updates[i].Update();
            }
        }
    }

    public void RunLateUpdates()
    {
        for (var i = 0; i < lateUpdates.Count; i++)
        {
            var c = (Component)lateUpdates[i];
            if (c.Started && c.IsRunning)
            {
                lateUpdates[i].LateUpdate();
            }
        }
    }

    /// <summary>Marks <paramref name="target"/> destroyed now; it is removed at the end of the frame.</summary>
    public void Destroy(EngineObject target)
    {
        if (target.IsDestroyed)
        {
            return;
        }

        switch (target)
        {
            case GameObject obj:
                MarkDestroyed(obj);
                break;
            case Transform:
                throw new InvalidOperationException($"the transform of {target} cannot be destroyed alone; destroy its object");
            case Component component:
                MarkDestroyed(component);
                break;
            default:
                target.IsDestroyed = true;
                return;
        }

        destroyQueue.Add(target);
    }

    public void DestroyImmediate(EngineObject target)
    {
        Destroy(target);
        if (destroyQueue.Remove(target))
        {
            Remove(target);
            Compact();
        }
    }

    private void MarkDestroyed(GameObject obj)
    {
        obj.IsDestroyed = true;
        foreach (var c in obj.ComponentList)
        {
            MarkDestroyed(c);
        }

        foreach (var child in obj.Transform.ChildList)
        {
            MarkDestroyed(child.GameObject);
        }
    }

    private void MarkDestroyed(Component component)
    {
        component.IsDestroyed = true;
        if (component is Behaviour b && !component.GameObject.IsTemplate)
        {
            engine.Routines.StopAll(b);
            engine.Routines.CancelCalls(b);
        }
    }

    /// <summary>The end-of-frame step: destroy handlers run and destroyed things leave the engine.</summary>
    public void FlushDestroyed()
    {
        for (var i = 0; i < destroyQueue.Count; i++)
        {
            Remove(destroyQueue[i]);
        }

        destroyQueue.Clear();
        Compact();
    }

    private void Remove(EngineObject target)
    {
        switch (target)
        {
            case GameObject obj:
                DisableTree(obj);
                DestroyTree(obj);
                if (obj.Transform.Parent is { } parent)
                {
                    parent.ChildList.Remove(obj.Transform);
                }
                else
                {
                    obj.Scene?.RemoveRoot(obj);
                }

                engine.Pools.Collect(obj);
                break;
            case Component component:
                if (component.EnabledCalled)
                {
                    CallDisable(component);
                }

                if (component.Awoken)
                {
                    component.Awoken = false;
                    (component as IOnDestroy)?.OnDestroy();
                }

                component.GameObject.ComponentList.Remove(component);
                if (component is Physics.ICollisionEnter)
                {
                    component.GameObject.CollisionReceivers--;
                }

                if (component is Physics.IMotionUpdate)
                {
                    component.GameObject.MotionReceiverRemoved(component);
                }

                if (!component.GameObject.IsTemplate)
                {
                    removedInLists++;
                }
                else
                {
                    component.GameObject.TemplateChanged();
                }

                break;
        }
    }

    private static void DisableTree(GameObject obj)
    {
        var list = obj.ComponentList;
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i].EnabledCalled)
            {
                CallDisable(list[i]);
            }
        }

        var kids = obj.Transform.ChildList;
        for (var i = 0; i < kids.Count; i++)
        {
            DisableTree(kids[i].GameObject);
        }
    }

    private void DestroyTree(GameObject obj)
    {
        var list = obj.ComponentList;
        if (!obj.IsTemplate)
        {
            // Every component but the transform is in the lists.
            removedInLists += list.Count - 1;
        }

        for (var i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.Awoken)
            {
                c.Awoken = false;
                (c as IOnDestroy)?.OnDestroy();
            }
        }

        var kids = obj.Transform.ChildList;
        for (var i = 0; i < kids.Count; i++)
        {
            DestroyTree(kids[i].GameObject);
        }
    }

    /// <summary>
    /// Closes up the lists once removed components are half of them, so that a frame with a destroy does not rescan
    /// every component: each removal costs a fixed share of one pass. Until then removed components stay in place and
    /// every pass skips them as destroyed; the start queue drops them itself.
    /// </summary>
    private void Compact()
    {
        if (removedInLists * 2 <= all.Count)
        {
            return;
        }

        removedInLists = 0;
        CloseUp(all, static (c, slot) => c.AllSlot = slot);
        CloseUp(updates, static (c, slot) => c.UpdateSlot = slot);
        CloseUp(lateUpdates, static (c, slot) => c.LateSlot = slot);
    }

    /// <summary>Drops the destroyed entries of <paramref name="list"/>, telling each component where it now stands (-1: gone).</summary>
    private static void CloseUp<T>(List<T> list, Action<Component, int> place) where T : class
    {
        var kept = 0;
        for (var i = 0; i < list.Count; i++)
        {
            var c = (Component)(object)list[i];
            if (c.IsDestroyed)
            {
                if (c is not VacantSlot)
                {
                    place(c, -1);
                }

                continue;
            }

            place(c, kept);
            list[kept++] = list[i];
        }

        list.RemoveRange(kept, list.Count - kept);
    }

    /// <summary>
    /// A removed component about to be handed out again by its template's pool: where it still stands in the lists (as a
    /// destroyed entry not yet closed up) a vacant slot stands instead, so the new life is listed once, at the end.
    /// </summary>
    public void Unlist(Component component)
    {
        if (component.AllSlot >= 0)
        {
            all[component.AllSlot] = vacant;
            component.AllSlot = -1;
        }

        if (component.UpdateSlot >= 0)
        {
            updates[component.UpdateSlot] = vacant;
            component.UpdateSlot = -1;
        }

        if (component.LateSlot >= 0)
        {
            lateUpdates[component.LateSlot] = vacant;
            component.LateSlot = -1;
        }
    }
}
