/*
 * Tests how a rigid body reacts to forces, to switching between kinematic and dynamic, to being
 * moved by code, to child colliders and to bad values. Each test builds boxes in its own
 * PhysicsScene, advances it with Run, whose argument counts steps of 1/60 second, and then reads
 * transforms and velocities. The expected numbers follow from gravity of 9.81 and that step
 * length, so a change to either breaks them.
 */
using System.Numerics;
using Skyrail.Platform.Physics;

namespace Skyrail.Platform.Tests.Physics;

public sealed class BodyTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for every test case and disposes it afterwards, so
    /// no bodies carry over between cases.
    /// </summary>
    private readonly PhysicsScene scene = new();

    public void Dispose() => scene.Dispose();

    /// <summary>
    /// Impulse divides by mass (10 / 2 = 5) and VelocityChange does not; both show before any step.
    /// Force and Acceleration act over one step: 60 / 2 / 60 = 0.5 and 60 / 60 = 1.
    /// </summary>
    [Theory]
    [InlineData(ForceMode.Impulse, 10f, 2f, 5f, true)]
    [InlineData(ForceMode.VelocityChange, 10f, 2f, 10f, true)]
    [InlineData(ForceMode.Force, 60f, 2f, 0.5f, false)]
    [InlineData(ForceMode.Acceleration, 60f, 2f, 1f, false)]
    public void Forces_change_velocity_by_their_mode(ForceMode mode, float force, float mass, float expected, bool atOnce)
    {
        var crate = scene.Box("Crate", Vector3.Zero, Vector3.One, body: true).GetComponent<RigidBody>()!;
        crate.UseGravity = false;
        crate.Mass = mass;

        crate.AddForce(new Vector3(force, 0, 0), mode);
        Assert.Equal(atOnce ? expected : 0f, crate.Velocity.X, 4);
        scene.Run(1);

        Assert.Equal(expected, crate.Velocity.X, 3);
        // The step updates velocity before position, so even a body that started at rest has
        // already moved by its new velocity times 1/60.
        Assert.Equal(expected / 60f, crate.Transform.Position.X, 3);
    }

    [Fact]
    public void Kinematic_bodies_ignore_forces_and_fall_once_made_dynamic()
    {
        var piece = scene.Box("Piece", new Vector3(0, 5, 0), Vector3.One, body: true, kinematic: true).GetComponent<RigidBody>()!;
        // This impulse must be dropped, not stored: if it took effect later, the body would end
        // near x = 10 instead of 5.
        piece.AddForce(Vector3.UnitX * 10, ForceMode.Impulse);
        scene.Run(30);
        Assert.Equal(new Vector3(0, 5, 0), piece.Transform.Position);

        piece.IsKinematic = false;
        piece.AddForce(Vector3.UnitX * 10, ForceMode.Impulse);
        scene.Run(30);

        // Thirty steps are half a second, in which gravity takes the piece about 1.27 down from 5
        // while 10 per second carries it 5 sideways.
        Assert.True(piece.Transform.Position.Y < 4);
        Assert.Equal(5f, piece.Transform.Position.X, 0);
    }

    // Held, then let go: it must feel gravity in its very first step, or a check of its speed after that step finds
    // it still at rest (a freed piece of rubble would be held again at once).
    [Theory]
    [InlineData(false, false)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void A_body_made_dynamic_falls_from_its_first_step(bool fellBefore, bool colliderOff)
    {
        scene.Ground();
        // The piece either drops from 2.5 and comes to rest by itself, or is held from the start
        // at 0.5, the resting height of a unit box on ground at y = 0.
        var box = scene.Box("Piece", new Vector3(0, fellBefore ? 2.5f : 0.5f, 0), Vector3.One, body: true, kinematic: !fellBefore);
        var piece = box.GetComponent<RigidBody>()!;
        if (fellBefore)
        {
            scene.Run(120);
            Assert.InRange(piece.Transform.Position.Y, 0.45f, 0.55f);
            piece.IsKinematic = true;
        }

        // Without its collider nothing can hold the piece up, so its fall can be measured exactly;
        // with it, the piece must stay on the ground.
        box.GetComponent<BoxCollider>()!.Enabled = !colliderOff;
        scene.Run(5);
        var at = piece.Transform.Position;

        piece.IsKinematic = false;
        scene.Run(1);

        if (colliderOff)
        {
            Assert.Equal(-9.81f / 60f, piece.Velocity.Y, 3);
            // One step plus 59 make a full second: the speed reaches 9.81 and the drop is about 5,
            // hence the margin of 4.
            scene.Run(59);
            Assert.Equal(-9.81f, piece.Velocity.Y, 2);
            Assert.True(piece.Transform.Position.Y < at.Y - 4, $"should have dropped through the ground, is at {piece.Transform.Position}");
        }
        else
        {
            // Still standing on the ground once it has settled.
            scene.Run(30);
            Assert.InRange(piece.Transform.Position.Y, at.Y - 0.01f, at.Y + 0.01f);
            Assert.True(piece.Velocity.Length() < 0.1f, $"should be at rest, moves at {piece.Velocity}");
        }
    }

    [Fact]
    public void A_kinematic_body_moved_by_code_pushes_what_it_meets_without_overlap()
    {
        scene.Ground();
        var crate = scene.Box("Crate", new Vector3(0, 0.5f, 0), Vector3.One, body: true);
        var pusher = scene.Box("Pusher", new Vector3(-2, 0.6f, 0), new Vector3(1, 1.2f, 2), body: true, kinematic: true);
        scene.Run(30);

        for (var i = 0; i < 90; i++)
        {
            pusher.Transform.Position += new Vector3(0.05f, 0, 0);
            scene.Run(1);
            var gap = crate.Transform.Position.X - pusher.Transform.Position.X;
            // Two half widths of 0.5 put touching centres 1 apart, so 0.95 allows an overlap of at
            // most 0.05, the distance the pusher moves in one step.
            Assert.True(gap > 0.95f, $"frame {i}: the crate is {gap} from the pusher's centre");
        }

        Assert.True(crate.Transform.Position.X > 3f);
        // From -2, 90 moves of 0.05 end at 2.5. The crate's resistance must not shift the
        // kinematic pusher from where code put it.
        Assert.Equal(new Vector3(2.5f, 0.6f, 0), pusher.Transform.Position, new Vector3Comparer(1e-4f));
    }

    [Fact]
    public void Colliders_on_children_move_with_their_body_as_one_compound()
    {
        scene.Ground();
        var frame = scene.Engine.CreateObject("Frame");
        frame.Transform.Position = new Vector3(0, 3, 0);
        var body = frame.AddComponent<RigidBody>();
        body.Mass = 4;
        scene.Box("Left", new Vector3(-1, 3, 0), Vector3.One, parent: frame.Transform);
        var right = scene.Box("Right", new Vector3(1, 3, 0), Vector3.One, parent: frame.Transform);
        // This step runs the body with two colliders before the mast arrives, so the mast joins a
        // body that is already being simulated.
        scene.Run(1);

        // Added later, a child's collider joins the same body.
        var mast = scene.Box("Mast", new Vector3(0, 4, 0), new Vector3(0.2f, 1, 0.2f), parent: frame.Transform);
        Assert.Same(body, mast.GetComponent<BoxCollider>()!.AttachedRigidBody);

        body.AddForce(new Vector3(8, 0, 0), ForceMode.Impulse);
        // 8 / 4 = 2: the added mast leaves the mass that was set on the body unchanged.
        Assert.Equal(2f, body.Velocity.X, 3);
        scene.Run(120);

        Assert.Equal(frame.Transform.Position + new Vector3(1, 0, 0), right.Transform.Position, new Vector3Comparer(1e-3f));
        Assert.True(scene.Physics.Raycast(mast.Transform.Position + new Vector3(0, 3, 0), -Vector3.UnitY, out var hit));
        Assert.Same(mast.GetComponent<BoxCollider>(), hit.Collider);
        // The hit names the child's collider but carries the transform of the body that owns it.
        Assert.Same(frame.Transform, hit.Transform);
        Assert.Equal(0.5f, frame.Transform.Position.Y, 1);
    }

    [Fact]
    public void Bad_values_are_refused_naming_the_object()
    {
        var crate = scene.Box("Crate", Vector3.Zero, Vector3.One, body: true);
        var error = Assert.Throws<ArgumentOutOfRangeException>(() => crate.GetComponent<RigidBody>()!.Mass = 0);
        Assert.Contains("\"Crate\"", error.Message);
        Assert.Throws<ArgumentOutOfRangeException>(() => crate.GetComponent<BoxCollider>()!.Size = new Vector3(1, -1, 1));
        // Assert.Throws accepts just the exact exception type, so NaN must raise ArgumentException
        // itself and not the out-of-range subclass that the other two setters throw.
        Assert.Throws<ArgumentException>(() => crate.GetComponent<RigidBody>()!.Velocity = new Vector3(float.NaN, 0, 0));
    }
}
