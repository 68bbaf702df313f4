using Skyrail.Platform.Scene;

namespace Skyrail.Game.Enemies;

/// <summary>One enemy unit of a level layout. It waits inert until the level reaches its path point.</summary>
public sealed class EnemyBase : Behaviour
{
    /// <summary>Wakes the unit; the level calls it once, when the craft stands at the unit's point.</summary>
    public void Activate()
    {
        // Shield, walk and firing start here once the unit's behaviour lands.
    }
}
