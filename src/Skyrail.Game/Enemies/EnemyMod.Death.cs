using System.Numerics;
using Skyrail.Platform.Audio;
using Skyrail.Platform.Physics;
using Skyrail.Platform.Scene;

namespace Skyrail.Game.Enemies;

public sealed partial class EnemyMod
{
    // Added before normalising, so the explosion throws pieces out and up.
    private static readonly Vector3 ExplosionLift = new(0, 0.5f, 0);

    /// <summary>Kills the module with its unit: no death event, but skeleton colliders come on and the animation stops.</summary>
    public void Death()
    {
        if (HasDied)
        {
            // Already down by damage: the unit's end only stops what still moves of it.
            if (animator.IsPresent())
            {
                animator.Enabled = false;
            }

            isDead = true;
            return;
        }

        HasDied = true;
        if (isSkeleton)
        {
            SetPartColliders(true);
        }

        if (animator.IsPresent())
        {
            animator.Enabled = false;
        }

        if (deathParticle.IsPresent())
        {
            deathParticle.Play();
        }

        Transform.SetParent(null, worldPositionStays: true);
        isDead = true;
        if (objectParts is { Count: > 0 })
        {
            ReleaseParts();
        }

        DeathExplosion();
    }

    // The damage death: the unit hears of it first, then the module's own effects follow.
    private void DieByDamage(ObjectPart? part)
    {
        HasDied = true;
        if (isWeapon)
        {
            isDead = true;
        }

        DeathEvent?.Invoke(this);

        if (deathParticle.IsPresent())
        {
            deathParticle.Play();
        }

        Transform.SetParent(null, worldPositionStays: true);
        if (objectParts is { Count: > 0 })
        {
            if (part.IsPresent())
            {
                part.Transform.SetParent(null, worldPositionStays: true);
            }

            ReleaseParts();
        }

        DeathExplosion();
    }

    private void ReleaseParts()
    {
        foreach (var piece in objectParts!)
        {
            if (piece.IsPresent() && piece.Rb.IsPresent())
            {
                piece.Rb.IsKinematic = false;
            }
        }
    }

    // Every body in range is pushed, once per collider of it in the sphere, as a plain force over the next step.
    private void DeathExplosion()
    {
        var center = Transform.Position;
        Engine.Audio.Play(SoundNames.ModuleExplosion, center);
        Engine.Physics.OverlapSphere(center, deathExplosionDistance, explosionHits, Layers.AllLayers);
        foreach (var collider in explosionHits)
        {
            if (collider.AttachedRigidBody is { } body && body.IsPresent())
            {
                // A collider exactly half a unit below the centre has no direction to go: it is not pushed.
                var offset = collider.Transform.Position - center + ExplosionLift;
                var length = offset.Length();
                if (length > 1e-6f)
                {
                    body.AddForce(offset / length * deathExplosionForce, ForceMode.Force);
                }
            }
        }

        explosionHits.Clear();
    }
}
