using System.Numerics;
using Skyrail.Platform.Audio;
using Skyrail.Platform.Loop;
using Skyrail.Platform.Physics;
using Skyrail.Platform.Scene;

namespace Skyrail.Game.Buildings;

/// <summary>
/// Runs a building's first piece death, its dust, the release of the whole building, falls and rubble coming to rest
/// once on a hidden copy standing on a ground of its own in a scratch engine, when the first building is set up: the code those paths run for the first time (and the sounds they play) is
/// made ready then, not in the frame of the level's first break. The level's own engine is left as it was: nothing
/// of it is touched, its random numbers included.
/// </summary>
internal static class BuildingWarmup
{
    // Frames the hidden copy runs after its break: the dust, the delayed flag (0.5 s), falls and the first rubble.
    private const int Frames = 90;

    // What is made ready is the process's own (its compiled code), so once a process is enough.
    private static int warmed;

    public static void Run(BuildBase building)
    {
        // Only a building that holds its own pieces: the copy must not reach a piece of the level.
        if (Volatile.Read(ref warmed) == 1 || !OwnsPieces(building) || Interlocked.Exchange(ref warmed, 1) == 1)
        {
            return;
        }

        var engine = building.Engine;
        _ = StockSounds.All;
        var scratch = new Engine(new EngineOptions { LayerNames = engine.Physics.LayerNames, Tags = engine.Tags });
        try
        {
            var ground = scratch.CreateObject("Ground");
            ground.Transform.Position = new Vector3(0, -0.5f, 0);
            ground.AddComponent<Platform.Physics.BoxCollider>().Size = new Vector3(1000, 1, 1000);
            var copy = scratch.Instantiate(building.GameObject, Vector3.Zero, building.Transform.Rotation)
                .GetComponent<BuildBase>();
            scratch.Step();
            if (copy is not null && copy.buildParts.Count > 0 && copy.buildParts[0] is { } piece && piece.IsPresent() && piece.Engine == scratch)
            {
                piece.SetDamage(piece.Hp, Vector3.UnitX, 1f);
            }

            scratch.RunFrames(Frames);
            PhysicsWarmup.Run(scratch);
        }
        finally
        {
            scratch.Physics.Dispose();
            engine.MakeCurrent();
        }
    }

    private static bool OwnsPieces(BuildBase building)
    {
        if (building.buildParts is null || building.buildParts.Count == 0)
        {
            return false;
        }

        foreach (var part in building.buildParts)
        {
            if (part.IsAbsent() || !part.Transform.IsChildOf(building.Transform))
            {
                return false;
            }
        }

        return true;
    }
}
