namespace Skyrail.Game.Flow;

/// <summary>The rank a won level's score earns against the level's authored thresholds; the order is the rank's.</summary>
public enum Medal
{
    None = 0,
    Bronze = 1,
    Silver = 2,
    Gold = 3,
}
