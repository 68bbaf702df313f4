using Jitter2.Collision;
using Jitter2.Collision.Shapes;

namespace Skyrail.Platform.Physics;

/// <summary>
/// Broad-phase filter: drops pairs whose layers ignore each other, and keeps trigger pairs out of the solver,
/// handing them to the contact tracker instead. Runs on Jitter2's worker threads during a step.
/// </summary>
internal sealed class PairFilter(PhysicsWorld physics, ContactTracker contacts) : IBroadPhaseFilter
{
    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not IColliderShape a || proxyB is not IColliderShape b)
        {
            return true;
        }

        var ca = a.Collider;
        var cb = b.Collider;
        if (physics.IgnoresAny && physics.Ignores(ca.GameObject.Layer, cb.GameObject.Layer))
        {
            return false;
        }

        if (!ca.TriggerFlag && !cb.TriggerFlag)
        {
            return true;
        }

        if (ca.Record?.Owner is not null || cb.Record?.Owner is not null)
        {
            contacts.AddCandidate((RigidBodyShape)proxyA, (RigidBodyShape)proxyB);
        }

        return false;
    }
}
