using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Skyrail.Platform.Scene;

namespace Skyrail.Platform.Physics;

/// <summary>
/// A collision shape on an object. It belongs to the rigid body on its own object or the nearest ancestor;
/// colliders of one body form a compound. A collider without a body is static. Switching it off takes it out of the world.
/// </summary>
public abstract class Collider : Behaviour, IOnEnable, IOnDisable, IOnDestroy, IReusable
{
    private bool isTrigger;
    private Vector3 center;

    [NonSerialized] internal BodyRecord? Record;
    [NonSerialized] internal BodyRecord? OwnStatic;
    [NonSerialized] internal RigidBodyShape? Shape;
    [NonSerialized] internal bool Dirty;
    [NonSerialized] internal int ShapePoseVersion;
    [NonSerialized] internal List<int>? Arbiters;

    // What the cached shape was built from; a shape is reused while these hold.
    [NonSerialized] private int builtGeometry = -1;
    [NonSerialized] private int geometry;
    [NonSerialized] private Vector3 builtScale;
    [NonSerialized] private Vector3 builtOffset;
    [NonSerialized] private Quaternion builtRotation;

    // The geometry count when this life began: a size changed in play builds the shape anew in the next life.
    [NonSerialized] private int geometryAtStart;

    /// <summary>The authored values a copy takes over (registered with the template cloner).</summary>
    internal static void CopyValues(Collider from, Collider to)
    {
        to.isTrigger = from.isTrigger;
        to.center = from.center;
    }

    /// <summary>
    /// Out of the world by now (the physics let go of it before it was pooled). The built shape is kept for the next
    /// life, which has the template's size again: reused when that is the size it was built at, as for a collider
    /// switched off and on; a size changed in play makes it build anew.
    /// </summary>
    public void ResetForReuse()
    {
        Dirty = false;
        ShapePoseVersion = 0;
        Arbiters?.Clear();
        if (geometry != geometryAtStart)
        {
            geometry++;
        }

        geometryAtStart = geometry;
    }

    /// <summary>A trigger reports overlaps and pushes nothing.</summary>
    public bool IsTrigger
    {
        get => isTrigger;
        set
        {
            if (isTrigger != value)
            {
                isTrigger = value;
                GeometryChanged();
            }
        }
    }

    /// <summary>Centre of the shape in the object's local space.</summary>
    public Vector3 Center
    {
        get => center;
        set
        {
            PhysicsWorld.CheckFinite(value, nameof(Center), this);
            center = value;
            GeometryChanged();
        }
    }

    /// <summary>The rigid body this collider belongs to: its own object's or the nearest ancestor's; none when static.</summary>
    public RigidBody? AttachedRigidBody => Record is { Owner: { } owner } ? owner : GameObject.GetComponentInParent<RigidBody>();

    /// <summary>In the physics world now: live, switched on and on an active object.</summary>
    internal bool InWorld => IsRunning;

    /// <summary>The object that stands for this collider's side of a contact: its body's object, else its own.</summary>
    internal GameObject BodyObject => Record is { Owner: { } owner } ? owner.GameObject : GameObject;

    internal bool TriggerFlag => isTrigger;

    void IOnEnable.OnEnable() => Engine.Physics.MarkDirty(this);

    void IOnDisable.OnDisable() => Engine.Physics.MarkDirty(this);

    void IOnDestroy.OnDestroy() => Engine.Physics.MarkDirty(this);

    /// <summary>Size, radius or centre changed: the shape is built anew at the next sync.</summary>
    protected void GeometryChanged()
    {
        geometry++;
        if (IsLive)
        {
            Engine.Physics.MarkDirty(this);
        }
    }

    internal bool ShapeMatches(Vector3 scale, Vector3 offset, Quaternion rotation) =>
        Shape is not null && builtGeometry == geometry && builtScale == scale
        && Vector3.DistanceSquared(builtOffset, offset) < 1e-10f
        && MathF.Abs(Quaternion.Dot(builtRotation, rotation)) > 0.9999999f;

    internal void RememberShape(RigidBodyShape shape, Vector3 scale, Vector3 offset, Quaternion rotation)
    {
        Shape = shape;
        builtGeometry = geometry;
        builtScale = scale;
        builtOffset = offset;
        builtRotation = rotation;
    }

    internal bool GeometryCurrent => builtGeometry == geometry;

    /// <summary>
    /// The shape at the origin, scaled by the object's world scale. <paramref name="owned"/>: a shape that names this
    /// collider (registered as is); otherwise a plain one to be wrapped with an offset.
    /// </summary>
    internal abstract RigidBodyShape CreateShape(Vector3 scale, bool owned);

    /// <summary>Sets <paramref name="shape"/> (one this collider made) to the size at <paramref name="scale"/>; false when it cannot be resized.</summary>
    internal virtual bool Resize(RigidBodyShape shape, Vector3 scale) => false;

    /// <summary>Turn applied to the shape before the centre offset (a capsule's axis).</summary>
    internal virtual Quaternion AxisRotation => Quaternion.Identity;

    internal static float MaxAbs(float a, float b) => MathF.Max(MathF.Abs(a), MathF.Abs(b));

    internal static void CheckPositive(float value, string what, Collider owner)
    {
        if (!(value > 0) || float.IsInfinity(value))
        {
            throw new ArgumentOutOfRangeException(what, value, $"{what} of {owner.GetType().Name} on \"{owner.Name}\" must be a positive number");
        }
    }
}
