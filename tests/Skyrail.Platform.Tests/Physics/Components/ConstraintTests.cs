/*
 * Tests that frozen axes of a rigid body hold under shots, gravity and direct velocity changes,
 * and that the constraints can be read from prefab JSON. The physics tests get a unit crate and
 * its contact log from the Crate helper, disturb the crate, run some steps and compare its pose
 * with the start. The content tests use no physics steps: they write prefab files to a
 * ContentFolder, then load or validate them.
 */
using System.Numerics;
using Skyrail.Platform.Physics;
using Skyrail.Platform.Tests.Content;

namespace Skyrail.Platform.Tests.Physics;

public sealed class ConstraintTests : IDisposable
{
    private readonly PhysicsScene scene = new();

    public void Dispose() => scene.Dispose();

    /// <summary>
    /// Gravity is off unless asked for, so that a crate with free axes moves just because of what
    /// the test does to it. The recorder is attached before any step runs, so no contact is missed.
    /// </summary>
    private (RigidBody Body, ContactRecorder Log) Crate(Vector3 at, RigidBodyConstraints constraints, bool gravity = false)
    {
        var crate = scene.Box("Crate", at, Vector3.One, body: true);
        var body = crate.GetComponent<RigidBody>()!;
        body.UseGravity = gravity;
        body.Constraints = constraints;
        return (body, crate.AddComponent<ContactRecorder>());
    }

    private static void AssertClose(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void A_body_frozen_on_every_axis_stays_put_when_shots_hit_it_and_both_sides_still_hear_of_the_contact()
    {
        var (body, log) = Crate(new Vector3(0, 2, 0), RigidBodyConstraints.FreezeAll, gravity: true);
        var shots = new List<RigidBody>();
        for (var i = 0; i < 3; i++)
        {
            // The shots come in 0.3 above the crate's centre and spread along z, so they would
            // both push and spin a body that was free.
            var shot = scene.Shot(new Vector3(-4, 2.3f, 0.3f * i));
            shot.Mass = 5;
            shot.AddForce(new Vector3(40, 0, 0), ForceMode.VelocityChange);
            shots.Add(shot);
        }

        // Added before the first step, while the shot is still 3.5 short of the crate's near face,
        // so its log covers the whole flight.
        var shotLog = shots[0].GameObject.AddComponent<ContactRecorder>();
        scene.Run(60);

        AssertClose(new Vector3(0, 2, 0), body.Transform.Position);
        // Exact equality is meant here: a frozen turn must not pick up even a rounding error.
        Assert.Equal(Quaternion.Identity, body.Transform.Rotation);
        Assert.Equal(3, log.Contacts.Count);
        Assert.Single(shotLog.Contacts);
        Assert.Same(body.GameObject, shotLog.Contacts[0].OtherBody);
    }

    public static TheoryData<RigidBodyConstraints, Vector3, bool> Partial => new()
    {
        // Which world axes hold (1) and whether the turn holds; the shot comes in off the crate's centre.
        { RigidBodyConstraints.FreezePositionY, new Vector3(0, 1, 0), false },
        { RigidBodyConstraints.FreezePositionX | RigidBodyConstraints.FreezePositionZ, new Vector3(1, 0, 1), false },
        { RigidBodyConstraints.FreezePosition, new Vector3(1, 1, 1), false },
        { RigidBodyConstraints.FreezeRotation, Vector3.Zero, true },
    };

    [Theory]
    [MemberData(nameof(Partial))]
    public void Frozen_axes_hold_while_the_free_ones_give_way(RigidBodyConstraints constraints, Vector3 held, bool turnHeld)
    {
        var (body, _) = Crate(new Vector3(0, 5, 0), constraints);
        scene.Run(1);
        // Off centre in y and z and rising as it flies, the shot pushes on more than one axis and
        // also tries to turn the crate.
        var shot = scene.Shot(new Vector3(-3, 4.7f, 0.4f));
        shot.Mass = 2;
        shot.AddForce(new Vector3(30, 10, 0), ForceMode.VelocityChange);

        scene.Run(40);

        var moved = body.Transform.Position - new Vector3(0, 5, 0);
        // The dot product is the cosine of half the angle between the two rotations, so 0.99999
        // counts a turn of more than about half a degree.
        var turned = Quaternion.Dot(body.Transform.Rotation, Quaternion.Identity) < 0.99999f;
        for (var axis = 0; axis < 3; axis++)
        {
            Assert.True(held[axis] == 0 || MathF.Abs(moved[axis]) < 1e-4f, $"axis {axis} held, yet moved {moved}");
        }

        // Guards against a crate that passes by ignoring the shot altogether. With the whole
        // position frozen only a turn can satisfy this, and with rotation frozen only a movement
        // can.
        Assert.True(moved.Length() > 0.01f || turned, "the free axes gave way");
        Assert.True(!turnHeld || !turned, "the turn held");
    }

    [Fact]
    public void A_frozen_body_moved_kinematically_follows_its_transform_and_is_frozen_again_once_dynamic()
    {
        var (body, _) = Crate(new Vector3(0, 0, 0), RigidBodyConstraints.FreezeAll);
        // While the body is kinematic, FreezeAll must not stop code from moving it through its
        // transform.
        body.IsKinematic = true;
        var probe = scene.Box("Probe", new Vector3(3, 0, 0), new Vector3(0.5f, 0.5f, 0.5f), body: true);
        probe.GetComponent<RigidBody>()!.UseGravity = false;
        var probeLog = probe.AddComponent<ContactRecorder>();

        // Forty moves of 0.1 take the crate from 0 to 4. Its face meets the probe's at 2.75, when
        // the crate is at 2.25, so the probe is pushed for the later part of the run.
        for (var i = 0; i < 40; i++)
        {
            body.Transform.Position += new Vector3(0.1f, 0, 0);
            scene.Run(1);
        }

        Assert.NotEmpty(probeLog.Contacts);
        Assert.True(probe.Transform.Position.X > 3.5f, "the kinematic crate pushed the probe");

        body.IsKinematic = false;
        // Unfrozen, this velocity would carry the crate about 1.67 along each axis in 20 steps.
        body.AddForce(new Vector3(5, 5, 5), ForceMode.VelocityChange);
        var at = body.Transform.Position;
        scene.Run(20);
        AssertClose(at, body.Transform.Position);
    }

    [Fact]
    public void Constraints_are_authored_as_one_name_or_a_list_of_names()
    {
        using var folder = new ContentFolder()
            .Write("prefabs/Held.json", """{ "name": "Held", "components": [ { "type": "RigidBody", "constraints": ["FreezePositionY", "FreezeRotation"] } ] }""")
            .Write("prefabs/Still.json", """{ "name": "Still", "components": [ { "type": "RigidBody", "constraints": "FreezeAll" } ] }""");
        var content = ContentFolder.Attach(folder.Load());

        // A list of names is combined into one flags value.
        Assert.Equal(RigidBodyConstraints.FreezePositionY | RigidBodyConstraints.FreezeRotation, content.GetTemplate<RigidBody>("prefabs/Held").Constraints);
        Assert.Equal(RigidBodyConstraints.FreezeAll, content.GetTemplate<RigidBody>("prefabs/Still").Constraints);
    }

    /// <summary>
    /// One case has an unknown name and the other a number where a name belongs; both must give a
    /// single problem that points to the field.
    /// </summary>
    [Theory]
    [InlineData("[\"FreezeUp\"]")]
    [InlineData("[1]")]
    public void A_constraint_that_names_no_axis_is_an_error_naming_the_field(string value)
    {
        // With two dollar signs in front of the raw string, single braces are plain JSON and the
        // doubled ones insert the value.
        using var folder = new ContentFolder()
            .Write("prefabs/Held.json", $$"""{ "name": "Held", "components": [ { "type": "RigidBody", "constraints": {{value}} } ] }""");

        var problem = Assert.Single(folder.Validate());
        Assert.StartsWith("prefabs/Held.json: $.components[0].constraints: expected a list of None, FreezePositionX", problem);
    }
}
