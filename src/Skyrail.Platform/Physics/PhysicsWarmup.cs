using System.Numerics;
using Skyrail.Platform.Loop;
using Skyrail.Platform.Scene;

namespace Skyrail.Platform.Physics;

/// <summary>
/// Runs the physics paths a level meets first in a fight once on bodies of a scratch engine: deep overlaps of every
/// collider shape pair (the narrow phase's fallback for deep contacts), bodies woken into contact, a swept shot
/// striking a box whose owner hears of it, and steps on Jitter2's worker threads (which starts its process-wide worker
/// pool). The code those paths run for the first time is compiled then, not in the frame of a level's first hit. The
/// engine given is the scratch one; nothing of any other engine is touched.
/// </summary>
public static class PhysicsWarmup
{
    private const int Frames = 20;

    public static void Run(Engine scratch)
    {
        ArgumentNullException.ThrowIfNull(scratch);
        var threading = scratch.Physics.Threading;
        try
        {
            var x = 0f;
            foreach (var (a, b) in Pairs)
            {
                // Two bodies nearly on top of each other, one of them resting on a static box below.
                Body(scratch, a, new Vector3(x, 1f, 0), dynamic: true);
                Body(scratch, b, new Vector3(x + 0.05f, 1.1f, 0.05f), dynamic: true);
                Body(scratch, Shape.Box, new Vector3(x, 0.2f, 0), dynamic: false);
                x += 10f;
            }

            var target = Body(scratch, Shape.Box, new Vector3(x, 1f, 0), dynamic: false);
            target.GameObject.AddComponent<Receiver>();
            var shot = Body(scratch, Shape.Sphere, new Vector3(x, 1f, -6f), dynamic: true);
            shot.GameObject.AddComponent<Receiver>();
            var body = shot.GameObject.GetComponent<RigidBody>()!;
            body.UseGravity = false;
            body.ContinuousDetection = true;
            body.Velocity = new Vector3(0, 0, 200f);

            scratch.Physics.Threading = StepThreading.WorkerThreads;
            scratch.RunFrames(Frames / 2);
            scratch.Physics.Threading = StepThreading.OneThread;
            scratch.RunFrames(Frames / 2);
        }
        finally
        {
            scratch.Physics.Threading = threading;
        }
    }

    private static readonly (Shape, Shape)[] Pairs =
    [
        (Shape.Box, Shape.Box), (Shape.Sphere, Shape.Box), (Shape.Box, Shape.Sphere), (Shape.Sphere, Shape.Sphere),
        (Shape.Capsule, Shape.Box), (Shape.Capsule, Shape.Sphere), (Shape.Capsule, Shape.Capsule),
    ];

    private enum Shape
    {
        Box,
        Sphere,
        Capsule,
    }

    private static Collider Body(Engine scratch, Shape shape, Vector3 at, bool dynamic)
    {
        var obj = scratch.CreateObject("Warmup");
        obj.Transform.Position = at;
        Collider collider = shape switch
        {
            Shape.Box => obj.AddComponent<BoxCollider>(),
            Shape.Sphere => obj.AddComponent<SphereCollider>(),
            _ => obj.AddComponent<CapsuleCollider>(),
        };
        if (dynamic)
        {
            obj.AddComponent<RigidBody>();
        }

        return collider;
    }

    /// <summary>Hears of its contacts, so they are tracked and handed over as a game's receivers are.</summary>
    private sealed class Receiver : Behaviour, ICollisionEnter
    {
        public int Heard { get; private set; }

        public void OnCollisionEnter(Collision collision) => Heard += collision.ContactCount;
    }
}
