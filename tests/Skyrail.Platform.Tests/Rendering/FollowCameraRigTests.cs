/*
 * Checks how FollowCameraRig moves a camera after the virtual camera it follows: the exact start,
 * the easing, the snap, the choice by priority and the lens. Scene builds an engine with a fixed
 * clock, a camera carrying the rig, and a craft with a virtual camera as its child. The tests move
 * the craft or the virtual camera, step the engine and compare the two transforms. The first step
 * matters in each test, because it puts the camera on its target without easing.
 */
using System.Numerics;
using Skyrail.Platform.Loop;
using Skyrail.Platform.Mathematics;
using Skyrail.Platform.Rendering;
using Skyrail.Platform.Scene;

namespace Skyrail.Platform.Tests.Rendering;

public class FollowCameraRigTests
{
    private sealed class Mover : Behaviour, IUpdate
    {
        public Vector3 Velocity;

        public void Update() => Transform.Position += Velocity * Engine.Time.DeltaTime;
    }

    private static (Engine Engine, Camera Camera, FollowCameraRig Rig, VirtualCamera Vcam, Mover Craft) Scene(double frame = 1.0 / 60, float damping = 0.2f)
    {
        var engine = new Engine(new EngineOptions { Clock = new FixedFrameClock(frame) });
        var camera = TestScene.AddCamera(engine, new Vector3(0, 50, 0), Quaternion.Identity);
        var rig = camera.GameObject.AddComponent<FollowCameraRig>();
        rig.PositionDamping = damping;
        rig.RotationDamping = damping;
        var craft = engine.CreateObject("Craft");
        var mover = craft.AddComponent<Mover>();
        // As a child of the craft, the virtual camera moves with it and is destroyed with it; the
        // priority test relies on the latter.
        var vcamObject = engine.CreateObject("Vcam", craft.Transform);
        vcamObject.Transform.LocalPosition = new Vector3(0, 3, -8);
        vcamObject.Transform.LocalRotation = MathEx.FromEulerDegrees(10, 0, 0);
        return (engine, camera, rig, vcamObject.AddComponent<VirtualCamera>(), mover);
    }

    [Fact]
    public void The_camera_starts_exactly_on_the_virtual_camera_then_eases_after_it()
    {
        var (engine, camera, rig, vcam, craft) = Scene();
        engine.Step();
        Assert.Equal(vcam.Transform.Position, camera.Transform.Position, new VectorComparer(1e-5f));
        Assert.Same(vcam, rig.Following);

        craft.Velocity = new Vector3(0, 0, 30);
        engine.Step();
        // One frame at 30 units/s moves the target 30 / 60 = 0.5. A lag below 0.5 shows that the
        // camera has begun to follow, and one above 0.1 that it has not caught up.
        var lag = vcam.Transform.Position.Z - camera.Transform.Position.Z;
        Assert.True(lag > 0.1f && lag < 0.5f, $"lag {lag}");

        craft.Velocity = Vector3.Zero;
        engine.RunFrames(240);
        Assert.Equal(vcam.Transform.Position, camera.Transform.Position, new VectorComparer(1e-3f));
        // A dot product near 1 means the rotations agree; comparing components would be stricter
        // than needed.
        Assert.True(Quaternion.Dot(vcam.Transform.Rotation, camera.Transform.Rotation) > 0.99999f);
    }

    // Easing depends on time, not on frames: one frame of 1/30 s lands where two of 1/60 s do.
    [Fact]
    public void Easing_follows_the_same_curve_at_any_frame_rate()
    {
        var (fast, fastCamera, _, fastVcam, _) = Scene(1.0 / 60);
        var (slow, slowCamera, _, slowVcam, _) = Scene(1.0 / 30);
        // This first step places both cameras on their targets, so both then ease across the same
        // 10 units for the same 1/30 s.
        fast.Step();
        slow.Step();
        fastVcam.Transform.Position += new Vector3(10, 0, 0);
        slowVcam.Transform.Position += new Vector3(10, 0, 0);
        fast.RunFrames(2);
        slow.RunFrames(1);
        Assert.Equal(fastCamera.Transform.Position.X, slowCamera.Transform.Position.X, 4);
    }

    [Fact]
    public void Snap_jumps_once_and_no_damping_follows_exactly()
    {
        var (engine, camera, rig, vcam, _) = Scene();
        engine.Step();
        vcam.Transform.Position += new Vector3(20, 0, 0);
        rig.Snap = true;
        engine.Step();
        Assert.Equal(vcam.Transform.Position, camera.Transform.Position, new VectorComparer(1e-5f));
        // The rig clears Snap once it has used it, so the next move of 20 is eased again and
        // leaves the camera behind.
        Assert.False(rig.Snap);

        vcam.Transform.Position += new Vector3(20, 0, 0);
        engine.Step();
        Assert.NotEqual(vcam.Transform.Position.X, camera.Transform.Position.X);

        // Only the position damping is set to zero; the rotation keeps its own value, and the
        // check looks at position alone.
        rig.PositionDamping = 0;
        engine.Step();
        Assert.Equal(vcam.Transform.Position, camera.Transform.Position, new VectorComparer(1e-5f));
    }

    [Fact]
    public void The_highest_priority_virtual_camera_is_followed_and_a_new_one_after_none_is_snapped_to()
    {
        var (engine, camera, rig, vcam, craft) = Scene();
        var overview = engine.CreateObject("Overview");
        overview.Transform.LocalPosition = new Vector3(100, 100, 100);
        var high = overview.AddComponent<VirtualCamera>();
        // Must exceed the priority that the craft's virtual camera has by default, or the rig
        // would not have to prefer this one.
        high.Priority = 20;
        engine.Step();
        Assert.Same(high, rig.Following);
        Assert.Equal(high.Transform.Position, camera.Transform.Position, new VectorComparer(1e-4f));

        engine.Destroy(overview);
        // Destroying the craft removes the second virtual camera too, so the rig has none left and
        // Following must become null.
        engine.Destroy(craft.GameObject);
        engine.Step();
        Assert.Null(rig.Following);

        var next = engine.CreateObject("Next craft vcam");
        next.Transform.LocalPosition = new Vector3(-50, 5, 0);
        next.AddComponent<VirtualCamera>();
        engine.Step();
        // The rig last followed a point at (100, 100, 100). Arriving here within one step shows
        // that a gap without a target ends in a jump, not in easing.
        Assert.Equal(new Vector3(-50, 5, 0), camera.Transform.Position, new VectorComparer(1e-4f));
    }

    [Fact]
    public void A_lens_on_the_virtual_camera_sets_the_cameras_field_of_view()
    {
        var (engine, camera, _, vcam, _) = Scene();
        vcam.FieldOfView = 40;
        // A single step is enough, as this is the step in which the rig takes up its first virtual
        // camera.
        engine.Step();
        Assert.Equal(40f, camera.FieldOfView, 3);
    }
}
