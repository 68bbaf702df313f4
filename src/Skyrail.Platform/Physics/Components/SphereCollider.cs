using System.Numerics;
using Jitter2.Collision.Shapes;
using Skyrail.Platform.Content;

namespace Skyrail.Platform.Physics;

/// <summary>A sphere of <see cref="Radius"/> around <see cref="Collider.Center"/>; scaled by the largest axis of the object's scale.</summary>
public sealed class SphereCollider : Collider
{
    [Range(ContentLimits.LeastSize, ContentLimits.World)]
    private float radius = 0.5f;

    /// <summary>The authored values a copy takes over (registered with the template cloner).</summary>
    internal static void CopyValues(SphereCollider from, SphereCollider to) => to.radius = from.radius;

    public float Radius
    {
        get => radius;
        set
        {
            CheckPositive(value, nameof(Radius), this);
            radius = value;
            GeometryChanged();
        }
    }

    internal override RigidBodyShape CreateShape(Vector3 scale, bool owned)
    {
        var r = radius * MathF.Max(MaxAbs(scale.X, scale.Y), MathF.Abs(scale.Z));
        return owned ? new ColliderSphereShape(this, r) : new SphereShape(r);
    }
}
