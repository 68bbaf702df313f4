using System.Numerics;
using Jitter2.Collision;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Skyrail.Platform.Physics;

/// <summary>
/// Swept detection for bodies marked <see cref="RigidBody.ContinuousDetection"/>. Before a step each such body's
/// colliders are swept along the step's motion. Triggers crossed on the way are entered; at the first solid the body is
/// slowed so it ends the step just inside the surface, where the solver takes over, and the touch is reported for
/// this step. The rest of its velocity is given back after the step.
/// </summary>
internal sealed class SweepPass
{
    // How far past the surface a swept body ends its step, so the next step's contact finds it touching.
    private const float Penetration = 0.01f;

    private readonly PhysicsWorld physics;
    private readonly ContactTracker contacts;
    private readonly DynamicTree.SweepCastFilterPre pre;
    private readonly DynamicTree.SweepCastFilterPost post;
    private readonly List<BodyRecord> clamped = new();
    private readonly List<(Collider Self, Collider Other, float Lambda)> triggerHits = new();
    private BodyRecord? sweeping;
    private Collider? sweepingCollider;

    public SweepPass(PhysicsWorld physics, ContactTracker contacts)
    {
        this.physics = physics;
        this.contacts = contacts;
        pre = Accept;
        post = Keep;
    }

    public void Before(float dt)
    {
        var live = physics.LiveRecords;
        var tree = physics.Jitter.DynamicTree;
        for (var i = 0; i < live.Count; i++)
        {
            var rec = live[i];
            var body = rec.Body;
            if (rec.Owner is not { ContinuousDetection: true } || body.MotionType != MotionType.Dynamic || !body.IsActive)
            {
                continue;
            }

            var velocity = body.Velocity;
            var motion = velocity * dt;
            var length2 = motion.LengthSquared();
            if (length2 < 1e-8f)
            {
                continue;
            }

            var position = body.Position;
            var orientation = body.Orientation;
            var best = float.MaxValue;
            Collider? self = null;
            Collider? other = null;
            var point = JVector.Zero;
            var normal = JVector.Zero;
            sweeping = rec;
            triggerHits.Clear();
            var colliders = rec.Colliders;
            for (var k = 0; k < colliders.Count; k++)
            {
                var c = colliders[k];
                sweepingCollider = c;
                if (tree.SweepCast(c.Shape!, orientation, position, motion, 1f, pre, post,
                        out var proxy, out _, out var pointB, out var hitNormal, out var lambda)
                    && proxy is IColliderShape hit && lambda < best)
                {
                    best = lambda;
                    self = c;
                    other = hit.Collider;
                    point = pointB;
                    normal = hitNormal;
                }
            }

            sweeping = null;
            sweepingCollider = null;
            for (var k = 0; k < triggerHits.Count; k++)
            {
                var (a, b, lambda) = triggerHits[k];
                if (lambda <= best)
                {
                    contacts.TouchTrigger(a, b);
                }
            }

            // A solid already touched at the start is the solver's; only a surface reached during the step is ours.
            if (self is null || other is null || best <= 0)
            {
                continue;
            }

            var towards = normal.ToNumerics();
            if (Vector3.Dot(towards, motion.ToNumerics()) < 0)
            {
                towards = -towards;
            }

            contacts.TouchBySweep(self, other, point.ToNumerics(), Vector3.Normalize(towards));
            var arrive = MathF.Min(1f, best + Penetration / MathF.Sqrt(length2));
            body.Velocity = velocity * arrive;
            rec.SweepRestore = (velocity * (1f - arrive)).ToNumerics();
            clamped.Add(rec);
        }
    }

    public void After()
    {
        for (var i = 0; i < clamped.Count; i++)
        {
            var rec = clamped[i];
            if (rec.InWorld && rec.Body.MotionType == MotionType.Dynamic)
            {
                rec.Body.Velocity = (rec.Body.Velocity.ToNumerics() + rec.SweepRestore).ToJitter();
            }
        }

        clamped.Clear();
    }

    private bool Accept(IDynamicTreeProxy proxy)
    {
        if (proxy is not IColliderShape shape || shape.Collider.Record is not { } rec || ReferenceEquals(rec, sweeping))
        {
            return false;
        }

        return !physics.IgnoresAny || !physics.Ignores(sweepingCollider!.GameObject.Layer, shape.Collider.GameObject.Layer);
    }

    private bool Keep(DynamicTree.SweepCastResult result)
    {
        if (result.Entity is not IColliderShape shape)
        {
            return false;
        }

        var other = shape.Collider;
        if (sweepingCollider!.TriggerFlag || other.TriggerFlag)
        {
            if (result.Lambda > 0)
            {
                triggerHits.Add((sweepingCollider, other, result.Lambda));
            }

            return false;
        }

        return true;
    }
}
