/*
 * Builds the city straight in a Jitter2 world as a static ground slab and one unit box body per
 * position from CityLayout. The boxes start kinematic, so the towers stand untouched until Release
 * makes them dynamic and sets their velocities. The pieces list keeps the layout's order, which
 * pairs piece i with pushes[i]. Step then advances the world by a fixed 1/60 s.
 */
using System.Numerics;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Skyrail.Bench.Physics;

/// <summary>The same city as plain Jitter2 bodies, stepped directly: the yardstick for the engine layer's overhead.</summary>
internal sealed class BareCity : IDisposable
{
    private readonly World world;
    private readonly bool multiThreaded;
    private readonly List<RigidBody> pieces = new(CityLayout.Pieces);

    public BareCity(bool deterministic, bool multiThreaded)
    {
        this.multiThreaded = multiThreaded;
        world = new World { SolveMode = deterministic ? SolveMode.Deterministic : SolveMode.Regular };
        var ground = world.CreateRigidBody();
        ground.AddShape(new BoxShape(200, 1, 200));
        // The slab is 1 high, so a centre at y = -0.5 puts its top at y = 0, where the lowest
        // boxes (centres at 0.5) stand.
        ground.Position = new JVector(20, -0.5f, 15);
        ground.MotionType = MotionType.Static;
        foreach (var at in CityLayout.PiecePositions())
        {
            var body = world.CreateRigidBody();
            body.AddShape(new BoxShape(1));
            body.Position = new JVector(at.X, at.Y, at.Z);
            // The layer's defaults: no linear drag, angular drag 0.05 per second.
            body.Damping = (0f, 0.05f / 60f);
            body.MotionType = MotionType.Kinematic;
            pieces.Add(body);
        }
    }

    public World World => world;

    public void Release(Vector3[] pushes)
    {
        for (var i = 0; i < pieces.Count; i++)
        {
            pieces[i].MotionType = MotionType.Dynamic;
            pieces[i].Velocity = new JVector(pushes[i].X, pushes[i].Y, pushes[i].Z);
        }
    }

    public void Step() => world.Step(1f / 60f, multiThreaded);

    public void Dispose() => world.Dispose();
}
