using Skyrail.Platform.Loop;
using Skyrail.Platform.Scene;

namespace Skyrail.Game.Flow;

/// <summary>
/// The game's managers register themselves in static fields. An engine that is thrown away while the process
/// goes on (content checks, tests) frees them here, so the next engine's managers can register.
/// </summary>
public static class GameSingletons
{
    public static void Release(Engine engine)
    {
        if (LevelManager.Instance is { } level && level.IsPresent() && ReferenceEquals(level.Engine, engine))
        {
            engine.DestroyImmediate(level);
        }

        if (GameManager.Instance is { } game && game.IsPresent() && ReferenceEquals(game.Engine, engine))
        {
            engine.DestroyImmediate(game);
        }
    }
}
