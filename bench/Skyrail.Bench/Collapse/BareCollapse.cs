using System.Numerics;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using PhysicsWorld = Skyrail.Platform.Physics.PhysicsWorld;

namespace Skyrail.Bench.Collapse;

/// <summary>
/// The collapse level's city as plain Jitter2 bodies: the building pieces (released with the same shoves) and the
/// units' pieces standing still, stepped directly, on the workers by the same rule of work as the engine's steps.
/// </summary>
internal sealed class BareCollapse : IDisposable
{
    private readonly World world;
    private readonly List<RigidBody> pieces = new();

    public BareCollapse(CollapseLevel level)
    {
        world = new World { SolveMode = SolveMode.Deterministic };
        var ground = world.CreateRigidBody();
        ground.AddShape(new BoxShape(200, 1, 200));
        ground.Position = new JVector(20, -0.5f, 15);
        ground.MotionType = MotionType.Static;
        foreach (var piece in level.Pieces)
        {
            var at = piece.Transform.Position;
            var body = Body(new BoxShape(1), at, MotionType.Kinematic);
            body.SetMassInertia(CollapseLevel.PieceMass);
            pieces.Add(body);
        }

        foreach (var at in level.UnitPiecePositions)
        {
            Body(new BoxShape(0.5f), at, MotionType.Kinematic);
        }
    }

    public void Release(Vector3[] pushes)
    {
        for (var i = 0; i < pieces.Count; i++)
        {
            pieces[i].MotionType = MotionType.Dynamic;
            pieces[i].Velocity = new JVector(pushes[i].X, pushes[i].Y, pushes[i].Z);
        }
    }

    public void Step()
    {
        var work = world.RigidBodies.ActiveCount + world.RawData.ActiveContacts.Length;
        world.Step(PhysicsWorld.FixedDeltaTime, work >= PhysicsWorld.WorkerThreadsFrom);
    }

    public void Dispose() => world.Dispose();

    private RigidBody Body(RigidBodyShape shape, Vector3 at, MotionType motion)
    {
        var body = world.CreateRigidBody();
        body.AddShape(shape);
        body.Position = new JVector(at.X, at.Y, at.Z);
        // The layer's defaults: no linear drag, angular drag 0.05 per second.
        body.Damping = (0f, 0.05f / 60f);
        body.MotionType = motion;
        return body;
    }
}
