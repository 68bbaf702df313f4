using Skyrail.Platform.Scene;

namespace Skyrail.Game.Projectiles;

/// <summary>A shot of the craft or of an enemy. Its flight and hits land here with the projectile behaviour.</summary>
public sealed class Projectile : Behaviour
{
    /// <summary>The weapon a shot belongs to; also the weapon the player has selected.</summary>
    public enum WeaponTypes
    {
        Gun = 0,
        Rocket = 1,
        Freeze = 2,
    }

    /// <summary>The side that fired a shot.</summary>
    public enum Fractions
    {
        Player = 0,
        Enemy = 1,
    }
}
