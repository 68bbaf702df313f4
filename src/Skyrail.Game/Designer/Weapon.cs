using Skyrail.Platform.Scene;

namespace Skyrail.Game.Designer;

/// <summary>Marks which side an object belongs to; it does nothing by itself.</summary>
public sealed class Weapon : Behaviour
{
    public enum Sides
    {
        Player = 0,
        Enemy = 1,
    }

    public Sides side;
}
