/*
 * Tests when contact and trigger notifications are sent, who receives them and what they carry,
 * and that steady scenes allocate no memory per frame. Most tests attach a ContactRecorder to both
 * sides, run enough steps for a fall or a landing, and then count the recorded contacts. A touch
 * is reported when it starts and not again while it lasts, so the counts depend on bodies really
 * leaving the ground in between. The allocation tests warm the scene up first and measure just the
 * later frames.
 */
using System.Numerics;
using Skyrail.Platform.Physics;
using Skyrail.Platform.Tests.Support;

namespace Skyrail.Platform.Tests.Physics;

/// <summary>
/// xUnit runs the tests of one collection one after another, so other classes that use this name do
/// not run alongside these.
/// </summary>
[Collection(AllocationCollection.Name)]
public sealed class ContactTests : IDisposable
{
    private readonly PhysicsScene scene = new();

    public void Dispose() => scene.Dispose();

    [Fact]
    public void A_box_dropped_on_the_ground_starts_one_contact_on_each_side_at_the_surface()
    {
        var ground = scene.Ground();
        var groundLog = ground.AddComponent<ContactRecorder>();
        var crate = scene.Box("Crate", new Vector3(0.3f, 2, -0.2f), Vector3.One, body: true);
        var crateLog = crate.AddComponent<ContactRecorder>();

        // The fall takes little more than half a second; the rest of the four seconds lets the
        // crate settle and fall asleep, which the last assertion needs.
        scene.Run(240);

        var seen = Assert.Single(crateLog.Contacts);
        Assert.Same(ground.GetComponent<BoxCollider>(), seen.Other);
        Assert.Same(ground, seen.OtherBody);
        Assert.Same(crate.GetComponent<BoxCollider>(), seen.Self);
        Assert.InRange(seen.Point.Y, -0.05f, 0.05f);
        // The crate covers x from -0.2 to 0.8 around its centre at 0.3, and 0.05 of slack is added
        // at both ends.
        Assert.InRange(seen.Point.X, -0.25f, 0.85f);
        // The normal points from the other collider towards the receiver: up for the crate, down
        // for the ground below.
        Assert.Equal(Vector3.UnitY, seen.Normal, new Vector3Comparer(0.01f));

        var other = Assert.Single(groundLog.Contacts);
        Assert.Same(crate.GetComponent<BoxCollider>(), other.Other);
        Assert.Same(crate, other.OtherBody);
        Assert.Equal(-Vector3.UnitY, other.Normal, new Vector3Comparer(0.01f));
        // Both sides must be told in the same frame.
        Assert.Equal(seen.Frame, other.Frame);

        Assert.Equal(0.5f, crate.Transform.Position.Y, 1);
        Assert.True(crate.GetComponent<RigidBody>()!.IsSleeping);
    }

    [Fact]
    public void A_body_of_two_colliders_landing_flat_starts_one_contact_told_to_the_body_and_to_one_collider()
    {
        var ground = scene.Ground();
        var groundLog = ground.AddComponent<ContactRecorder>();
        var frame = scene.Engine.CreateObject("Frame");
        frame.Transform.Position = new Vector3(0, 2, 0);
        frame.AddComponent<RigidBody>();
        var frameLog = frame.AddComponent<ContactRecorder>();
        var left = scene.Box("Left", new Vector3(-1, 2, 0), Vector3.One, parent: frame.Transform).AddComponent<ContactRecorder>();
        var right = scene.Box("Right", new Vector3(1, 2, 0), Vector3.One, parent: frame.Transform).AddComponent<ContactRecorder>();

        scene.Run(120);

        var seen = Assert.Single(frameLog.Contacts);
        Assert.Equal("Ground", seen.Other.Name);
        // Both boxes land in the same step, yet one of them is told. Which one is left open, so
        // the test adds the two counts.
        Assert.Equal(1, left.Contacts.Count + right.Contacts.Count);
        var fromGround = Assert.Single(groundLog.Contacts);
        Assert.Same(frame, fromGround.OtherBody);
        Assert.Contains(fromGround.Other.Name, new[] { "Left", "Right" });
        Assert.Equal(0.5f, frame.Transform.Position.Y, 1);
        Assert.Equal(new Vector3(-1, 0.5f, 0), left.Transform.Position, new Vector3Comparer(0.05f));
    }

    [Fact]
    public void A_body_deactivated_in_its_callback_hears_nothing_more_and_comes_back_at_rest()
    {
        var ground = scene.Ground();
        var groundLog = ground.AddComponent<ContactRecorder>();
        var ball = scene.Sphere("Ball", new Vector3(0, 3, 0), 0.25f, body: true);
        var log = ball.AddComponent<ContactRecorder>();
        // The ball is switched off in the middle of the notification. The ground's count below
        // shows that the other side is still told.
        log.OnContact = _ => ball.SetActive(false);

        scene.Run(90);
        Assert.Single(log.Contacts);
        Assert.Single(groundLog.Contacts);
        var restingAt = ball.Transform.Position;
        scene.Run(30);
        // Exact equality shows that an inactive ball is not simulated at all.
        Assert.Equal(restingAt, ball.Transform.Position);

        // Without this the second landing would switch the ball off again, and it would not come
        // to rest at 0.25.
        log.OnContact = null;
        ball.Transform.Position = new Vector3(2, 3, 0);
        ball.SetActive(true);
        var body = ball.GetComponent<RigidBody>()!;
        Assert.Equal(Vector3.Zero, body.Velocity);
        scene.Run(1);
        // From rest, one step of gravity drops the ball by 9.81 / 3600, about 0.003. The speed of
        // about 7 from the first fall would have taken it down by 0.12.
        Assert.InRange(ball.Transform.Position.Y, 2.99f, 3f);
        Assert.Equal(2f, ball.Transform.Position.X, 4);

        scene.Run(90);
        Assert.Equal(2, log.Contacts.Count);
        Assert.Equal(2, groundLog.Contacts.Count);
        Assert.Equal(0.25f, ball.Transform.Position.Y, 1);
    }

    [Fact]
    public void A_body_that_leaves_the_ground_and_lands_again_starts_a_second_contact()
    {
        var ground = scene.Ground();
        var groundLog = ground.AddComponent<ContactRecorder>();
        var crate = scene.Box("Crate", new Vector3(0, 0.5f, 0), Vector3.One, body: true);
        var log = crate.AddComponent<ContactRecorder>();
        scene.Run(30);
        Assert.Single(log.Contacts);

        // Thrown up at 5, the crate is in the air for about 1.02 seconds, or 61 steps. After 20
        // steps it is still up with one contact logged; after 80 it has landed again.
        crate.GetComponent<RigidBody>()!.AddForce(new Vector3(0, 5, 0), ForceMode.VelocityChange);
        scene.Run(20);
        Assert.Single(log.Contacts);
        scene.Run(60);

        Assert.Equal(2, log.Contacts.Count);
        Assert.Equal(2, groundLog.Contacts.Count);
        // The gap in frames shows that the second contact comes from the new landing and not from
        // a bounce or flicker of the first.
        Assert.True(log.Contacts[1].Frame > log.Contacts[0].Frame + 30);
    }

    [Fact]
    public void A_destroyed_body_leaves_the_world_at_once()
    {
        var ground = scene.Ground();
        var groundLog = ground.AddComponent<ContactRecorder>();
        var crate = scene.Box("Crate", new Vector3(0, 1.5f, 0), Vector3.One, body: true);
        // Ten steps lower the crate by about 0.15, so its underside is still well above the ground
        // and no contact has started.
        scene.Run(10);

        scene.Engine.Destroy(crate);
        // No step runs between Destroy and this ray, so the removal must take effect immediately.
        // The mask admits layer 0 alone, which keeps the ground out of the answer although it lies
        // within reach.
        Assert.False(scene.Physics.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, out var hit, 10, 1 << 0));
        scene.Run(120);

        Assert.Empty(groundLog.Contacts);
        Assert.True(scene.Physics.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, out hit));
        Assert.Equal("Ground", hit.Collider.Name);
    }

    [Fact]
    public void Layers_set_to_ignore_each_other_pass_through()
    {
        scene.Ground();
        // The pair is set as (9, 11) and read back below as (11, 9), since the order of the two
        // layers must not matter.
        scene.Physics.IgnoreLayerCollision(9, 11);
        var ghost = scene.Box("Ghost", new Vector3(0, 1, 0), Vector3.One, body: true, layer: 9);
        var log = ghost.AddComponent<ContactRecorder>();

        scene.Run(60);

        Assert.Empty(log.Contacts);
        Assert.True(ghost.Transform.Position.Y < -2);
        Assert.True(scene.Physics.GetIgnoreLayerCollision(11, 9));
    }
    [Fact]
    public void A_resting_scene_allocates_nothing_per_frame()
    {
        // Resting pieces keep their arbiters, trigger pairs and compound checks alive every step, and a kinematic
        // craft is driven through empty space: the steady state of every frame once the rubble has settled.
        // The steps run on this thread alone, so every byte the step allocates is counted here, whatever share of
        // the work the worker threads of a busy machine would have left to this one.
        Allocations.NoneIn(() =>
        {
            // This local scene hides the field of the same name, so the measured work belongs to a
            // scene that is built and disposed inside the callback.
            using var scene = new PhysicsScene();
            scene.Physics.Threading = StepThreading.OneThread;
            scene.Ground();
            var zone = scene.Box("Zone", new Vector3(5, 1, 0), new Vector3(4, 2, 4), trigger: true);
            var zoneLog = zone.AddComponent<ContactRecorder>();
            var sleepers = new List<RigidBody>();
            for (var i = 0; i < 3; i++)
            {
                var crate = scene.Box("Crate", new Vector3(0, 0.5f + i, 0), Vector3.One, body: true);
                crate.AddComponent<ContactRecorder>();
                sleepers.Add(crate.GetComponent<RigidBody>()!);
            }

            var held = scene.Box("Held", new Vector3(5, 0.5f, 0), Vector3.One, body: true);
            // The handle is a second collider on the held body, and both lie in the zone. The zone
            // therefore logs two trigger starts, one for each collider.
            scene.Box("Handle", new Vector3(5, 0.5f, 0.75f), new Vector3(0.2f, 0.2f, 0.5f), parent: held.Transform);
            sleepers.Add(held.GetComponent<RigidBody>()!);
            var craft = scene.Box("Craft", new Vector3(-10, 8, 0), Vector3.One, body: true, kinematic: true);
            var before = 0L;
            for (var i = 0; i < 600; i++)
            {
                // The first 300 steps let buffers grow and bodies fall asleep. The byte count is
                // read after the assertions, so that their own allocations stay out of it.
                if (i == 300)
                {
                    Assert.All(sleepers, body => Assert.True(body.IsSleeping));
                    Assert.Equal(2, zoneLog.Triggers.Count);
                    before = GC.GetAllocatedBytesForCurrentThread();
                }

                // The craft circles at a radius of 3 around (-10, 8, 0), clear of the crates and
                // the zone, so it moves every step without starting a contact.
                craft.Transform.Position = new Vector3(-10 + MathF.Sin(i * 0.05f) * 3, 8, MathF.Cos(i * 0.05f) * 3);
                scene.Run(1);
            }

            // Read before the next assertion for the same reason: whatever that allocates must not
            // count.
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            // The count is still two, so resting bodies did not enter the zone a second time.
            Assert.Equal(2, zoneLog.Triggers.Count);
            return bytes;
        });
    }

    /// <summary>
    /// Touches nobody hears of are not tracked; a receiver added during a touch hears nothing of it, also when a
    /// second collider of the same body joins the touch, and hears the next touch once.
    /// </summary>
    [Fact]
    public void A_receiver_added_during_a_touch_hears_only_the_next_touch()
    {
        var ground = scene.Ground();
        var crate = scene.Box("Crate", new Vector3(0, 0.5f, 0), Vector3.One, body: true);
        var side = scene.Box("Side", new Vector3(1.5f, 0.5f, 0), Vector3.One, parent: crate.Transform).GetComponent<BoxCollider>()!;
        // With the side box off, the first touch starts with the crate's own collider and with
        // nobody listening.
        side.Enabled = false;
        scene.Run(30);

        var log = crate.AddComponent<ContactRecorder>();
        var groundLog = ground.AddComponent<ContactRecorder>();
        side.Enabled = true;
        // The slow sideways push slides the crate along the ground without lifting it, so the old
        // touch goes on while the side box joins in.
        crate.GetComponent<RigidBody>()!.AddForce(new Vector3(0.2f, 0, 0), ForceMode.VelocityChange);
        scene.Run(60);
        Assert.Empty(log.Contacts);
        Assert.Empty(groundLog.Contacts);

        // Moving the crate up ends the old touch; the landing that follows is a new one.
        crate.Transform.Position = new Vector3(0, 3, 0);
        scene.Run(120);
        // The crate's log may hold more than one entry, but they must share one frame, while the
        // ground must hear exactly once.
        Assert.Single(log.Contacts.Select(c => c.Frame).Distinct());
        Assert.All(log.Contacts, c => Assert.Same(ground, c.OtherBody));
        Assert.Single(groundLog.Contacts);
    }

    /// <summary>
    /// Parts pulsing and swinging on a kinematic unit every frame, as an animator moves them: one a collider on the
    /// unit's body (placed away from its origin), one with a body of its own under the pulsing part. Their shapes
    /// follow every frame, and once running they allocate nothing.
    /// </summary>
    [Fact]
    public void Animated_parts_keep_their_shapes_in_step_and_allocate_nothing_per_frame()
    {
        scene.Ground();
        var unit = scene.Box("Unit", new Vector3(0, 1, 0), new Vector3(0.5f, 0.5f, 0.5f), body: true, kinematic: true);
        var pulse = scene.Engine.CreateObject("Pulse", unit.Transform);
        pulse.Transform.LocalPosition = new Vector3(0, 2, 0);
        pulse.AddComponent<BoxCollider>();
        var cap = scene.Box("Cap", new Vector3(0, 4, 0), Vector3.One, body: true, kinematic: true, parent: pulse.Transform);
        // Being local to the pulsing part, this offset grows with its scale: the cap sits at y = 4
        // at scale 1 and at y = 5 at scale 2.
        cap.Transform.LocalPosition = new Vector3(0, 1, 0);

        // Scale swings between 0.95 and 1.05 and the turn between -0.2 and 0.2 radians, so the
        // collider's size and pose both keep changing.
        void Animate(int frame)
        {
            pulse.Transform.LocalScale = Vector3.One * (1 + 0.05f * MathF.Sin(frame * 0.3f));
            pulse.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.2f * MathF.Sin(frame * 0.2f));
        }

        var before = 0L;
        for (var i = 0; i < 240; i++)
        {
            // The first 120 frames are warm-up; allocations are counted over the 120 that follow.
            if (i == 120)
            {
                before = GC.GetAllocatedBytesForCurrentThread();
            }

            // The pose is set before the step, so that the step picks up this frame's shape.
            Animate(i);
            scene.Run(1);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        // Twice the size, unturned: the part reaches 1 to the side at y = 3, and the cap (under it, 2 up) 1 at y = 5.
        pulse.Transform.LocalScale = Vector3.One * 2;
        pulse.Transform.LocalRotation = Quaternion.Identity;
        scene.Run(1);
        // The ray flies inwards from x = 5 at the height of the part. A shape left at its old size
        // would be hit near x = 0.5 instead of 1.
        Assert.True(scene.Physics.Raycast(new Vector3(5, 3, 0), -Vector3.UnitX, out var side));
        Assert.Same(pulse.GetComponent<BoxCollider>(), side.Collider);
        Assert.Equal(1f, side.Point.X, 3);
        // The cap has a body of its own, so this ray checks that the parent's scale reaches both
        // its position and its size.
        Assert.True(scene.Physics.Raycast(new Vector3(5, 5, 0), -Vector3.UnitX, out var top));
        Assert.Same(cap.GetComponent<BoxCollider>(), top.Collider);
        Assert.Equal(1f, top.Point.X, 3);
    }
}
