using System.Collections;
using System.Numerics;
using Skyrail.Game.Enemies;
using Skyrail.Game.Flow;
using Skyrail.Game.Projectiles;
using Skyrail.Platform.Animation;
using Skyrail.Platform.Content;
using Skyrail.Platform.Effects;
using Skyrail.Platform.Loop;
using Skyrail.Platform.Mathematics;
using Skyrail.Platform.Physics;
using Skyrail.Platform.Rendering;
using Skyrail.Platform.Scene;

namespace Skyrail.Game.Players;

/// <summary>
/// The player's craft. It stands at a path point until the level clears the point, then flies to the next one,
/// keeping its clearance above the ground; a freeze holds back its targeting and weapons for a while.
/// </summary>
public sealed partial class Player : Behaviour, IStart, IUpdate, IOnDestroy
{
    private const string GroundTag = "Ground";

    // Closer than this, horizontally, the craft counts as standing at a point.
    private const float ArrivalDistance = 1.0f;

    // Empty-pool lines a weapon's pool tells in a craft's life, the last saying that the rest go untold.
    private const int EmptyWarningsTold = 3;

#pragma warning disable CS0169, CS0649 // authored: set by the content loader; the weapon fields are read by targeting and firing
    [Range(ContentLimits.LeastHitPoints, ContentLimits.HitPoints)]
    public float hp;
    [Range(ContentLimits.LeastFlightSpeed, ContentLimits.Speed)]
    private float speed;
    [Range(0, ContentLimits.World)]
    private float distanceFlyFromGround;
    [Range(0, ContentLimits.Speed)]
    private float rotationSpeed;

    // Authored on the craft, though nothing reads it: the craft's freeze has no cap.
    [Range(0, ContentLimits.Seconds)]
    private float maxFreezeTime;

    private Projectile? gunPrefab;
    private Transform? gunLeftCreatePoint;
    private Transform? gunRightCreatePoint;
    private Animator? gunLeftAnimator;
    private Animator? gunRightAnimator;
    private Transform? gunsContainer;
    [Range(0, ContentLimits.Count)]
    private int gunPoolSize;
    [Range(ContentLimits.LeastSeconds, ContentLimits.Seconds)]
    private float fireDelayGun;
    private Projectile? rocketPrefab;
    private Transform? rocketCreatePoint;
    private Animator? rocketAnimator;
    [Range(0, ContentLimits.Count)]
    private int rocketPoolSize;
    [Range(ContentLimits.LeastSeconds, ContentLimits.Seconds)]
    private float fireDelayRocket;
    private Transform? RocketContainer;
    private Projectile? freezePrefab;
    private Transform? freezeCreatePoint;
    private Animator? freezeAnimator;
    [Range(0, ContentLimits.Count)]
    private int freezePoolSize;
    [Range(ContentLimits.LeastSeconds, ContentLimits.Seconds)]
    private float fireDelayFreeze;
    private Transform? FreezeContainer;
    private VirtualCamera? vcam;
    private ParticleEffect? gunLeftFireParticle;
    private ParticleEffect? gunRightFireParticle;
    private ParticleEffect? rocketFireParticle;
    private ParticleEffect? freezeFireParticle;
#pragma warning restore CS0169, CS0649

    /// <summary>True while the craft flies to the current point.</summary>
    public bool IsMove { get; private set; }

    /// <summary>The enemy the craft faces, or none.</summary>
    public EnemyBase? Target { get; private set; }

    public float CurrentHP { get; private set; }

    /// <summary>0 to 1; 1 means the rocket is ready.</summary>
    public float RocketCooldownProgress { get; private set; }

    /// <summary>0 to 1; 1 means the freeze gun is ready.</summary>
    public float FreezeCooldownProgress { get; private set; }

    // Run-time state below: never authored, never copied from a template.
    [NonSerialized]
    private AuthoredAnimator? calls;
    [NonSerialized]
    private Queue<Projectile>? gunPool;
    [NonSerialized]
    private Queue<Projectile>? rocketPool;
    [NonSerialized]
    private Queue<Projectile>? freezePool;
    [NonSerialized]
    private GameObject? pool;
    [NonSerialized]
    private int emptyWarned;
    // Empty-pool lines told so far, by weapon (gun, rocket, freeze).
    [NonSerialized]
    private readonly int[] emptyWarnings = new int[4];
    [NonSerialized]
    private Routine? fireCoroutine;
    [NonSerialized]
    private RigidBody? rb;
    [NonSerialized]
    private float freezeTimer;

    public void Start()
    {
        pool = Engine.CreateObject("Pool");

        var mainCamera = Engine.Rendering.MainCamera;
        if (mainCamera.IsPresent() && vcam.IsPresent())
        {
            mainCamera.Transform.SetPositionAndRotation(vcam.Transform.Position, vcam.Transform.Rotation);
        }

        CurrentHP = hp;
        rb = GetComponent<RigidBody>();
        IsMove = false;
        fillingPool();
        Deactivate(gunLeftAnimator);
        Deactivate(gunRightAnimator);
        Deactivate(rocketAnimator);
        Deactivate(freezeAnimator);

        var levelManager = LevelManager.Instance;
        if (levelManager.IsPresent())
        {
            levelManager.StageCompleteEvent += StageComplete;
        }

        Stop(gunRightFireParticle);
        Stop(gunLeftFireParticle);
        Stop(rocketFireParticle);
        Stop(freezeFireParticle);
        RocketCooldownProgress = 1;
        FreezeCooldownProgress = 1;
    }

    public void Update()
    {
        var levelManager = LevelManager.Instance;
        if (levelManager.IsAbsent() || levelManager.GamePause)
        {
            return;
        }

        if (freezeTimer > 0)
        {
            // Not clamped: a freeze that comes next is shortened by what overshot.
            freezeTimer -= Engine.Time.DeltaTime;
            return;
        }

        FireInput();
        if (IsMove)
        {
            Target = null;
        }
        else
        {
            FindTarget();
        }

        RotateGuns();
        RotateFreeze();
        RotateRocket();
        WeaponAnimator();
    }

    public void OnDestroy()
    {
        var levelManager = LevelManager.Instance;
        if (levelManager.IsPresent())
        {
            levelManager.StageCompleteEvent -= StageComplete;
        }
    }

    /// <summary>The level has cleared a point: fly to the one that <see cref="LevelManager.CurrentPoint"/> names now.</summary>
    public void StageComplete()
    {
        if (HorizontalDistance(Destination(LevelManager.Instance!), Transform.Position) < ArrivalDistance)
        {
            IsMove = false;
            return;
        }

        IsMove = true;
        StartRoutine(MoveAction());
    }

    /// <summary>Adds <paramref name="freezeTime"/> seconds to the freeze; no cap and no check of the sign.</summary>
    internal void Freeze(float freezeTime) => freezeTimer += freezeTime;

    // Starts a flight without the arrival test of StageComplete.
    private void Move()
    {
        IsMove = true;
        StartRoutine(MoveAction());
    }

    private IEnumerator MoveAction()
    {
        if (!IsRunningLevel(out _))
        {
            SetKinematic(false);
            yield break;
        }

        SetKinematic(true);
        yield return null;

        while (true)
        {
            if (!IsRunningLevel(out var levelManager))
            {
                SetKinematic(false);
                yield break;
            }

            var destination = Destination(levelManager);
            var transform = Transform;
            if (HorizontalDistance(destination, transform.Position) < ArrivalDistance)
            {
                SetKinematic(false);
                IsMove = false;
                yield break;
            }

            var step = speed * Engine.Time.DeltaTime;
            if (IsLowOverGround(transform.Position))
            {
                // Along the craft's own up: a pitched craft also drifts sideways as it climbs.
                transform.Translate(Vector3.UnitY * step, Space.Self);
            }

            var direction = MathEx.SafeNormalize(destination - transform.Position);
            transform.Translate(direction * step, Space.World);

            var turned = MathEx.Nlerp(
                transform.Rotation,
                MathEx.LookRotation(direction, Vector3.UnitY),
                Math.Clamp(Engine.Time.DeltaTime * rotationSpeed, 0f, 1f));
            var current = transform.EulerAngles;
            transform.Rotation = MathEx.FromEulerDegrees(current.X, MathEx.ToEulerDegrees(turned).Y, current.Z);

            if (!IsRunningLevel(out _))
            {
                SetKinematic(false);
                yield break;
            }

            SetKinematic(true);
            yield return null;
        }
    }

    private bool IsLowOverGround(Vector3 position) =>
        Engine.Physics.Raycast(position, -Vector3.UnitY, out var hit, float.PositiveInfinity, Layers.DefaultRaycastLayers)
        && hit.Transform.GameObject.CompareTag(GroundTag)
        && position.Y - hit.Point.Y < distanceFlyFromGround;

    private static bool IsRunningLevel(out LevelManager levelManager)
    {
        levelManager = LevelManager.Instance!;
        return levelManager.IsPresent() && !levelManager.GamePause;
    }

    private static Vector3 Destination(LevelManager levelManager) => levelManager.Level!.Path[levelManager.CurrentPoint];

    private static float HorizontalDistance(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));

    private void Deactivate(Animator? animator)
    {
        if (animator.IsPresent())
        {
            Calls.SetBool(animator, "activated", false);
        }
    }

    private AuthoredAnimator Calls => calls ??= new AuthoredAnimator(this);

    /// <summary>The four weapon animators by field name, for the content check.</summary>
    internal IEnumerable<(string Field, Animator? Animator)> WeaponAnimators => new[]
    {
        (nameof(gunLeftAnimator), gunLeftAnimator), (nameof(gunRightAnimator), gunRightAnimator),
        (nameof(rocketAnimator), rocketAnimator), (nameof(freezeAnimator), freezeAnimator),
    };

    private static void Stop(ParticleEffect? effect)
    {
        if (effect.IsPresent())
        {
            effect.Stop();
        }
    }

    private void SetKinematic(bool kinematic)
    {
        if (rb.IsPresent())
        {
            rb.IsKinematic = kinematic;
        }
    }
}
