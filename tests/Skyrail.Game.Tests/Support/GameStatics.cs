using Skyrail.Game.Flow;
using Skyrail.Platform.Scene;

namespace Skyrail.Game.Tests.Support;

/// <summary>Tests that reach GameManager.Instance or LevelManager.Instance run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class GameStatics
{
    public const string Name = "Game statics";

    /// <summary>Destroys whatever managers an earlier engine left registered, so the next ones register themselves.</summary>
    public static void Release()
    {
        if (LevelManager.Instance is { } level && level.IsPresent())
        {
            GameSingletons.Release(level.Engine);
        }

        if (GameManager.Instance is { } game && game.IsPresent())
        {
            GameSingletons.Release(game.Engine);
        }
    }
}
