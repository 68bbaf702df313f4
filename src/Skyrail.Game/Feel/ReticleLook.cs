namespace Skyrail.Game.Feel;

/// <summary>What the reticle shows of what it is over, as the craft's shots would meet it.</summary>
public enum ReticleLook
{
    /// <summary>Nothing a shot would do anything to: scenery, the sky, wreckage, a unit not yet awake.</summary>
    Nothing = 0,

    /// <summary>A piece that counts: a live piece of a live module of a live unit, which a shot damages.</summary>
    Enemy = 1,

    /// <summary>A shield wall that is up: shots stop on it and do nothing.</summary>
    Shielded = 2,

    /// <summary>A unit or a shield the reticle is over, but ground or scenery stands between the muzzle and it.</summary>
    Blocked = 3,
}
