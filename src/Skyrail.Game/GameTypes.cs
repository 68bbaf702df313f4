using Skyrail.Game.Buildings;
using Skyrail.Game.Designer;
using Skyrail.Game.Enemies;
using Skyrail.Game.Feel;
using Skyrail.Game.Flow;
using Skyrail.Game.Players;
using Skyrail.Game.Projectiles;
using Skyrail.Game.UI;
using Skyrail.Platform.Content;

namespace Skyrail.Game;

/// <summary>The game's component and data-asset classes that content may name.</summary>
public static class GameTypes
{
    public static void Register(ComponentRegistry registry)
    {
        ArgumentNullException.ThrowIfNull(registry);
        registry.Register<GameManager>();
        registry.Register<LevelManager>();
        registry.Register<GameFeel>();
        registry.Register<LevelSettings>();
        registry.Register<SetPathDraw>();
        registry.Register<DifficultySettings>();
        registry.Register<Player>();
        registry.Register<Projectile>();
        registry.Register<EnemyBase>();
        registry.Register<EnemyMod>();
        registry.Register<ObjectPart>();
        registry.Register<ShieldController>();
        registry.Register<BuildBase>();
        registry.Register<BuildPart>();
        registry.Register<VisiblePoints>();
        registry.Register<ShowCase>();
        registry.Register<ShowCase_Cam_Mov>();
        registry.Register<Weapon>();
        registry.Register<UIManager>();
        registry.Register<StartGameScreen>();
        registry.Register<GameScreen>();
        registry.Register<GameWinScreen>();
        registry.Register<GameLoseScreen>();
        registry.Register<ResultFigures>();
        registry.Register<FirstLevelHint>();
        registry.Register<CraftFade>();
        registry.Register<FPSCounter>();
    }
}
