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
        if (HpCurrent <= hp / 100 * deadPercent && !HasDied)
        {
            DieByDamage(part);
        }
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
