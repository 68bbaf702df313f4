using System.Runtime.InteropServices;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;

namespace Skyrail.Platform.Physics;

/// <summary>Triggers: the broad phase's pairs of trigger colliders, tested exactly after the step, entered once per overlap.</summary>
internal sealed partial class ContactTracker
{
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

    /// <summary>The broad phase's trigger pairs of this step, each tested exactly (or kept, while both sides sleep).</summary>
    private void TestTriggerCandidates()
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
    }

    /// <summary>Ends the trigger overlaps no longer seen.</summary>
    private void ExpireTriggers()
    {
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
    }
}
