/*
 * Checks when a trigger zone reports an entry, by counting what ContactRecorder has logged after a
 * body falls, rests or is moved through it. xUnit creates the class anew for each test, so the
 * scene field starts empty each time and Dispose releases it afterwards.
 */
using System.Numerics;
using Skyrail.Platform.Physics;

namespace Skyrail.Platform.Tests.Physics;

public sealed class TriggerTests : IDisposable
{
    private readonly PhysicsScene scene = new();

    public void Dispose() => scene.Dispose();

    [Fact]
    public void A_body_falling_through_a_static_trigger_enters_once_on_both_sides_and_is_not_stopped()
    {
        var zone = scene.Box("Zone", new Vector3(0, 3, 0), new Vector3(2, 1, 2), trigger: true);
        var zoneLog = zone.AddComponent<ContactRecorder>();
        var ball = scene.Sphere("Ball", new Vector3(0, 6, 0), 0.25f, body: true);
        var ballLog = ball.AddComponent<ContactRecorder>();

        // This scene has no ground, so a final Y below zero shows that the zone, which spans y 2.5
        // to 3.5, did not hold the ball.
        scene.Run(90);

        Assert.True(ball.Transform.Position.Y < 0);
        var entered = Assert.Single(zoneLog.Triggers);
        Assert.Same(ball.GetComponent<SphereCollider>(), entered.Other);
        Assert.Same(zone.GetComponent<BoxCollider>(), Assert.Single(ballLog.Triggers).Other);
        Assert.Empty(zoneLog.Contacts);
        Assert.Empty(ballLog.Contacts);
    }

    [Fact]
    public void A_body_resting_asleep_inside_a_trigger_has_not_left_it()
    {
        scene.Ground();
        var zone = scene.Box("Zone", new Vector3(0, 1, 0), new Vector3(4, 2, 4), trigger: true);
        var zoneLog = zone.AddComponent<ContactRecorder>();
        var crate = scene.Box("Crate", new Vector3(0, 1.5f, 0), Vector3.One, body: true);
        var body = crate.GetComponent<RigidBody>()!;

        scene.Run(300);
        Assert.True(body.IsSleeping);
        // Sleep is asserted first, so this second run covers 300 more frames that begin with the
        // crate already asleep.
        scene.Run(300);

        Assert.Single(zoneLog.Triggers);

        // Thrown out and back in, it enters again.
        body.AddForce(new Vector3(0, 12, 0), ForceMode.VelocityChange);
        scene.Run(240);
        Assert.True(2 == zoneLog.Triggers.Count, string.Join(",", zoneLog.Triggers.Select(t => t.Frame)));
    }

    [Fact]
    public void A_kinematic_body_moved_into_a_static_trigger_enters_it()
    {
        var zone = scene.Box("Zone", new Vector3(0, 0, 0), new Vector3(1, 1, 1), trigger: true);
        var zoneLog = zone.AddComponent<ContactRecorder>();
        var craft = scene.Box("Craft", new Vector3(-3, 0, 0), new Vector3(0.5f, 0.5f, 0.5f), body: true, kinematic: true);

        for (var i = 0; i < 60; i++)
        {
            // Sixty moves of 0.1 carry the craft from x = -3 to 3. With half sizes 0.25 and 0.5 it
            // overlaps the zone between about -0.75 and 0.75, over many frames that must count as
            // one entry.
            craft.Transform.Position += new Vector3(0.1f, 0, 0);
            scene.Run(1);
        }

        Assert.Single(zoneLog.Triggers);
    }
}
