/*
 * Builds the layout's city from engine objects and steps it with Engine.Step, so a frame carries
 * the engine's work as well as the solver's. The pieces are held kinematic until Release frees
 * them and pushes piece i with pushes[i]. The engine itself is exposed, so that callers can add
 * objects, run queries or read step figures.
 */
using System.Numerics;
using Skyrail.Platform.Loop;
using Skyrail.Platform.Physics;

namespace Skyrail.Bench.Physics;

/// <summary>The city (or its first <c>pieces</c> pieces) built from engine objects (box collider + rigid body per piece) and stepped through the engine's frame loop.</summary>
internal sealed class LayerCity : IDisposable
{
    private readonly List<RigidBody> bodies = new(CityLayout.Pieces);

    public LayerCity(bool deterministic, bool multiThreaded, int pieces = CityLayout.Pieces)
        : this(deterministic, multiThreaded ? StepThreading.WorkerThreads : StepThreading.OneThread, pieces)
    {
    }

    public LayerCity(bool deterministic, StepThreading threading, int pieces = CityLayout.Pieces)
    {
        Engine = new Engine(new EngineOptions { Seed = 1 });
        Engine.Physics.Deterministic = deterministic;
        Engine.Physics.Threading = threading;
        var ground = Engine.CreateObject("Ground");
        ground.Transform.Position = new Vector3(20, -0.5f, 15);
        ground.AddComponent<BoxCollider>().Size = new Vector3(200, 1, 200);
        // Take keeps the layout's order, so a smaller city fills tower 0 first: 300 pieces are two
        // whole towers of 150.
        foreach (var at in CityLayout.PiecePositions().Take(pieces))
        {
            var piece = Engine.CreateObject("Piece");
            piece.Transform.Position = at;
            piece.AddComponent<BoxCollider>();
            var body = piece.AddComponent<RigidBody>();
            body.IsKinematic = true;
            bodies.Add(body);
        }
    }

    public Engine Engine { get; }

    public IReadOnlyList<RigidBody> Pieces => bodies;

    public void Release(Vector3[] pushes)
    {
        for (var i = 0; i < bodies.Count; i++)
        {
            bodies[i].IsKinematic = false;
            // The piece must already be non-kinematic here, as a push is meant for a moving body.
            bodies[i].AddForce(pushes[i], ForceMode.VelocityChange);
        }
    }

    public void Step() => Engine.Step();

    public void Dispose() => Engine.Physics.Dispose();
}
