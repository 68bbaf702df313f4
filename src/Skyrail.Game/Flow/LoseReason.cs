namespace Skyrail.Game.Flow;

/// <summary>What ran out when a level was lost: the craft's hull or the city's buildings.</summary>
public enum LoseReason
{
    None,
    Hull,
    City,
}
