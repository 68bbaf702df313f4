using System.Numerics;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using PhysicsWorld = Skyrail.Platform.Physics.PhysicsWorld;

namespace Skyrail.Bench.Collapse;

/// <summary>
/// The collapse level's city as plain Jitter2 bodies: each building piece a box of its collider's size, place and
/// mass (released with the same shoves), each unit collider a still box, stepped directly, on the workers by the same
/// rule of work as the engine's steps.
/// </summary>
internal sealed class BareCollapse : IDisposable
{
    private readonly World world;
    private readonly List<RigidBody> pieces = new();

    public BareCollapse(CollapseLevel level)
    {
        world = new World { SolveMode = SolveMode.Deterministic };
        var ground = world.CreateRigidBody();
        var side = CollapseLevel.Columns * CollapseLevel.Spacing + 40;
        ground.AddShape(new BoxShape(side, 1, side));
        var middle = (CollapseLevel.Columns - 1) * CollapseLevel.Spacing / 2;
        ground.Position = new JVector(middle, -0.5f, middle);
        ground.MotionType = MotionType.Static;
        foreach (var piece in level.Pieces)
        {
            var body = Box(piece.GetComponent<Skyrail.Platform.Physics.BoxCollider>()!);
            body.SetMassInertia(piece.Rb!.Mass);
            pieces.Add(body);
        }

        foreach (var collider in level.UnitColliders)
        {
            Box(collider);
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

    private RigidBody Box(Skyrail.Platform.Physics.BoxCollider collider)
    {
        var t = collider.Transform;
        var size = collider.Size * t.LossyScale;
        var body = world.CreateRigidBody();
        body.AddShape(new BoxShape(MathF.Abs(size.X), MathF.Abs(size.Y), MathF.Abs(size.Z)));
        var at = t.TransformPoint(collider.Center);
        var rotation = t.Rotation;
        body.Position = new JVector(at.X, at.Y, at.Z);
        body.Orientation = new JQuaternion(rotation.X, rotation.Y, rotation.Z, rotation.W);
        // The layer's defaults: no linear drag, angular drag 0.05 per second.
        body.Damping = (0f, 0.05f / 60f);
        body.MotionType = MotionType.Kinematic;
        return body;
    }
}
