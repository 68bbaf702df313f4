namespace Skyrail.Game.Enemies;

/// <summary>An authored resistance of a module to one weapon. Damage is applied unscaled; nothing reads it yet.</summary>
public sealed class WeaponResistence
{
    public int weaponID;
    public float resistenceValue;
}
