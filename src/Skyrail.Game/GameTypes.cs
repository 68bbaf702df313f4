using System.Runtime.CompilerServices;
using Skyrail.Game.Autoplay;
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
    /// <summary>
    /// The game's value records that fields hold, registered once for the process as the assembly loads, before any
    /// game class is used (so before any copy of one is planned).
    /// </summary>
#pragma warning disable CA2255 // The registration is the assembly's own set-up, which must precede any use of its types.
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void RegisterValues()
    {
        ComponentRegistry.RegisterValue<Difficulty>();
        ComponentRegistry.RegisterValue<EnemiesAtPoint>();
        ComponentRegistry.RegisterValue<WeaponResistence>();
        ComponentRegistry.RegisterValue<PlayerProfile>();
        ComponentRegistry.RegisterValueCopy<Projectile>(Projectile.CopyValues);

        // The lists and arrays of the game's classes, which registering a class adds for the whole process: objects
        // built in code are copied with them too, whether or not content was loaded first.
        Register(new ComponentRegistry(includeEngineTypes: false));
    }

    public static void Register(ComponentRegistry registry)
    {
        ArgumentNullException.ThrowIfNull(registry);
        registry.Register<GameManager>();
        registry.Register<LevelManager>();
        registry.Register<GameFeel>();
        registry.Register<LevelSettings>();
        registry.Register<SetPathDraw>();
        registry.Register<DifficultySettings>();
        registry.Register<PlayerProfiles>();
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
        registry.Register<LevelSelectScreen>();
        registry.Register<LevelSelectRow>();
        registry.Register<BigUnitBar>();
        registry.Register<UnitKind>();
        registry.Register<FirstLevelHint>();
        registry.Register<ShieldNotice>();
        registry.Register<CraftFade>();
        registry.Register<FPSCounter>();
    }
}
