/*
 * Empties the queues of contact starts, solids before triggers, by calling the receivers on each
 * side. Side A hears before side B, and within a side the collider's own object hears before its
 * body's object. Handlers can change the scene between calls, so presence, destruction and enabled
 * state are tested again along the way. The collision object and the receiver lists are shared and
 * refilled for each notification.
 */
using System.Numerics;
using Skyrail.Platform.Scene;

namespace Skyrail.Platform.Physics;

/// <summary>Delivery, on the main thread after the step: each start told to the receivers of both sides, in a fixed order.</summary>
internal sealed partial class ContactTracker
{
    public void Deliver()
    {
        for (var i = 0; i < solidStarts.Count; i++)
        {
            var s = solidStarts[i];
            ReadOnlySpan<Vector3> points = s.Points;
            // The inline array spans four slots; only the first Count were filled.
            points = points[..s.Count];
            // The stored normal points from A's body to B's, and each side is given the one
            // pointing towards itself: for a box B landing on ground A, B gets up and A gets down.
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
        // A collider on its body's own object is told once; otherwise the first round of handlers
        // may have removed or disabled it, which cancels the second.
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
            // The list was gathered before the first call, so an earlier handler may have switched
            // this receiver off.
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
