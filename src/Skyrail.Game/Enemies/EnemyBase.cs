using System.Numerics;
using Skyrail.Game.Flow;
using Skyrail.Platform.Animation;
using Skyrail.Platform.Content;
using Skyrail.Platform.Effects;
using Skyrail.Platform.Physics;
using Skyrail.Platform.Rendering;
using Skyrail.Platform.Scene;

namespace Skyrail.Game.Enemies;

/// <summary>
/// One enemy unit of a level layout. It waits shielded and inert until the level reaches its path point, then
/// walks to its spot, holds its hover height, slows and turns icy while frozen, and dies with its last main module.
/// </summary>
public sealed partial class EnemyBase : Behaviour, IStart, IUpdate, IOnDestroy, IDrawGizmos
{
    private const string GroundTag = "Ground";

    // Closer than this to the wanted hover height, the unit holds its height.
    private const float HeightDeadBand = 0.2f;

    // Spawned effect copies remove themselves after this many seconds.
    private const float EffectLifetime = 5f;

    // The designer overlay's mark of a dead unit: a grey cross this many units from its middle to each end.
    private const float DeadMarkerSize = 0.6f;
    private static readonly Color DeadMarkerColor = new(0.55f, 0.55f, 0.55f);

    // The live mark is the stopping distance's red sphere, never smaller than this: a unit that does not move
    // (a turret, stopping distance 0) would otherwise be marked by nothing while it still counts.
    private const float LiveMarkerMinRadius = 1f;

    /// <summary>Materials of one part, saved while the freeze material is shown on it.</summary>
    public sealed class FreezePart
    {
        public MeshRenderer? meshRenderer;
        public Material?[] materials = [];
    }

    public enum AnimationStates
    {
        Idle = 0,
        Move = 1,
        Shoot = 2,
    }

#pragma warning disable CS0649 // authored: set by the content loader
    public List<EnemyMod> enemyMods = new();

    [Range(-ContentLimits.World, ContentLimits.World)]
    private float flyHeight;

    [Range(0, ContentLimits.Speed)]
    private float flyHeightSpeed;

    private Animator? animator;
    private Transform? movePoint;

    [Range(0, ContentLimits.World)]
    private float stoppingDistance;

    // The part of the way left covered each second (not metres a second): held where a long frame cannot overshoot.
    [Range(0, ContentLimits.MostWalkRate)]
    private float speed;

    private ShieldController? shieldObject;

    [Range(0, ContentLimits.Seconds)]
    private float maxFreezeTime = 3;

    public Transform? playerLookPoint;

    private Material? freezeMaterial;
    private ParticleEffect? deadParticlePrefab;
    private ParticleEffect? freezeParticle;
#pragma warning restore CS0649

    /// <summary>Set when the level wakes the unit; from then on it walks every frame.</summary>
    public bool isMove { get; private set; }

    public bool IsDead { get; private set; }

    /// <summary>The unit is frozen this frame.</summary>
    public bool IsFreeze { get; private set; }

    /// <summary>Seconds of freeze left; freeze hits add to it.</summary>
    public float FreezeTimer { get; internal set; }

    // Run-time state below: never authored, never copied from a template.
    [NonSerialized]
    private List<FreezePart>? freezeParts;

    [NonSerialized]
    private AuthoredAnimator? calls;

    // Filled by each height ray; kept so that height keeping allocates nothing once it has grown.
    private readonly List<RaycastHit> groundHits = new();

    private AuthoredAnimator Calls => calls ??= new AuthoredAnimator(this);

    /// <summary>The authored body animator, for the content check.</summary>
    internal Animator? BodyAnimator => animator;

    internal Transform? AuthoredMovePoint => movePoint;

    /// <summary>The authored walk rate, for the content check.</summary>
    internal float AuthoredSpeed => speed;

    public void Start()
    {
        IsDead = false;
        IsFreeze = false;
        foreach (var mod in enemyMods)
        {
            if (mod.IsPresent())
            {
                mod.SetParent(this);
                mod.DeathEvent += ModDeath;
            }
        }

        isMove = false;
    }

    public void OnDestroy()
    {
        foreach (var mod in enemyMods)
        {
            if (mod is not null)
            {
                mod.DeathEvent -= ModDeath;
            }
        }
    }

    /// <summary>Wakes the unit; the level calls it once, when the craft stands at the unit's point.</summary>
    public void Activate()
    {
        if (shieldObject.IsPresent())
        {
            shieldObject.RemoveThis();
        }

        foreach (var mod in enemyMods)
        {
            if (mod.IsPresent())
            {
                mod.Activate();
            }
        }

        isMove = true;
    }

    public void Update()
    {
        if (IsDead)
        {
            if (freezeParticle.IsPresent())
            {
                freezeParticle.Stop();
            }

            return;
        }

        UpdateFreeze();
        if (flyHeight > 0)
        {
            KeepHeight();
        }

        if (isMove)
        {
            Move();
        }
    }

    /// <summary>
    /// A live unit shows its stopping distance as a red wire sphere; a dead one only a small grey cross where its
    /// root stands, so the overlay never marks a destroyed unit as one still to fight.
    /// </summary>
    public void OnDrawGizmos(Gizmos gizmos)
    {
        ArgumentNullException.ThrowIfNull(gizmos);
        var position = Transform.Position;
        if (IsDead)
        {
            gizmos.Color = DeadMarkerColor;
            gizmos.DrawLine(position - new Vector3(DeadMarkerSize, 0, 0), position + new Vector3(DeadMarkerSize, 0, 0));
            gizmos.DrawLine(position - new Vector3(0, 0, DeadMarkerSize), position + new Vector3(0, 0, DeadMarkerSize));
            return;
        }

        gizmos.Color = new Color(1f, 0f, 0f);
        gizmos.DrawWireSphere(position, Math.Max(stoppingDistance, LiveMarkerMinRadius));
    }

    private void KeepHeight()
    {
        var position = Transform.Position;
        Engine.Physics.RaycastAll(position, -Vector3.UnitY, groundHits);
        var distance = 0f;
        foreach (var hit in groundHits)
        {
            if (hit.Collider.GameObject.CompareTag(GroundTag))
            {
                distance = Vector3.Distance(position, hit.Point);
            }
        }

        groundHits.Clear();
        if (distance != 0 && MathF.Abs(flyHeight - distance) > HeightDeadBand)
        {
            var step = flyHeightSpeed * Engine.Time.DeltaTime;
            position.Y += distance > flyHeight ? -step : step;
            Transform.Position = position;
        }
    }

    private void Move()
    {
        if (IsFreeze)
        {
            return;
        }

        if (movePoint.IsAbsent())
        {
            SetAnimation(AnimationStates.Shoot);
            return;
        }

        var target = movePoint.Position;
        var position = Transform.Position;
        var offset = new Vector3(target.X - position.X, 0, target.Z - position.Z);
        if (new Vector2(offset.X, offset.Z).Length() > stoppingDistance)
        {
            // Not normalised: the unit covers a fixed fraction of what is left each frame and slows as it closes in.
            Transform.Position = position + offset * speed * Engine.Time.DeltaTime;
            SetAnimation(AnimationStates.Move);
        }
        else
        {
            foreach (var mod in enemyMods)
            {
                if (mod.IsPresent())
                {
                    mod.PlayerAttak();
                }
            }

            SetAnimation(AnimationStates.Shoot);
        }
    }

    private void SetAnimation(AnimationStates state)
    {
        if (animator.IsAbsent())
        {
            return;
        }

        Calls.SetBool(animator, "move", state == AnimationStates.Move);
        Calls.SetBool(animator, "shoot", state == AnimationStates.Shoot);
    }

    private void ModDeath(EnemyMod mod)
    {
        // A dead unit has been reported and shown once; later deaths of its modules change nothing here. Nor does
        // anything reach a unit that has been destroyed, such as a module it lost before.
        if (IsDead || IsDestroyed)
        {
            return;
        }

        enemyMods.Remove(mod);
        var dead = true;
        foreach (var left in enemyMods)
        {
            if (left.IsPresent() && left.currentModType == EnemyMod.ModTypes.Main)
            {
                dead = false;
                break;
            }
        }

        if (dead)
        {
            foreach (var left in enemyMods.ToArray())
            {
                if (left.IsPresent())
                {
                    left.Death();
                }
            }

            var levelManager = LevelManager.Instance;
            if (levelManager.IsPresent())
            {
                levelManager.DeadEnemy(this);
            }

            if (deadParticlePrefab.IsPresent())
            {
                var effect = Engine.Instantiate(deadParticlePrefab, Transform.Position, deadParticlePrefab.Transform.Rotation);
                Engine.Destroy(effect.GameObject, EffectLifetime);
            }
        }

        IsDead = dead;
    }
}
