using Skyrail.Game.Enemies;

namespace Skyrail.Game.Flow;

/// <summary>The units that wait at one path point, in the order they wake. A value: a layout copy gets its own.</summary>
public struct EnemiesAtPoint
{
#pragma warning disable CS0169, CS0649 // authored label for designers; the game never reads it
    private string? name;
#pragma warning restore CS0169, CS0649

    public List<EnemyBase> enemies;
}
