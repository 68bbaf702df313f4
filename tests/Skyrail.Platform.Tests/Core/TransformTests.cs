/*
 * Checks how world poses are composed from local ones along a parent chain, when reparenting and
 * when moving. Each test builds its own engine, sets poses through Transform and compares the
 * resulting world values by way of Near.
 */
using System.Numerics;
using Skyrail.Platform.Loop;
using Skyrail.Platform.Mathematics;

namespace Skyrail.Platform.Tests.Core;

public class TransformTests
{
    /// <summary>
    /// The tolerance of 1e-4 is a distance in world units; it absorbs the float rounding that
    /// rotations bring, which exact equality would not.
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
        Near(-Vector3.UnitZ, child.Right);

        // Only the parent moves from here on, so a higher version on the child shows that a change
        // above it reaches its own counter.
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

        // Keeping the world pose makes b's local position (0, 0, 3) - (5, 0, 0) = (-5, 0, 3).
        b.SetParent(a, worldPositionStays: true);
        Near(new Vector3(0, 0, 3), b.Position);
        Near(new Vector3(0, 45, 0), b.EulerAngles);

        // Dropping the parent while keeping local values turns that (-5, 0, 3) into the world
        // position.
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
        t.Translate(Vector3.UnitY, Scene.Space.World);
        Near(new Vector3(-1, 1, 0), t.Position);
    }
}
