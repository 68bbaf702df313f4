using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Skyrail.Platform.Scene;

namespace Skyrail.Platform.Physics;

/// <summary>
/// Poses both ways: before a step, code-moved transforms go to their bodies (kinematic ones driven there over the
/// frame's steps) and reshaped colliders are fitted; after it, dynamic bodies' poses go back to their transforms.
/// </summary>
public sealed partial class PhysicsWorld
{
    // A kinematic body moved further than this in one frame is placed there rather than driven through everything between.
    private const float TeleportDistance = 5f;

    private readonly List<BodyRecord> driven = new();

    private void PushPoses(int stepsLeftInFrame)
    {
        for (var i = 0; i < live.Count; i++)
        {
            var rec = live[i];
            var t = rec.Transform;
            var moved = t.PoseVersion != rec.PoseVersion;
            if (moved)
            {
                rec.PoseVersion = t.PoseVersion;
                if (rec.Owner is null)
                {
                    var c = rec.StaticCollider!;
                    rec.Body.Position = t.TransformPoint(c.Center).ToJitter();
                    rec.Body.Orientation = t.Rotation.ToJitter();
                }
                else if (rec.Owner.IsKinematic)
                {
                    Drive(rec, t, stepsLeftInFrame);
                }
                else
                {
                    rec.Body.Position = t.Position.ToJitter();
                    rec.Body.Orientation = t.Rotation.ToJitter();
                }
            }

            if ((moved || rec.HasChildColliders) && CheckColliders(rec))
            {
                // A rebuilt static collider swaps places in the live list; look at this slot again.
                i--;
            }
        }
    }

    /// <summary>Rebuilds shapes whose scale or place on the body changed through their transforms.</summary>
    private bool CheckColliders(BodyRecord rec)
    {
        var colliders = rec.Colliders;
        for (var i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            var t = c.Transform;
            if (t.PoseVersion == c.ShapePoseVersion)
            {
                continue;
            }

            c.ShapePoseVersion = t.PoseVersion;
            LocalPose(c, rec, out var offset, out var rotation);
            var scale = t.LossyScale;
            if (c.ShapeMatches(scale, offset, rotation) || Reshape(c, rec, scale, offset, rotation))
            {
                continue;
            }

            Rebuild(c, rec);
            return rec.Owner is null;
        }

        return false;
    }

    /// <summary>
    /// Fits a body's shape to a new scale or place on the body where it stands, without building a new one (an animated
    /// part pulsing or swinging on its unit every frame allocates nothing); false when it has to be built anew.
    /// </summary>
    private bool Reshape(Collider c, BodyRecord rec, Vector3 scale, Vector3 offset, Quaternion rotation)
    {
        // A static collider's body is never stepped, so its place in the broad phase is only renewed by a rebuild.
        if (rec.Owner is null || !c.GeometryCurrent || c.Shape is not { } shape)
        {
            return false;
        }

        var plain = offset.LengthSquared() < 1e-12f && MathF.Abs(rotation.W) > 0.9999999f;
        if (shape is ColliderTransformedShape placed)
        {
            if (plain || !c.Resize(placed.OriginalShape, scale))
            {
                return false;
            }

            placed.Translation = offset.ToJitter();
            placed.Transformation = rotation.ToJitterMatrix();
        }
        else if (!plain || !c.Resize(shape, scale))
        {
            return false;
        }

        c.RememberShape(shape, scale, offset, rotation);
        RefreshMass(rec);
        // Awake, so that the broad phase takes the new bounds at this step.
        rec.Body.SetActivationState(true);
        return true;
    }

    private void Drive(BodyRecord rec, Transform t, int stepsLeftInFrame)
    {
        var b = rec.Body;
        var position = b.Position.ToNumerics();
        var target = t.Position;
        var targetRotation = t.Rotation;
        if (Vector3.DistanceSquared(position, target) > TeleportDistance * TeleportDistance)
        {
            b.Position = target.ToJitter();
            b.Orientation = targetRotation.ToJitter();
            return;
        }

        var time = stepsLeftInFrame * FixedDeltaTime;
        var turn = targetRotation * Quaternion.Inverse(b.Orientation.ToNumerics());
        if (turn.W < 0)
        {
            turn = -turn;
        }

        var sinHalf = MathF.Sqrt(turn.X * turn.X + turn.Y * turn.Y + turn.Z * turn.Z);
        var angular = Vector3.Zero;
        if (sinHalf > 1e-7f)
        {
            var angle = 2f * MathF.Atan2(sinHalf, turn.W);
            angular = new Vector3(turn.X, turn.Y, turn.Z) / sinHalf * (angle / time);
        }

        b.Velocity = ((target - position) / time).ToJitter();
        b.AngularVelocity = angular.ToJitter();
        if (!rec.Driven)
        {
            rec.Driven = true;
            driven.Add(rec);
        }
    }

    private void StopDrives()
    {
        for (var i = 0; i < driven.Count; i++)
        {
            var rec = driven[i];
            rec.Driven = false;
            if (rec.InWorld && rec.Body.MotionType == MotionType.Kinematic)
            {
                rec.Body.Velocity = JVector.Zero;
                rec.Body.AngularVelocity = JVector.Zero;
            }
        }

        driven.Clear();
    }

    private void PullPoses()
    {
        for (var i = 0; i < live.Count; i++)
        {
            var rec = live[i];
            var b = rec.Body;
            if (rec.Owner is null || b.MotionType != MotionType.Dynamic || !b.IsActive)
            {
                continue;
            }

            var t = rec.Owner.Transform;
            t.SetPositionAndRotation(b.Position.ToNumerics(), b.Orientation.ToNumerics());
            rec.PoseVersion = t.PoseVersion;
            var colliders = rec.Colliders;
            for (var k = 0; k < colliders.Count; k++)
            {
                colliders[k].ShapePoseVersion = colliders[k].Transform.PoseVersion;
            }
        }
    }
}
