using System.Numerics;
using Skyrail.Game.Buildings;
using Skyrail.Game.Flow;
using Skyrail.Game.Players;
using Skyrail.Platform.Audio;
using Skyrail.Platform.Content;
using Skyrail.Platform.Effects;
using Skyrail.Platform.Mathematics;
using Skyrail.Platform.Physics;
using Skyrail.Platform.Scene;

namespace Skyrail.Game.Projectiles;

/// <summary>
/// A shot of the craft or of an enemy. It is launched along a direction, flies under physics and turns its contacts
/// into damage, freezing, shield reactions and effects. The craft's shots go back to the craft's pools when done;
/// enemy shots destroy themselves. Every shot destroys itself when the level is won or lost.
/// </summary>
public sealed partial class Projectile : Behaviour, IAwake, IStart, IUpdate, IOnDestroy, ICollisionEnter, ITriggerEnter, IReusable
{
    private const string ShieldTag = "Shield";
    private const string GroundTag = "Ground";

    // Effect copies remove themselves after this many seconds.
    private const float EffectLifetime = 5f;

    // Scenery that breaks apart takes a shot's damage scaled up, over a small sphere at the point of the hit.
    private const float KitDamageScale = 100f;
    private const float KitRadius = 0.1f;

    // Below this squared speed the shot keeps its heading.
    private const float TurnSpeedSquared = 1e-10f;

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

#pragma warning disable CS0649 // authored: set by the content loader
    public Fractions fraction;

    [Range(0, ContentLimits.Speed)]
    public float speed;

    [Range(-ContentLimits.HitPoints, ContentLimits.HitPoints)]
    public float damage;

    // Bounded so that no authored shot hands the sphere query a negative radius.
    [Range(0, ContentLimits.World)]
    private float damageRadius;

    [Range(0, 1_000_000)]
    private float forceToPart;

    [Range(0, ContentLimits.World)]
    private float maxDistanceToReturnInPool;

    public WeaponTypes type;

    [Range(0, ContentLimits.Seconds)]
    private float freezeTime;

    private ParticleEffect? hitParticle;
    private ParticleEffect? trailParticle;
#pragma warning restore CS0649

    // Run-time state below: never authored, never copied from a template.
    [NonSerialized]
    private RigidBody? rb;

    // This flight has already been counted as a hit on an enemy unit.
    [NonSerialized]
    private bool hitUnit;
    [NonSerialized]
    private Vector3 rocketDirection;
    [NonSerialized]
    private bool isMoveRocket;
    // The last explosion copy: a pooled effect, so held as a handle that goes absent when that copy is removed.
    [NonSerialized]
    private Handle<ParticleEffect> explode;

    // Set by a hand-back, cleared by the next launch: a shot is handed back once per flight.
    [NonSerialized]
    private bool handedBack;

    // The trail left the shot at its first activation and lives in world space.
    [NonSerialized]
    private bool trailDetached;

    // The colliders of a sweep; made by the first sweep, so gun shots never carry one.
    [NonSerialized]
    private List<Collider>? swept;

    /// <summary>The authored values a copy takes over (registered with the template cloner).</summary>
    internal static void CopyValues(Projectile from, Projectile to)
    {
        to.fraction = from.fraction;
        to.speed = from.speed;
        to.damage = from.damage;
        to.damageRadius = from.damageRadius;
        to.forceToPart = from.forceToPart;
        to.maxDistanceToReturnInPool = from.maxDistanceToReturnInPool;
        to.type = from.type;
        to.freezeTime = from.freezeTime;
    }

    /// <summary>A shot handed out again by its template's pool: the run-time state of a new shot (the sweep list kept, it is refilled before use).</summary>
    public void ResetForReuse()
    {
        rb = null;
        hitUnit = false;
        rocketDirection = Vector3.Zero;
        isMoveRocket = false;
        explode = default;
        handedBack = false;
        trailDetached = false;
    }

    public void Awake()
    {
        rb = GetComponent<RigidBody>();
        var levelManager = LevelManager.Instance;
        if (levelManager.IsPresent())
        {
            levelManager.JoinEnd(this);
        }
    }

    public void Start()
    {
        if (trailParticle.IsPresent())
        {
            trailParticle.Transform.SetParent(null, worldPositionStays: true);
            trailDetached = true;
        }
    }

    /// <summary>Launches the shot from rest along <paramref name="direction"/>, a unit vector towards the aim.</summary>
    public void StartAction(Vector3 direction)
    {
        handedBack = false;
        hitUnit = false;

        // A direction made by normalising a zero vector elsewhere would throw in the physics engine, mid-frame: such a
        // shot is launched with no push instead.
        if (!float.IsFinite(direction.X) || !float.IsFinite(direction.Y) || !float.IsFinite(direction.Z))
        {
            direction = Vector3.Zero;
        }

        if (rb.IsPresent())
        {
            rb.Velocity = Vector3.Zero;
        }

        switch (type)
        {
            case WeaponTypes.Gun:
            case WeaponTypes.Freeze:
                if (rb.IsPresent())
                {
                    rb.AddForce(direction * speed, ForceMode.Impulse);
                }

                break;
            case WeaponTypes.Rocket:
                Engine.Audio.Play(SoundNames.RocketThrust, Transform.Position);
                isMoveRocket = true;
                rocketDirection = direction;
                break;
        }
    }

    public void Update()
    {
        var levelManager = LevelManager.Instance;
        if (levelManager.IsAbsent() || levelManager.GamePause)
        {
            return;
        }

        var transform = Transform;
        var craft = levelManager.MyPlayer;
        if (craft.IsPresent() && Vector3.Distance(craft.Transform.Position, transform.Position) > maxDistanceToReturnInPool)
        {
            HandBack();
        }

        if (rb.IsPresent())
        {
            var velocity = rb.Velocity;
            if (velocity.LengthSquared() >= TurnSpeedSquared)
            {
                transform.Rotation = MathEx.LookRotation(Vector3.Normalize(velocity));
            }

            if (isMoveRocket)
            {
                rb.AddForce(rocketDirection * speed, ForceMode.Acceleration);
            }
        }

        if (trailParticle.IsPresent())
        {
            trailParticle.Transform.Position = transform.Position;
        }
    }

    public void OnDestroy()
    {
        var levelManager = LevelManager.Instance;
        if (levelManager.IsPresent())
        {
            levelManager.LeaveEnd(this);
        }

        // A detached trail would otherwise stay in the scene emitting where the shot last was: it stops, lets its
        // particles live out, and goes.
        if (trailDetached && trailParticle.IsPresent())
        {
            trailParticle.Stop();
            Engine.Destroy(trailParticle.GameObject, trailParticle.Lifetime);
        }
    }

    /// <summary>The level is won or lost: the shot goes, whether it flies or waits in a pool.</summary>
    internal void EndLevel() => Engine.Destroy(GameObject);

    /// <summary>Explodes, unless the last explosion copy still lives, and hands the shot back.</summary>
    private void Remove()
    {
        if (explode.IsAbsent && hitParticle.IsPresent())
        {
            explode = SpawnEffect(hitParticle, Transform.Position, hitParticle.Transform.Rotation);
        }

        HandBack();
    }

    /// <summary>An enemy shot is destroyed; the craft's shot goes back to its pool. Once per flight.</summary>
    private void HandBack()
    {
        if (handedBack)
        {
            return;
        }

        handedBack = true;
        if (fraction == Fractions.Enemy)
        {
            Engine.Destroy(GameObject);
            return;
        }

        var craft = LevelManager.Instance.IsPresent() ? LevelManager.Instance.MyPlayer : null;
        if (craft.IsPresent())
        {
            craft.AddProjectileInPool(this);
        }
        else
        {
            // No craft to take it: the shot leaves play all the same.
            GameObject.SetActive(false);
        }
    }

    private ParticleEffect SpawnEffect(ParticleEffect template, Vector3 position, Quaternion rotation)
    {
        var copy = Engine.Instantiate(template, position, rotation);
        copy.Play();
        Engine.Destroy(copy.GameObject, EffectLifetime);
        return copy;
    }

    private static Vector3 DirectionTo(Vector3 from, Vector3 to) => MathEx.SafeNormalize(to - from);
}
