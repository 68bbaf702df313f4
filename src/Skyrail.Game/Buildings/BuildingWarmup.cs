using System.Numerics;
using Skyrail.Platform.Audio;
using Skyrail.Platform.Loop;
using Skyrail.Platform.Scene;

namespace Skyrail.Game.Buildings;

/// <summary>
/// Runs a building's first piece death, dust, release and collapse once on a hidden copy in a scratch engine, when the
/// first building of a level is set up: the code those paths run for the first time (and the sounds they play) is
/// made ready then, not in the frame of the level's first break. The level's own engine is left as it was: nothing
/// of it is touched, its random numbers included.
/// </summary>
internal static class BuildingWarmup
{
    // Frames the hidden copy runs after its break: the dust, the delayed flag (0.5 s) and the first rubble at rest.
    private const int Frames = 40;

    // What is made ready is the process's own (its compiled code), so once a process is enough; the building types
    // seen are kept with the engine that ran them, so side-by-side engines never share anything else.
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
            var copy = scratch.Instantiate(building.GameObject, new Vector3(0, -10_000, 0), Quaternion.Identity)
                .GetComponent<BuildBase>();
            scratch.Step();
            if (copy is not null && copy.buildParts.Count > 0 && copy.buildParts[0] is { } piece && piece.IsPresent() && piece.Engine == scratch)
            {
                piece.SetDamage(piece.Hp, Vector3.UnitX, 1f);
            }

            scratch.RunFrames(Frames);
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
