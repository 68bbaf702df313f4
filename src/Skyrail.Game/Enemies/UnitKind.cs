using Skyrail.Platform.Scene;

namespace Skyrail.Game.Enemies;

/// <summary>
/// What kind of unit its object is, as a player names it ("Walker", "Bastion"): the lose card names the kind that
/// did the most damage. A kind with <see cref="hpBar"/> is a big unit whose main modules' hit points the in-level
/// screen shows in a bar while it fights.
/// </summary>
public sealed class UnitKind : Behaviour
{
    public string kindName = string.Empty;

    public bool hpBar;

    /// <summary>The kind of <paramref name="unit"/>: its authored kind, else the unit's own name.</summary>
    public static string Of(EnemyBase unit)
    {
        ArgumentNullException.ThrowIfNull(unit);
        return unit.GetComponent<UnitKind>() is { kindName.Length: > 0 } kind ? kind.kindName : unit.Name;
    }

    /// <summary>
    /// The share of hit points <paramref name="mains"/> (a unit's main modules as it woke) have left above their death
    /// thresholds, 0 to 1: 0 exactly when the last of them dies.
    /// </summary>
    public static float MainShareLeft(IReadOnlyList<EnemyMod> mains)
    {
        ArgumentNullException.ThrowIfNull(mains);
        float left = 0, whole = 0;
        for (var i = 0; i < mains.Count; i++)
        {
            var mod = mains[i];
            whole += mod.MaxHp - mod.DeathHp;
            left += mod.HasDied || mod.IsDestroyed ? 0 : Math.Max(0, mod.HpCurrent - mod.DeathHp);
        }

        return whole > 0 ? Math.Clamp(left / whole, 0f, 1f) : 0;
    }
}
