using System.Numerics;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Skyrail.Platform.Scene;

namespace Skyrail.Platform.Physics;

/// <summary>
/// Structure: which bodies and shapes are in the world. Enables, disables, destroys and shape edits mark their component
/// dirty; the next sync (before a step or a query) applies them in the order they were made.
/// </summary>
public sealed partial class PhysicsWorld
{
    private readonly List<RigidBody> dirtyBodies = new();
    private readonly List<Collider> dirtyColliders = new();
    private readonly List<BodyRecord> massDirty = new();
    private readonly List<Collider> scratch = new();

    // Jitter2 bodies of destroyed rigid bodies, parked as static with no shapes: the next rigid body to enter takes one
    // instead of making a new one, so shots and chunks spawned and removed all fight long build no bodies.
    // The records are parked with them, so a body taken again makes no new record either.
    private readonly Stack<BodyRecord> spareBodies = new();
    private bool structureDirty;
    private int nextRecordId;

    /// <summary>An object got its first collision receiver: the touches of the bodies it stands in are tracked from now on.</summary>
    internal void ReceiverAdded(GameObject obj)
    {
        if (obj.GetComponent<RigidBody>() is { Record: { InWorld: true } own })
        {
            contacts.Adopt(own);
        }

        obj.GetComponents(scratch);
        for (var i = 0; i < scratch.Count; i++)
        {
            if (scratch[i].Record is { InWorld: true } rec)
            {
                contacts.Adopt(rec);
            }
        }

        scratch.Clear();
    }
    internal void MarkDirty(RigidBody body)
    {
        if (!body.Dirty)
        {
            body.Dirty = true;
            dirtyBodies.Add(body);
        }

        structureDirty = true;
    }

    internal void MarkDirty(Collider collider)
    {
        if (!collider.Dirty)
        {
            collider.Dirty = true;
            dirtyColliders.Add(collider);
        }

        structureDirty = true;
    }

    /// <summary>Applies enables, disables, destroys and shape edits made since the last sync, in the order they were made.</summary>
    internal void Sync()
    {
        if (!structureDirty)
        {
            return;
        }

        for (var i = 0; i < dirtyBodies.Count; i++)
        {
            SyncBody(dirtyBodies[i]);
        }

        dirtyBodies.Clear();
        for (var i = 0; i < dirtyColliders.Count; i++)
        {
            SyncCollider(dirtyColliders[i]);
        }

        dirtyColliders.Clear();
        for (var i = 0; i < massDirty.Count; i++)
        {
            RefreshMass(massDirty[i]);
        }

        massDirty.Clear();
        structureDirty = false;
    }

    private static bool Wants(Component c) => c.EnabledCalled && c.IsLive;

    private void SyncBody(RigidBody rb)
    {
        rb.Dirty = false;
        var rec = rb.Record;
        if (Wants(rb) && rec is not { InWorld: true })
        {
            rec ??= rb.Record = NewRecord(rb, null);
            EnterBody(rec);
            rb.GameObject.GetComponentsInChildren(scratch);
            for (var i = 0; i < scratch.Count; i++)
            {
                MarkDirty(scratch[i]);
            }

            scratch.Clear();
        }
        else if (!Wants(rb) && rec is { InWorld: true })
        {
            LeaveBody(rec);
        }

        if (rb.IsDestroyed && rec is not null)
        {
            // Out of the world by now (LeaveBody above): parked, touched by nothing, until a new rigid body takes it.
            rec.Park();
            spareBodies.Push(rec);
            rb.Record = null;
        }
    }

    private void SyncCollider(Collider c)
    {
        c.Dirty = false;
        BodyRecord? target = null;
        if (Wants(c))
        {
            var rb = c.GameObject.GetComponentInParent<RigidBody>();
            if (rb is null)
            {
                target = c.OwnStatic ??= NewRecord(null, c);
            }
            else if (rb.Record is { InWorld: true } r)
            {
                target = r;
            }
        }

        if (c.Record is { } current && (current != target || !c.GeometryCurrent))
        {
            Detach(c);
        }

        if (target is not null && c.Record is null)
        {
            Attach(c, target);
        }

        if (c.IsDestroyed && c.OwnStatic is { } own)
        {
            world.Remove(own.Body);
            c.OwnStatic = null;
        }
    }

    private BodyRecord NewRecord(RigidBody? owner, Collider? staticCollider)
    {
        if (owner is not null && spareBodies.TryPop(out var spare))
        {
            // Entering the world sets all of a rigid body's state the layer uses (EnterBody); its handlers are attached.
            spare.Renew(++nextRecordId, owner);
            return spare;
        }

        var body = world.CreateRigidBody();
        if (owner is null)
        {
            body.MotionType = MotionType.Static;
        }

        var rec = new BodyRecord(++nextRecordId, body, owner, staticCollider);
        body.BeginCollide += contacts.OnBegin;
        body.EndCollide += contacts.OnEnd;
        return rec;
    }

    private void EnterBody(BodyRecord rec)
    {
        var rb = rec.Owner!;
        var t = rb.Transform;
        var b = rec.Body;
        b.MotionType = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        b.Position = t.Position.ToJitter();
        b.Orientation = t.Rotation.ToJitter();
        b.Velocity = JVector.Zero;
        b.AngularVelocity = JVector.Zero;
        b.AffectedByGravity = rb.UseGravity;
        b.Damping = rb.Damping;
        ApplyConstraints(rec);
        rb.PendingVelocity = Vector3.Zero;
        rec.PoseVersion = t.PoseVersion;
        rec.HasChildColliders = false;
        AddLive(rec);
        MarkMass(rec);
        b.SetActivationState(true);
    }

    private void LeaveBody(BodyRecord rec)
    {
        scratch.AddRange(rec.Colliders);
        for (var i = 0; i < scratch.Count; i++)
        {
            Detach(scratch[i]);
            MarkDirty(scratch[i]);
        }

        scratch.Clear();
        contacts.ForgetRecord(rec);
        var b = rec.Body;
        if (b.MotionType != MotionType.Static)
        {
            b.Velocity = JVector.Zero;
            b.AngularVelocity = JVector.Zero;
            b.MotionType = MotionType.Static;
        }

        RemoveLive(rec);
    }

    private void Attach(Collider c, BodyRecord rec)
    {
        var t = c.Transform;
        var scale = t.LossyScale;
        if (rec.Owner is null && !rec.InWorld)
        {
            rec.Body.Position = t.TransformPoint(c.Center).ToJitter();
            rec.Body.Orientation = t.Rotation.ToJitter();
            rec.PoseVersion = t.PoseVersion;
            AddLive(rec);
        }

        LocalPose(c, rec, out var offset, out var rotation);
        RigidBodyShape shape;
        if (c.ShapeMatches(scale, offset, rotation))
        {
            shape = c.Shape!;
        }
        else
        {
            var plain = offset.LengthSquared() < 1e-12f && MathF.Abs(rotation.W) > 0.9999999f;
            shape = plain
                ? c.CreateShape(scale, owned: true)
                : new ColliderTransformedShape(c, c.CreateShape(scale, owned: false), offset.ToJitter(), rotation.ToJitterMatrix());
            c.RememberShape(shape, scale, offset, rotation);
        }

        rec.Body.AddShape(shape, MassInertiaUpdateMode.Preserve);
        shapeOwners[shape.ShapeId] = c;
        c.Record = rec;
        c.ShapePoseVersion = t.PoseVersion;
        rec.Colliders.Add(c);
        if (!ReferenceEquals(t, rec.Transform))
        {
            rec.HasChildColliders = true;
        }

        if (rec.Owner is not null)
        {
            MarkMass(rec);
        }
    }

    /// <summary>Where the collider's shape sits in its body's frame. A static collider's body sits at the shape's centre.</summary>
    private static void LocalPose(Collider c, BodyRecord rec, out Vector3 offset, out Quaternion rotation)
    {
        var t = c.Transform;
        if (rec.Owner is null)
        {
            offset = Vector3.Zero;
            rotation = c.AxisRotation;
            return;
        }

        var bt = rec.Transform;
        var inverse = Quaternion.Inverse(bt.Rotation);
        offset = Vector3.Transform(t.TransformPoint(c.Center) - bt.Position, inverse);
        rotation = Quaternion.Normalize(inverse * (t.Rotation * c.AxisRotation));
    }

    private void Detach(Collider c)
    {
        var rec = c.Record!;
        var shape = c.Shape!;
        contacts.ForgetCollider(c);
        rec.Body.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
        shapeOwners.Remove(shape.ShapeId);
        rec.Colliders.Remove(c);
        c.Record = null;
        if (rec.Owner is null)
        {
            contacts.ForgetRecord(rec);
            RemoveLive(rec);
        }
        else
        {
            MarkMass(rec);
        }
    }

    private void Rebuild(Collider c, BodyRecord rec)
    {
        Detach(c);
        Attach(c, rec);
        RefreshMass(rec);
    }

    private void MarkMass(BodyRecord rec)
    {
        if (!rec.MassDirty)
        {
            rec.MassDirty = true;
            massDirty.Add(rec);
            structureDirty = true;
        }
    }

    internal void RefreshMass(BodyRecord rec)
    {
        rec.MassDirty = false;
        if (rec.InWorld && rec.Owner is { } owner)
        {
            rec.Body.SetMassInertia(owner.Mass);
        }
    }

    internal void SetMotion(BodyRecord rec, bool kinematic)
    {
        var b = rec.Body;
        b.MotionType = kinematic ? MotionType.Kinematic : MotionType.Dynamic;
        ApplyConstraints(rec);
        b.Velocity = JVector.Zero;
        b.AngularVelocity = JVector.Zero;
        if (!kinematic)
        {
            // Jitter2 works out gravity's share for a step at the end of the step before, which a kinematic body
            // skipped: without this a body let go would hang still for its first step.
            ref var data = ref b.Data;
            data.DeltaVelocity = b.AffectedByGravity ? world.Gravity * (FixedDeltaTime / world.SubstepCount) : JVector.Zero;
            data.DeltaAngularVelocity = JVector.Zero;
        }

        b.SetActivationState(true);
    }

    /// <summary>
    /// Hands the owner's frozen axes to Jitter2 while the body is dynamic. A kinematic body follows its transform, which
    /// the freeze must not hold back, so it moves on every axis.
    /// </summary>
    internal void ApplyConstraints(BodyRecord rec)
    {
        var b = rec.Body;
        var allowed = b.MotionType == MotionType.Dynamic && rec.Owner is { } owner
            ? AllowedMotion(owner.Constraints)
            : MotionAxes.All;
        if (b.AllowedMotion != allowed)
        {
            b.AllowedMotion = allowed;
        }
    }

    private static MotionAxes AllowedMotion(RigidBodyConstraints frozen)
    {
        var allowed = MotionAxes.All;
        if ((frozen & RigidBodyConstraints.FreezePositionX) != 0)
        {
            allowed &= ~MotionAxes.LinearX;
        }

        if ((frozen & RigidBodyConstraints.FreezePositionY) != 0)
        {
            allowed &= ~MotionAxes.LinearY;
        }

        if ((frozen & RigidBodyConstraints.FreezePositionZ) != 0)
        {
            allowed &= ~MotionAxes.LinearZ;
        }

        if ((frozen & RigidBodyConstraints.FreezeRotationX) != 0)
        {
            allowed &= ~MotionAxes.AngularX;
        }

        if ((frozen & RigidBodyConstraints.FreezeRotationY) != 0)
        {
            allowed &= ~MotionAxes.AngularY;
        }

        if ((frozen & RigidBodyConstraints.FreezeRotationZ) != 0)
        {
            allowed &= ~MotionAxes.AngularZ;
        }

        return allowed;
    }

    private void AddLive(BodyRecord rec)
    {
        rec.InWorld = true;
        rec.LiveIndex = live.Count;
        live.Add(rec);
    }

    private void RemoveLive(BodyRecord rec)
    {
        rec.InWorld = false;
        var last = live[^1];
        live[rec.LiveIndex] = last;
        last.LiveIndex = rec.LiveIndex;
        live.RemoveAt(live.Count - 1);
        rec.LiveIndex = -1;
    }
}
