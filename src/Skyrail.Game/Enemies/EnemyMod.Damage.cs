using System.Numerics;
using Skyrail.Game.Feel;
using Skyrail.Platform.Physics;
using Skyrail.Platform.Scene;

namespace Skyrail.Game.Enemies;

public sealed partial class EnemyMod
{
    /// <summary>A hit takes hit points off the module: it is awake, no skeleton, and its hit points are not below 0.</summary>
    public bool TakesDamage => !isSkeleton && IsActivate && HpCurrent >= 0;

    /// <summary>
    /// A hit of <paramref name="damage"/> on <paramref name="part"/>, pushing along <paramref name="direction"/> with
    /// <paramref name="force"/>. Damage is taken as it comes; at most the hit piece breaks away.
    /// </summary>
    public void SetDamage(float damage, ObjectPart? part, Vector3 direction, float force)
    {
        if (!TakesDamage)
        {
            return;
        }

        HpCurrent -= damage;
        GameFeel.PieceHit(part.IsPresent() ? part : this);

        if (objectParts is not null)
        {
            BreakAway(part, direction, force);
        }

        // A module dies once: wreckage hit again still sheds pieces, but raises no second death, blast or push.
        // A module whose last piece a shot can meet has broken away dies too, whatever hit points it has left: no
        // shot could ever take them, and nothing of it would be left to look like an enemy.
        if (!HasDied && (HpCurrent <= hp / 100 * deadPercent || NothingLeftToHit()))
        {
            DieByDamage(part);
        }
    }

    // True when the module had pieces and none is left on it that a shot could meet: every one broke away, went
    // inactive or has its collider switched off.
    private bool NothingLeftToHit()
    {
        if (objectParts is null || partsAllCount == 0)
        {
            return false;
        }

        foreach (var piece in objectParts)
        {
            if (piece.IsPresent() && !piece.IsDead && piece.GameObject.ActiveInHierarchy
                && !(piece.GetComponent<Collider>() is { } collider && collider.IsPresent() && !collider.Enabled))
            {
                return false;
            }
        }

        return true;
    }

    // The hit piece goes when fewer pieces should be left than are; pieces owed by earlier hits go one a hit.
    private void BreakAway(ObjectPart? part, Vector3 direction, float force)
    {
        var onePartHp = hp / partsAllCount;
        var broken = (int)((hp - HpCurrent) / onePartHp);
        if (partsAllCount - broken >= objectParts!.Count || part.IsAbsent() || part.Rb.IsAbsent())
        {
            return;
        }

        part.Transform.SetParent(null, worldPositionStays: true);
        part.Rb.IsKinematic = false;
        part.Rb.AddForce(direction * force, ForceMode.Impulse);
        part.Dead();
        objectParts.Remove(part);
        part.DamageChildPart(onePartHp, direction, force);
    }
}
