using System.Diagnostics;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Skyrail.Platform.Scene;

namespace Skyrail.Platform.Physics;

/// <summary>
/// Turns Jitter2's per-shape arbiters, the sweeps of fast bodies and the broad phase's trigger pairs into
/// contact and trigger starts: one per pair of bodies per touch, one per pair of colliders per trigger entry.
/// Starts are gathered during a step, put in a fixed order (creation numbers) and delivered after it.
/// </summary>
internal sealed class ContactTracker
{
    private readonly PhysicsWorld physics;
    // Arbiter keys to slots in entries; free slots are reused, so steady contact churn allocates nothing.
    private readonly Dictionary<ArbiterKey, int> arbiters = new();
    private readonly Stack<int> freeEntries = new();
    private ArbiterEntry[] entries = new ArbiterEntry[64];
    private int usedEntries;
    private readonly Dictionary<ulong, PairState> pairs = new();
    private readonly List<ulong> sweepPairs = new();
    private readonly List<SolidStart> solidStarts = new();
    private readonly List<TriggerStart> triggerStarts = new();
    private readonly Dictionary<(long, long), TriggerPair> triggers = new();
    private readonly List<(long, long)> expired = new();
    private readonly object candidateLock = new();
    private readonly List<TriggerCandidate> candidates = new();
    private readonly Collision collision = new();
    private readonly List<ICollisionEnter> collisionReceivers = new();
    private readonly List<ITriggerEnter> triggerReceivers = new();
    private readonly Stack<List<int>> spareLists = new();
    private long step;

    public ContactTracker(PhysicsWorld physics)
    {
        this.physics = physics;
        OnBegin = Begin;
        OnEnd = End;
    }

    /// <summary>Handlers shared by every body, made once so subscribing allocates nothing per body.</summary>
    public Action<Arbiter> OnBegin { get; }

    public Action<Arbiter> OnEnd { get; }

    public void BeginStep(long stepIndex) => step = stepIndex;

    private static ulong PairKey(BodyRecord a, BodyRecord b)
    {
        var (lo, hi) = a.Id < b.Id ? (a.Id, b.Id) : (b.Id, a.Id);
        return ((ulong)(uint)lo << 32) | (uint)hi;
    }

    private static (long, long) TriggerKey(Collider a, Collider b) =>
        a.Sequence < b.Sequence ? (a.Sequence, b.Sequence) : (b.Sequence, a.Sequence);

    // ---- solid contacts ----

    /// <summary>When set, the time spent in the start and end handlers is added up in <see cref="HandlerTicks"/>.</summary>
    public bool TimeHandlers { get; set; }

    /// <summary>Stopwatch ticks spent in the handlers while <see cref="TimeHandlers"/> was set.</summary>
    public long HandlerTicks { get; private set; }

    private void Begin(Arbiter arbiter)
    {
        if (!TimeHandlers)
        {
            BeginUntimed(arbiter);
            return;
        }

        var started = Stopwatch.GetTimestamp();
        BeginUntimed(arbiter);
        HandlerTicks += Stopwatch.GetTimestamp() - started;
    }

    /// <summary>
    /// A collision receiver came to an object that had none: its body's touches going on now are taken in without a
    /// report, so that a further contact of the same touch does not count as a new one.
    /// </summary>
    public void Adopt(BodyRecord rec)
    {
        foreach (var arbiter in rec.Body.Contacts)
        {
            Track(arbiter, report: false);
        }
    }

    private void End(Arbiter arbiter)
    {
        if (!TimeHandlers)
        {
            EndUntimed(arbiter);
            return;
        }

        var started = Stopwatch.GetTimestamp();
        EndUntimed(arbiter);
        HandlerTicks += Stopwatch.GetTimestamp() - started;
    }

    private void BeginUntimed(Arbiter arbiter) => Track(arbiter, report: true);

    // Whether a contact of this collider has anyone to tell: a collision receiver on its object or on its body's.
    private static bool Listens(Collider c) => c.GameObject.CollisionReceivers > 0 || c.BodyObject.CollisionReceivers > 0;

    private void Track(Arbiter arbiter, bool report)
    {
        ref var data = ref arbiter.Handle.Data;
        var key = data.Key;
        var r1 = arbiter.Body1.Tag as BodyRecord;
        var r2 = arbiter.Body2.Tag as BodyRecord;
        if (!FindCollider(r1, r2, key.Key1, out var a) || !FindCollider(r1, r2, key.Key2, out var b)
            || a.Record is not { } ra || b.Record is not { } rb)
        {
            return;
        }

        // Touches nobody hears of (rubble on rubble, rubble on the ground) are left to Jitter2: no bookkeeping at all.
        // Should a receiver come later, the touches of its body are taken in then (Adopt).
        if (!Listens(a) && !Listens(b))
        {
            return;
        }

        ref var slot = ref CollectionsMarshal.GetValueRefOrAddDefault(arbiters, key, out var known);
        if (known)
        {
            return;
        }

        var pk = PairKey(ra, rb);
        slot = NewEntry();
        ref var entry = ref entries[slot];
        entry.Key = key;
        entry.A = a;
        entry.B = b;
        entry.Pair = pk;
        entry.SlotA = Track(a, slot);
        entry.SlotB = Track(b, slot);
        ref var state = ref CollectionsMarshal.GetValueRefOrAddDefault(pairs, pk, out var existed);
        if (!existed)
        {
            state.SweepStep = -1;
        }

        state.Arbiters++;
        if (existed || !report)
        {
            return;
        }

        if (!ReferenceEquals(ra.Body, arbiter.Body1))
        {
            (a, b) = (b, a);
        }

        var start = new SolidStart(a, b, pk);
        var p1 = arbiter.Body1.Position.ToNumerics();
        var p2 = arbiter.Body2.Position.ToNumerics();
        var mask = data.UsageMask;
        if ((mask & ContactData.MaskContact0) != 0) AddPoint(ref start, data.Contact0, p1, p2);
        if ((mask & ContactData.MaskContact1) != 0) AddPoint(ref start, data.Contact1, p1, p2);
        if ((mask & ContactData.MaskContact2) != 0) AddPoint(ref start, data.Contact2, p1, p2);
        if ((mask & ContactData.MaskContact3) != 0) AddPoint(ref start, data.Contact3, p1, p2);
        solidStarts.Add(start);
    }

    /// <summary>The collider owning a shape: most bodies have one collider, found without the shape table.</summary>
    private bool FindCollider(BodyRecord? r1, BodyRecord? r2, ulong shapeId, out Collider collider)
    {
        if (r1 is { Colliders: { Count: 1 } c1 } && c1[0].Shape!.ShapeId == shapeId)
        {
            collider = c1[0];
            return true;
        }

        if (r2 is { Colliders: { Count: 1 } c2 } && c2[0].Shape!.ShapeId == shapeId)
        {
            collider = c2[0];
            return true;
        }

        return physics.TryGetCollider(shapeId, out collider);
    }

    private int NewEntry()
    {
        if (freeEntries.TryPop(out var free))
        {
            return free;
        }

        if (usedEntries == entries.Length)
        {
            Array.Resize(ref entries, entries.Length * 2);
        }

        return usedEntries++;
    }

    private void FreeEntry(int slot)
    {
        entries[slot] = default;
        freeEntries.Push(slot);
    }

    // A collider holds a list of its arbiters only while it touches something; lists go back to a pool after.
    private int Track(Collider c, int entry)
    {
        c.Arbiters ??= spareLists.TryPop(out var spare) ? spare : new List<int>(4);
        c.Arbiters.Add(entry);
        return c.Arbiters.Count - 1;
    }

    /// <summary>Takes an arbiter out of a collider's list by swapping the last one into its place.</summary>
    private void Untrack(Collider c, int index)
    {
        var list = c.Arbiters!;
        var last = list.Count - 1;
        if (index != last)
        {
            var moved = list[last];
            list[index] = moved;
            ref var other = ref entries[moved];
            if (ReferenceEquals(other.A, c))
            {
                other.SlotA = index;
            }
            else
            {
                other.SlotB = index;
            }
        }

        list.RemoveAt(last);
        if (last == 0)
        {
            spareLists.Push(list);
            c.Arbiters = null;
        }
    }

    private static void AddPoint(ref SolidStart start, in ContactData.Contact contact, Vector3 p1, Vector3 p2)
    {
        // Halfway between the two surfaces; the normal pushes body 2 away from body 1.
        var on1 = p1 + contact.RelativePosition1.ToNumerics();
        var on2 = p2 + contact.RelativePosition2.ToNumerics();
        start.Add((on1 + on2) * 0.5f);
        start.Normal = contact.Normal.ToNumerics();
    }

    private void EndUntimed(Arbiter arbiter)
    {
        if (!arbiters.Remove(arbiter.Handle.Data.Key, out var slot))
        {
            return;
        }

        ref var entry = ref entries[slot];
        Untrack(entry.A, entry.SlotA);
        Untrack(entry.B, entry.SlotB);
        Release(entry.Pair);
        FreeEntry(slot);
    }

    private void Release(ulong pk)
    {
        ref var state = ref CollectionsMarshal.GetValueRefOrNullRef(pairs, pk);
        if (Unsafe.IsNullRef(ref state))
        {
            return;
        }

        state.Arbiters--;
        if (state.Arbiters <= 0 && state.SweepStep < step)
        {
            pairs.Remove(pk);
        }
    }

    /// <summary>A sweep found a fast body reaching a solid during this step.</summary>
    public void TouchBySweep(Collider self, Collider other, Vector3 point, Vector3 normalTowardsOther)
    {
        if (self.Record is not { } ra || other.Record is not { } rb)
        {
            return;
        }

        var pk = PairKey(ra, rb);
        ref var state = ref CollectionsMarshal.GetValueRefOrAddDefault(pairs, pk, out var existed);
        state.SweepStep = step;
        if (!sweepPairs.Contains(pk))
        {
            sweepPairs.Add(pk);
        }

        if (!existed)
        {
            var start = new SolidStart(self, other, pk) { Normal = normalTowardsOther };
            start.Add(point);
            solidStarts.Add(start);
        }
    }

    // ---- triggers ----

    /// <summary>Called from the broad phase, possibly on several threads at once.</summary>
    public void AddCandidate(RigidBodyShape a, RigidBodyShape b)
    {
        lock (candidateLock)
        {
            candidates.Add(new TriggerCandidate(a, b));
        }
    }

    public void TouchTrigger(Collider a, Collider b)
    {
        var key = TriggerKey(a, b);
        ref var pair = ref CollectionsMarshal.GetValueRefOrAddDefault(triggers, key, out var existed);
        pair.LastSeen = step;
        if (!existed)
        {
            if (a.Sequence > b.Sequence)
            {
                (a, b) = (b, a);
            }

            pair.A = a;
            pair.B = b;
            triggerStarts.Add(new TriggerStart(a, b, a.BodyObject, b.BodyObject, key));
        }
    }

    /// <summary>After the step: exact tests of the trigger pairs, ends of overlaps and of sweep touches, delivery order.</summary>
    public void EndStep()
    {
        for (var i = 0; i < candidates.Count; i++)
        {
            var (shapeA, shapeB) = candidates[i];
            var ca = ((IColliderShape)shapeA).Collider;
            var cb = ((IColliderShape)shapeB).Collider;
            if (ca.Record is not { } ra || cb.Record is not { } rb
                || !ReferenceEquals(ca.Shape, shapeA) || !ReferenceEquals(cb.Shape, shapeB))
            {
                continue;
            }

            var b1 = ra.Body;
            var b2 = rb.Body;
            if (!b1.IsActive && !b2.IsActive && triggers.ContainsKey(TriggerKey(ca, cb)))
            {
                TouchTrigger(ca, cb);
                continue;
            }

            if (NarrowPhase.Overlap(shapeA, shapeB, b1.Orientation, b2.Orientation, b1.Position, b2.Position))
            {
                TouchTrigger(ca, cb);
            }
        }

        candidates.Clear();

        // An overlap unseen for two steps has ended. While both sides sleep (or are static) nothing moves, so it stands.
        // One step of grace because a body waking up rejoins the broad phase's pairs only at the end of its first step.
        foreach (var (key, pair) in triggers)
        {
            if (pair.A.Record is not { } ra || pair.B.Record is not { } rb)
            {
                expired.Add(key);
            }
            else if (!ra.Body.IsActive && !rb.Body.IsActive)
            {
                CollectionsMarshal.GetValueRefOrNullRef(triggers, key).LastSeen = step;
            }
            else if (pair.LastSeen < step - 1)
            {
                expired.Add(key);
            }
        }

        for (var i = 0; i < expired.Count; i++)
        {
            triggers.Remove(expired[i]);
        }

        expired.Clear();

        for (var i = sweepPairs.Count - 1; i >= 0; i--)
        {
            var pk = sweepPairs[i];
            ref var state = ref CollectionsMarshal.GetValueRefOrNullRef(pairs, pk);
            if (Unsafe.IsNullRef(ref state))
            {
                sweepPairs.RemoveAt(i);
            }
            else if (state.Arbiters > 0)
            {
                state.SweepStep = -1;
                sweepPairs.RemoveAt(i);
            }
            else if (state.SweepStep < step)
            {
                pairs.Remove(pk);
                sweepPairs.RemoveAt(i);
            }
        }

        CollectionsMarshal.AsSpan(solidStarts).Sort(static (x, y) => x.Key.CompareTo(y.Key));
        CollectionsMarshal.AsSpan(triggerStarts).Sort(static (x, y) => x.Key.CompareTo(y.Key));
    }

    // ---- removal: nothing more is reported for a collider or body that left the world ----

    public void ForgetCollider(Collider c)
    {
        if (c.Arbiters is { Count: > 0 } list)
        {
            for (var i = 0; i < list.Count; i++)
            {
                var slot = list[i];
                ref var entry = ref entries[slot];
                arbiters.Remove(entry.Key);
                if (ReferenceEquals(entry.A, c))
                {
                    Untrack(entry.B, entry.SlotB);
                }
                else
                {
                    Untrack(entry.A, entry.SlotA);
                }

                Release(entry.Pair);
                FreeEntry(slot);
            }

            list.Clear();
            spareLists.Push(list);
            c.Arbiters = null;
        }

        foreach (var (key, pair) in triggers)
        {
            if (ReferenceEquals(pair.A, c) || ReferenceEquals(pair.B, c))
            {
                expired.Add(key);
            }
        }

        for (var i = 0; i < expired.Count; i++)
        {
            triggers.Remove(expired[i]);
        }

        expired.Clear();
    }

    public void ForgetRecord(BodyRecord rec)
    {
        for (var i = sweepPairs.Count - 1; i >= 0; i--)
        {
            var pk = sweepPairs[i];
            if ((int)(pk >> 32) == rec.Id || (int)(uint)pk == rec.Id)
            {
                pairs.Remove(pk);
                sweepPairs.RemoveAt(i);
            }
        }
    }

    // ---- delivery, on the main thread after the step ----

    public void Deliver()
    {
        for (var i = 0; i < solidStarts.Count; i++)
        {
            var s = solidStarts[i];
            ReadOnlySpan<Vector3> points = s.Points;
            points = points[..s.Count];
            DeliverSolid(s.A, s.BodyA, s.B, s.BodyB, s.RigidBodyB, points, -s.Normal);
            DeliverSolid(s.B, s.BodyB, s.A, s.BodyA, s.RigidBodyA, points, s.Normal);
        }

        solidStarts.Clear();
        for (var i = 0; i < triggerStarts.Count; i++)
        {
            var t = triggerStarts[i];
            DeliverTrigger(t.A, t.BodyA, t.B);
            DeliverTrigger(t.B, t.BodyB, t.A);
        }

        triggerStarts.Clear();
    }

    private static bool Present(Collider c) => c.EnabledCalled && c.IsLive;

    private void DeliverSolid(Collider self, GameObject selfBody, Collider other, GameObject otherBody, RigidBody? otherRigidBody,
        ReadOnlySpan<Vector3> points, Vector3 normal)
    {
        if (!Present(self))
        {
            return;
        }

        collision.Set(self, other, otherBody, otherRigidBody, points, normal);
        NotifyCollision(self.GameObject);
        if (!ReferenceEquals(selfBody, self.GameObject) && Present(self))
        {
            NotifyCollision(selfBody);
        }
    }

    private void NotifyCollision(GameObject target)
    {
        if (target.IsDestroyed)
        {
            return;
        }

        target.GetComponents(collisionReceivers);
        for (var i = 0; i < collisionReceivers.Count; i++)
        {
            var receiver = collisionReceivers[i];
            if (receiver is Behaviour { IsActiveAndEnabled: false })
            {
                continue;
            }

            receiver.OnCollisionEnter(collision);
        }

        collisionReceivers.Clear();
    }

    private void DeliverTrigger(Collider self, GameObject selfBody, Collider other)
    {
        if (!Present(self))
        {
            return;
        }

        NotifyTrigger(self.GameObject, other);
        if (!ReferenceEquals(selfBody, self.GameObject) && Present(self))
        {
            NotifyTrigger(selfBody, other);
        }
    }

    private void NotifyTrigger(GameObject target, Collider other)
    {
        if (target.IsDestroyed)
        {
            return;
        }

        target.GetComponents(triggerReceivers);
        for (var i = 0; i < triggerReceivers.Count; i++)
        {
            var receiver = triggerReceivers[i];
            if (receiver is Behaviour { IsActiveAndEnabled: false })
            {
                continue;
            }

            receiver.OnTriggerEnter(other);
        }

        triggerReceivers.Clear();
    }
}
