using System.Runtime.InteropServices;
using Jitter2.Dynamics;

namespace Skyrail.Platform.Physics;

/// <summary>
/// Turns Jitter2's per-shape arbiters, the sweeps of fast bodies and the broad phase's trigger pairs into
/// contact and trigger starts: one per pair of bodies per touch, one per pair of colliders per trigger entry.
/// Starts are gathered during a step, put in a fixed order (creation numbers) and delivered after it.
/// </summary>
internal sealed partial class ContactTracker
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

    /// <summary>After the step: exact tests of the trigger pairs, ends of overlaps and of sweep touches, delivery order.</summary>
    public void EndStep()
    {
        TestTriggerCandidates();
        ExpireTriggers();
        EndSweepTouches();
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
}
