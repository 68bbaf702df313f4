/*
 * Checks how world poses are derived from local ones through a chain of parents, and that derived
 * values are renewed when any link changes. Objects come from a real engine, but no frame is
 * stepped: a pose must be correct as soon as it has been set. Expected vectors are worked out by
 * hand and compared through a tolerance, since rotations leave rounding errors.
 */
using System.Numerics;
using Skyrail.Platform.Loop;
using Skyrail.Platform.Mathematics;

namespace Skyrail.Platform.Tests.Scene;

public class TransformTests
{
    /// <summary>
    /// Compares by distance, so the error of all three axes together must stay below 0.0001.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void A_child_follows_its_parents_rotation_scale_and_position()
    {
        var engine = new Engine();
        var parent = engine.CreateObject("parent").Transform;
        parent.Position = new Vector3(10, 0, 0);
        parent.Rotation = MathEx.FromEulerDegrees(0, 90, 0);
        parent.LocalScale = new Vector3(2, 2, 2);
        var child = engine.CreateObject("child", parent).Transform;
        child.LocalPosition = new Vector3(0, 0, 1);

        // Yaw 90 turns +z to +x; scale 2 doubles the offset.
        Near(new Vector3(12, 0, 0), child.Position);
        Near(Vector3.UnitX, child.Forward);
        // The same yaw that takes +z to +x takes +x to -z.
        Near(-Vector3.UnitZ, child.Right);

        // The version is read from the child but only the parent moves, so a parent's change has
        // to raise its descendants' versions too.
        var version = child.PoseVersion;
        parent.Position += Vector3.UnitY;
        Assert.True(child.PoseVersion > version);
        Near(new Vector3(12, 1, 0), child.Position);
    }

    [Fact]
    public void Reparenting_keeps_the_world_pose_or_the_local_one()
    {
        var engine = new Engine();
        var a = engine.CreateObject("a").Transform;
        a.Position = new Vector3(5, 0, 0);
        var b = engine.CreateObject("b").Transform;
        b.Position = new Vector3(0, 0, 3);
        b.Rotation = MathEx.FromEulerDegrees(0, 45, 0);

        // Keeping the world pose rewrites the local one: with a at (5, 0, 0), unrotated and
        // unscaled, b's local position becomes (0, 0, 3) - (5, 0, 0) = (-5, 0, 3).
        b.SetParent(a, worldPositionStays: true);
        Near(new Vector3(0, 0, 3), b.Position);
        Near(new Vector3(0, 45, 0), b.EulerAngles);

        // Keeping the local pose leaves (-5, 0, 3) as it is, and without a parent that is now the
        // world position.
        b.SetParent(null, worldPositionStays: false);
        Near(new Vector3(-5, 0, 3), b.Position);
        Assert.Throws<InvalidOperationException>(() => a.SetParent(a));
    }

    [Fact]
    public void Translate_in_self_space_moves_along_the_objects_own_axes()
    {
        var engine = new Engine();
        var t = engine.CreateObject("t").Transform;
        t.Rotation = MathEx.FromEulerDegrees(0, 0, 90);
        t.Translate(Vector3.UnitY);
        // Rolled 90 degrees about z, the object's up points along world -x.
        Near(new Vector3(-1, 0, 0), t.Position);
        // World space ignores the roll, so this adds (0, 1, 0) to (-1, 0, 0).
        t.Translate(Vector3.UnitY, Platform.Scene.Space.World);
        Near(new Vector3(-1, 1, 0), t.Position);
    }

    /// <summary>World-to-local is kept between pose changes: each change of the object or of an ancestor must renew it.</summary>
    [Fact]
    public void Points_go_back_into_local_space_after_every_change_of_the_object_or_its_ancestors()
    {
        var engine = new Engine();
        var root = engine.CreateObject("root").Transform;
        var parent = engine.CreateObject("parent", root).Transform;
        var child = engine.CreateObject("child", parent).Transform;
        child.LocalPosition = new Vector3(1, 2, 3);
        var local = new Vector3(0.5f, -1, 2);

        // The outward step uses the current pose, so an inverse left over from before a change
        // would not lead back to the starting point.
        void Check() => Near(local, child.InverseTransformPoint(child.TransformPoint(local)));

        Check();
        parent.LocalScale = new Vector3(2, 1, 3);
        Check();
        root.Rotation = MathEx.FromEulerDegrees(10, 70, 0);
        Check();
        root.Position = new Vector3(-4, 5, 6);
        Check();
        child.LocalRotation = MathEx.FromEulerDegrees(0, 0, 45);
        Check();
        // This takes the scaled parent out of the chain, so the inverse must be renewed for a
        // change of ancestry as well as of pose.
        child.Transform.SetParent(root);
        Check();

        // A world position set through a moved parent lands where it was asked to.
        root.Position += new Vector3(3, 0, 0);
        // The child now hangs directly on root, which is rotated and shifted, so the setter has to
        // undo both to find the local position.
        child.Position = new Vector3(7, 8, 9);
        Near(new Vector3(7, 8, 9), child.Position);
    }
}
