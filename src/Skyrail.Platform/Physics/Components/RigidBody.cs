using System.Numerics;
using Jitter2.Dynamics;
using Skyrail.Platform.Content;
using Skyrail.Platform.Scene;

namespace Skyrail.Platform.Physics;

/// <summary>
/// Makes its object move under physics. Colliders on the object and on its children (down to the next body) form its shape.
/// A kinematic body is moved by code through its transform and pushes what it meets; a dynamic one is moved by the
/// world and its pose is written back to the transform after every step.
/// </summary>
public sealed class RigidBody : Component, IOnEnable, IOnDisable, IOnDestroy, IReusable
{
    // The physics divides by the mass: content holds it to a range the solver takes.
    [Range(ContentLimits.LeastSize, 1_000_000f)]
    private float mass = 1f;
    [Range(0f, 1_000f)]
    private float drag;
    [Range(0f, 1_000f)]
    private float angularDrag = 0.05f;
    private bool useGravity = true;
    private bool isKinematic;
    private bool continuous;
    private RigidBodyConstraints constraints;

    [NonSerialized] internal BodyRecord? Record;
    [NonSerialized] internal bool Dirty;
    [NonSerialized] internal Vector3 PendingVelocity;
    [NonSerialized] internal bool HasPending;

    /// <summary>The authored values a copy takes over (registered with the template cloner).</summary>
    internal static void CopyValues(RigidBody from, RigidBody to)
    {
        to.mass = from.mass;
        to.drag = from.drag;
        to.angularDrag = from.angularDrag;
        to.useGravity = from.useGravity;
        to.isKinematic = from.isKinematic;
        to.continuous = from.continuous;
        to.constraints = from.constraints;
    }

    /// <summary>Out of the world by now (the physics let go of its body before it was pooled): nothing pending.</summary>
    public void ResetForReuse()
    {
        Dirty = false;
        PendingVelocity = Vector3.Zero;
        HasPending = false;
    }

    public float Mass
    {
        get => mass;
        set
        {
            if (!(value > 0) || float.IsInfinity(value))
            {
                throw new ArgumentOutOfRangeException(nameof(Mass), value, $"mass of the rigid body on \"{Name}\" must be a positive number");
            }

            mass = value;
            if (Live is { } r)
            {
                r.MassDirty = true;
                World.RefreshMass(r);
            }
        }
    }

    /// <summary>Share of the linear velocity lost per second (applied per step as drag × step time).</summary>
    public float Drag
    {
        get => drag;
        set
        {
            CheckDrag(value, nameof(Drag));
            drag = value;
            ApplyDamping();
        }
    }

    /// <summary>Share of the angular velocity lost per second.</summary>
    public float AngularDrag
    {
        get => angularDrag;
        set
        {
            CheckDrag(value, nameof(AngularDrag));
            angularDrag = value;
            ApplyDamping();
        }
    }

    public bool UseGravity
    {
        get => useGravity;
        set
        {
            useGravity = value;
            if (Live is { } r)
            {
                r.Body.AffectedByGravity = value;
            }
        }
    }

    /// <summary>Kinematic: moved by code through the transform, not by forces. May be switched at any time.</summary>
    public bool IsKinematic
    {
        get => isKinematic;
        set
        {
            if (isKinematic == value)
            {
                return;
            }

            isKinematic = value;
            Moved();
            if (Live is { } r)
            {
                World.SetMotion(r, value);
            }
        }
    }

    /// <summary>
    /// Swept detection for fast, small bodies such as shots: each step the body's colliders are swept along its
    /// motion, so it meets thin pieces and trigger volumes it would otherwise jump over.
    /// </summary>
    public bool ContinuousDetection
    {
        get => continuous;
        set => continuous = value;
    }

    /// <summary>World axes along which, and about which, physics does not move this body while it is dynamic.</summary>
    public RigidBodyConstraints Constraints
    {
        get => constraints;
        set
        {
            if ((value & ~RigidBodyConstraints.FreezeAll) != 0)
            {
                throw new ArgumentOutOfRangeException(nameof(Constraints), value, $"constraints of the rigid body on \"{Name}\" name no axis");
            }

            constraints = value;
            if (Live is { } r)
            {
                World.ApplyConstraints(r);
            }
        }
    }

    /// <summary>Linear velocity in units per second. Kinematic bodies report the velocity that carries them to their transform.</summary>
    public Vector3 Velocity
    {
        get => Live is { } r ? r.Body.Velocity.ToNumerics() : Vector3.Zero;
        set
        {
            PhysicsWorld.CheckFinite(value, nameof(Velocity), this);
            Moved();
            if (Live is { } r && !isKinematic)
            {
                r.Body.Velocity = value.ToJitter();
            }
        }
    }

    /// <summary>Angular velocity in radians per second about the world axes.</summary>
    public Vector3 AngularVelocity
    {
        get => Live is { } r ? r.Body.AngularVelocity.ToNumerics() : Vector3.Zero;
        set
        {
            PhysicsWorld.CheckFinite(value, nameof(AngularVelocity), this);
            Moved();
            if (Live is { } r && !isKinematic)
            {
                r.Body.AngularVelocity = value.ToJitter();
            }
        }
    }

    /// <summary>At rest and taken out of the simulation until something wakes it.</summary>
    public bool IsSleeping => Live is not { } r || !r.Body.IsActive;

    /// <summary>
    /// Changes the velocity of a dynamic body; kinematic bodies and bodies of inactive objects are not affected.
    /// Impulse and velocity change act at once; force and acceleration act over the next step.
    /// </summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        PhysicsWorld.CheckFinite(force, "force", this);
        Moved();
        if (Live is not { } r || isKinematic)
        {
            return;
        }

        switch (mode)
        {
            case ForceMode.Impulse:
                r.Body.ApplyImpulse(force.ToJitter());
                break;
            case ForceMode.VelocityChange:
                r.Body.Velocity = (r.Body.Velocity.ToNumerics() + force).ToJitter();
                break;
            case ForceMode.Force:
                World.AddPending(this, force / mass * PhysicsWorld.FixedDeltaTime);
                break;
            case ForceMode.Acceleration:
                World.AddPending(this, force * PhysicsWorld.FixedDeltaTime);
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(mode), mode, "unknown force mode");
        }
    }

    /// <summary>Wakes a sleeping body.</summary>
    public void WakeUp()
    {
        Moved();
        if (Live is { } r)
        {
            r.Body.SetActivationState(true);
        }
    }

    void IOnEnable.OnEnable() => Changed();

    void IOnDisable.OnDisable() => Changed();

    void IOnDestroy.OnDestroy() => Changed();

    private void Changed()
    {
        Moved();
        World.MarkDirty(this);
    }

    // What this body reports (its velocity above all) may differ from now on: the object's motion-gated updates are due.
    internal void Moved()
    {
        if (IsLive)
        {
            GameObject.MotionChanged();
        }
    }

    private PhysicsWorld World => Engine.Physics;

    /// <summary>The record when this body is in the world, after bringing the world up to date.</summary>
    private BodyRecord? Live
    {
        get
        {
            if (!IsLive)
            {
                return null;
            }

            World.Sync();
            return Record is { InWorld: true } r ? r : null;
        }
    }

    internal (float Linear, float Angular) Damping =>
        (Math.Clamp(drag * PhysicsWorld.FixedDeltaTime, 0f, 1f), Math.Clamp(angularDrag * PhysicsWorld.FixedDeltaTime, 0f, 1f));

    private void ApplyDamping()
    {
        if (Live is { } r)
        {
            r.Body.Damping = Damping;
        }
    }

    private void CheckDrag(float value, string what)
    {
        if (!(value >= 0) || float.IsInfinity(value))
        {
            throw new ArgumentOutOfRangeException(what, value, $"{what} of the rigid body on \"{Name}\" must be zero or more");
        }
    }
}
