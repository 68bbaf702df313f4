using System.Numerics;
using Skyrail.Game.Buildings;
using Skyrail.Game.Enemies;
using Skyrail.Game.Flow;
using Skyrail.Game.Players;
using Skyrail.Platform.Audio;
using Skyrail.Platform.Destruction;
using Skyrail.Platform.Mathematics;
using Skyrail.Platform.Physics;
using Skyrail.Platform.Scene;

namespace Skyrail.Game.Projectiles;

// The contact rules: a solid touch acts for gun shots, trigger overlaps act for rockets and freeze shots.
public sealed partial class Projectile
{
    /// <summary>
    /// The shot's body started touching another body. Shields react to every shot; gun shots damage what they hit
    /// and leave a hit effect; every shot is handed back, rockets and freeze shots with no other effect.
    /// </summary>
    public void OnCollisionEnter(Collision collision)
    {
        var hitCollider = collision.Collider;
        var hitBody = collision.GameObject;
        var position = Transform.Position;

        // Every solid contact carries a point; a shot touching nothing measurable is treated as hit where it stands.
        var contact = collision.ContactCount > 0 ? collision.GetContact(0) : new ContactPoint(position, Vector3.Zero);

        Shield(hitBody);
        if (type == WeaponTypes.Gun)
        {
            if (!Strike(hitCollider.GameObject, contact.Point, DirectionTo(position, hitBody.Transform.Position), sweep: false))
            {
                return;
            }

            if (hitParticle.IsPresent())
            {
                // The normal's components read as degrees: the copy turns by at most a degree about each axis.
                SpawnEffect(hitParticle, contact.Point, MathEx.FromEulerDegrees(contact.Normal.X, contact.Normal.Y, contact.Normal.Z));
            }
        }

        HandBack();
    }

    /// <summary>
    /// The shot and a trigger (or the shot's own trigger and a collider) started to overlap. Shields react, the ground
    /// explodes the shot, and rockets and freeze shots damage everything within their sphere.
    /// </summary>
    public void OnTriggerEnter(Collider other)
    {
        var otherObject = other.GameObject;
        Shield(otherObject);
        if (otherObject.CompareTag(GroundTag))
        {
            Remove();
        }

        if (type is not (WeaponTypes.Rocket or WeaponTypes.Freeze))
        {
            return;
        }

        Sweep();
    }

    /// <summary>Damages every collider within the damage sphere, in the order the physics query gives them.</summary>
    private void Sweep()
    {
        var position = Transform.Position;
        var found = swept ??= new List<Collider>();
        Engine.Physics.OverlapSphere(position, damageRadius, found, Layers.AllLayers);
        for (var i = 0; i < found.Count; i++)
        {
            var c = found[i];
            if (c.IsAbsent())
            {
                // Destroyed by an earlier hit of this sweep.
                continue;
            }

            var hitObject = c.GameObject;
            if (!Strike(hitObject, position, DirectionTo(position, hitObject.Transform.Position), sweep: true))
            {
                // A broken-off piece ends the sweep: nothing after it is hit, and nothing explodes.
                found.Clear();
                return;
            }
        }

        found.Clear();
    }

    /// <summary>
    /// What a shot does to an object it hit, the same for a solid touch and for each collider of a sweep, in this
    /// order: a building piece is damaged, a destructible takes its damage, a piece of an enemy module takes the craft's
    /// shot (and a freeze shot freezes its unit), the craft takes an enemy's shot (and its freeze). On a sweep each of
    /// those hits explodes the shot and hands it back; on a touch a destructible hands it back at once, the rest at the
    /// touch's end. Answers false when the object is a piece already broken away from a module: the shot is handed back
    /// with nothing damaged and nothing shown, and the rule stops there.
    /// </summary>
    private bool Strike(GameObject hitObject, Vector3 point, Vector3 direction, bool sweep)
    {
        var buildPart = hitObject.GetComponent<BuildPart>();
        if (buildPart.IsPresent())
        {
            Engine.Audio.Play(SoundNames.HitStone, point);
            buildPart.SetDamage(Deal(), direction, forceToPart);
            AfterHit(sweep);
        }

        if (Destructible.TryApplyDamage(hitObject, damage * KitDamageScale, point, KitRadius))
        {
            if (sweep)
            {
                Remove();
            }
            else
            {
                HandBack();
            }
        }

        if (fraction == Fractions.Player)
        {
            var part = hitObject.GetComponentInParent<ObjectPart>();
            if (part.IsPresent())
            {
                if (part.IsDead)
                {
                    HandBack();
                    return false;
                }

                var mod = part.Mod;
                if (mod.IsPresent())
                {
                    CountUnitHit();
                    Engine.Audio.Play(SoundNames.HitMetal, point);
                    mod.SetDamage(damage, part, direction, forceToPart);
                    if (type == WeaponTypes.Freeze && mod.ParentEnemyBase.IsPresent())
                    {
                        mod.ParentEnemyBase.FreezeTimer += freezeTime;
                    }
                }

                AfterHit(sweep);
            }
        }

        if (fraction == Fractions.Enemy)
        {
            var player = hitObject.GetComponentInParent<Player>();
            if (player.IsPresent())
            {
                // The craft sounds its own hit, not the ring of a hit on a unit.
                player.Damage(Deal(), direction);
                if (type == WeaponTypes.Freeze)
                {
                    player.Freeze(freezeTime);
                }

                AfterHit(sweep);
            }
        }

        return true;
    }

    /// <summary>A sweep's hit explodes the shot and hands it back; a touch's waits for the touch's end.</summary>
    private void AfterHit(bool sweep)
    {
        if (sweep)
        {
            Remove();
        }
    }

    /// <summary>
    /// The damage this shot does to the craft or a building: an enemy shot's is scaled by the player's enemy damage
    /// assist, the craft's own shots do what they are authored to.
    /// </summary>
    internal float DamageDealt =>
        fraction == Fractions.Enemy && LevelManager.Instance is { } level && level.IsPresent() ? damage * level.EnemyDamageScaleForHit() : damage;

    /// <summary>The kind of unit that fired this enemy shot (set as it is fired); none for the craft's shots.</summary>
    internal string? FiredBy { get; set; }

    /// <summary>The damage this hit deals (<see cref="DamageDealt"/>), counted for the kind of unit that fired an enemy shot.</summary>
    private float Deal()
    {
        var dealt = DamageDealt;
        if (fraction == Fractions.Enemy && LevelManager.Instance is { } level && level.IsPresent())
        {
            level.CountEnemyDamage(FiredBy, dealt);
        }

        return dealt;
    }

    /// <summary>Counts the craft's shot as a hit once per flight, for the level's share of shots that hit.</summary>
    private void CountUnitHit()
    {
        if (hitUnit || fraction != Fractions.Player)
        {
            return;
        }

        hitUnit = true;
        var levelManager = LevelManager.Instance;
        if (levelManager.IsPresent())
        {
            levelManager.CountShotHit();
        }
    }

    /// <summary>A shield wall that a shot touched plays its hit reaction: a "Shield" object with the wall's behaviour.</summary>
    private static void Shield(GameObject touched)
    {
        if (touched.CompareTag(ShieldTag))
        {
            var shield = touched.GetComponent<ShieldController>();
            if (shield.IsPresent())
            {
                shield.Shoot();
            }
        }
    }
}
