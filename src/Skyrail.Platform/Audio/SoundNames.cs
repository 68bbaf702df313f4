namespace Skyrail.Platform.Audio;

/// <summary>The names of the stock sounds, the one place where the game's code and the sound bank meet.</summary>
public static class SoundNames
{
    public const string GunLeft = "gun-left";
    public const string GunRight = "gun-right";
    public const string RocketLaunch = "rocket-launch";
    public const string RocketThrust = "rocket-thrust";
    public const string FreezeShot = "freeze-shot";
    public const string HitMetal = "hit-metal";
    public const string HitStone = "hit-stone";
    public const string HitShield = "hit-shield";
    public const string ModuleExplosion = "module-explosion";
    public const string PieceBreak = "piece-break";
    public const string BuildingFall = "building-fall";
    public const string ShieldDrop = "shield-drop";
    public const string StageCleared = "stage-cleared";
    public const string Win = "win";
    public const string Lose = "lose";
    public const string ButtonTap = "button-tap";

    /// <summary>An enemy weapon module fired, heard at its muzzle.</summary>
    public const string EnemyFire = "enemy-fire";

    /// <summary>An enemy shot struck the craft: a hollow thud, never the ring of a hit on a unit.</summary>
    public const string CraftHit = "craft-hit";

    /// <summary>The craft's hull fell below a quarter, once as it crosses.</summary>
    public const string LowHull = "low-hull";

    /// <summary>The rocket or the freeze gun has cooled down.</summary>
    public const string WeaponReady = "weapon-ready";

    /// <summary>Every stock sound's name: the ones above, then the ambient bed of each kind of place.</summary>
    public static IReadOnlyList<string> All { get; } =
    [
        GunLeft, GunRight, RocketLaunch, RocketThrust, FreezeShot, HitMetal, HitStone, HitShield, ModuleExplosion,
        PieceBreak, BuildingFall, ShieldDrop, StageCleared, Win, Lose, ButtonTap, EnemyFire, CraftHit, LowHull,
        WeaponReady, .. Enum.GetValues<PlaceKind>().Select(Ambient),
    ];

    /// <summary>The ambient bed of a kind of place: "ambient-meadow", "ambient-town", ...</summary>
    public static string Ambient(PlaceKind place) => place switch
    {
        PlaceKind.Meadow => "ambient-meadow",
        PlaceKind.Town => "ambient-town",
        PlaceKind.Heights => "ambient-heights",
        PlaceKind.Range => "ambient-range",
        PlaceKind.Harbour => "ambient-harbour",
        _ => throw new ArgumentOutOfRangeException(nameof(place), place, "no ambient bed for this kind of place"),
    };
}
