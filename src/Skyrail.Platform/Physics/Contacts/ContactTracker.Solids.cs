using System.Diagnostics;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Jitter2.Dynamics;

namespace Skyrail.Platform.Physics;

/// <summary>Solid contacts: Jitter2's arbiters gathered into one touch per pair of bodies, each with its contact points.</summary>
internal sealed partial class ContactTracker
{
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
}
