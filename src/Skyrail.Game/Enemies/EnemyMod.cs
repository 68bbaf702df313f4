using Skyrail.Game.Buildings;
using Skyrail.Game.Projectiles;
using Skyrail.Platform.Animation;
using Skyrail.Platform.Content;
using Skyrail.Platform.Effects;
using Skyrail.Platform.Physics;
using Skyrail.Platform.Scene;

namespace Skyrail.Game.Enemies;

/// <summary>
/// One module of an enemy unit: a group of physical pieces with its own hit points. Pieces break away as the hit
/// points fall; at its death threshold the module tells its unit, explodes and drops what is left of it.
/// </summary>
public sealed partial class EnemyMod : Behaviour, IStart, IUpdate
{
    /// <summary>Whether the unit survives the loss of a module.</summary>
    public enum ModTypes
    {
        Main = 0,
        Additional = 1,
    }

    public delegate void DeathDelegate(EnemyMod mod);

#pragma warning disable CS0169, CS0649 // authored: set by the content loader; the gun fields are read by the firing routine
    private bool isSkeleton;

    /// <summary>The authored skeleton flag, for the content check (before the module wakes).</summary>
    internal bool IsSkeletonAuthored => isSkeleton;

    public ModTypes currentModType;

    [Range(0, ContentLimits.HitPoints, MinExcluded = true)]
    private float hp;

    [Range(0, 100)]
    private float deadPercent = 20;

    private bool isWeapon;
    private Transform? firePoint;
    private Projectile? projectilePrefab;
    private bool canRotate;
    private bool rotateOnlyY;
    private bool targetOnlyPlayer;

    [Range(0, ContentLimits.Seconds)]
    private float fireDelay;

    [Range(0, 1_000_000)]
    private float deathExplosionForce;

    [Range(0, ContentLimits.World)]
    private float deathExplosionDistance;

    public List<WeaponResistence> resistences = new();

    public List<ObjectPart>? objectParts = new();

    private ParticleEffect? deathParticle;
    private ParticleEffect? fireParticle;
#pragma warning restore CS0169, CS0649

    /// <summary>Hit points left.</summary>
    public float HpCurrent { get; private set; }

    /// <summary>The authored hit points the module starts with.</summary>
    public float MaxHp => hp;

    /// <summary>The hit points at or under which the module dies.</summary>
    public float DeathHp => hp / 100 * deadPercent;

    /// <summary>
    /// How far the module is from its death, 1 whole to 0 at its death threshold (the hit points it can lose before it
    /// dies, of those it started with that it can lose); 1 for a module that cannot lose any.
    /// </summary>
    public float HealthLeft
    {
        get
        {
            var threshold = hp / 100 * deadPercent;
            return hp > threshold ? Math.Clamp((HpCurrent - threshold) / (hp - threshold), 0f, 1f) : 1f;
        }
    }

    /// <summary>The unit the module belongs to; the unit sets it at its own set-up.</summary>
    public EnemyBase? ParentEnemyBase { get; private set; }

    /// <summary>False until the unit wakes; an inactive module takes no damage and does not fire.</summary>
    public bool IsActivate { get; private set; }

    /// <summary>The module has died, by damage or with its unit; it dies only this once.</summary>
    public bool HasDied { get; private set; }

    /// <summary>The authored skeleton flag, as copied at set-up.</summary>
    public bool IsSkeleton { get; private set; }

    // Run-time state below: never authored, never copied from a template.
#pragma warning disable CS0169, CS0414, CS0649 // the firing routine reads and writes the target fields
    [NonSerialized]
    private Animator? animator;

    /// <summary>Raised when damage kills the module, with the module.</summary>
    public event DeathDelegate? DeathEvent;

    [NonSerialized]
    private int partsAllCount;

    [NonSerialized]
    private bool isDead;

    [NonSerialized]
    private bool isPlayerAttak;

    [NonSerialized]
    private Transform? currentTarget;

    [NonSerialized]
    private BuildBase? buildTarget;
#pragma warning restore CS0169, CS0414, CS0649

    // Filled by each explosion query; kept so that an explosion allocates nothing once it has grown.
    private readonly List<Collider> explosionHits = new();

    public void Start()
    {
        IsActivate = false;
        IsSkeleton = isSkeleton;
        animator = GetComponent<Animator>();
        isDead = false;
        HasDied = false;

        // The event always has a subscriber when it is raised.
        DeathEvent += static _ => { };

        HpCurrent = hp;
        if (objectParts is not null)
        {
            foreach (var part in objectParts)
            {
                if (part.IsPresent())
                {
                    part.SetMod(this);
                }
            }

            partsAllCount = objectParts.Count;
        }

        if (deathParticle.IsPresent())
        {
            deathParticle.Stop();
        }

        if (isSkeleton)
        {
            SetPartColliders(false);
        }

        if (fireParticle.IsPresent())
        {
            fireParticle.Stop();
        }

        StartRoutine(AIAction());
    }

    /// <summary>The module's own animation follows the unit's freeze, one step of 0.01 a frame.</summary>
    public void Update()
    {
        if (animator.IsAbsent())
        {
            return;
        }

        if (ParentEnemyBase.IsPresent() && ParentEnemyBase.IsFreeze)
        {
            if (animator.Speed > 0)
            {
                animator.Speed -= 0.01f;
            }
        }
        else if (animator.Speed < 1)
        {
            animator.Speed += 0.01f;
        }
    }

    public void Activate() => IsActivate = true;

    public void SetParent(EnemyBase enemyBase) => ParentEnemyBase = enemyBase;

    /// <summary>From now on the module fires only at the craft.</summary>
    internal void PlayerAttak() => isPlayerAttak = true;

    private void SetPartColliders(bool on)
    {
        if (objectParts is null)
        {
            return;
        }

        foreach (var part in objectParts)
        {
            if (part.IsPresent() && part.GetComponent<Collider>() is { } collider && collider.IsPresent())
            {
                collider.Enabled = on;
            }
        }
    }
}
