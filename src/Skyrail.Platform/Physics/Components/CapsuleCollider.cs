/*
 * Builds a Jitter2 capsule from a radius, an end-to-end height and a local axis. CreateShape only
 * works out the scaled radius and the length between the caps, always along y; AxisRotation
 * supplies the turn that lays the result along x or z. Both switch on the same direction value, so
 * their cases must stay in step.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Skyrail.Platform.Content;

namespace Skyrail.Platform.Physics;

/// <summary>
/// A capsule around <see cref="Collider.Center"/>: <see cref="Height"/> is end to end, caps included,
/// along the local axis <see cref="Direction"/> (0 x, 1 y, 2 z).
/// </summary>
public sealed class CapsuleCollider : Collider
{
    [Range(ContentLimits.LeastSize, ContentLimits.World)]
    private float radius = 0.5f;
    [Range(ContentLimits.LeastSize, ContentLimits.World)]
    private float height = 2f;
    [Range(0, 2)]
    private int direction = 1;

    /// <summary>The authored values a copy takes over (registered with the template cloner).</summary>
    internal static void CopyValues(CapsuleCollider from, CapsuleCollider to)
    {
        to.radius = from.radius;
        to.height = from.height;
        to.direction = from.direction;
    }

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

    public float Height
    {
        get => height;
        set
        {
            CheckPositive(value, nameof(Height), this);
            height = value;
            GeometryChanged();
        }
    }

    public int Direction
    {
        get => direction;
        set
        {
            if (value is < 0 or > 2)
            {
                throw new ArgumentOutOfRangeException(nameof(Direction), value, $"Direction of CapsuleCollider on \"{Name}\" is 0 (x), 1 (y) or 2 (z)");
            }

            direction = value;
            GeometryChanged();
        }
    }

    /// <summary>
    /// The unturned capsule stands along y: -90 degrees about z carries +y to +x, and +90 degrees
    /// about x carries +y to +z.
    /// </summary>
    internal override Quaternion AxisRotation => direction switch
    {
        0 => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2),
        2 => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2),
        _ => Quaternion.Identity,
    };

    internal override RigidBodyShape CreateShape(Vector3 scale, bool owned)
    {
        // Splits the scale into the part along the capsule, which stretches the height, and the
        // two across it, of which the larger scales the radius.
        var (axis, across1, across2) = direction switch
        {
            0 => (scale.X, scale.Y, scale.Z),
            2 => (scale.Z, scale.X, scale.Y),
            _ => (scale.Y, scale.X, scale.Z),
        };
        var r = radius * MaxAbs(across1, across2);
        // The caps take 2 * r of the height: radius 0.5 and height 2 at scale 1 leave 1. With
        // direction 1 and scale (3, 1, 1), r is 1.5 and 2 - 3 is clamped to 0, leaving a ball 3
        // high.
        var length = MathF.Max(0, height * MathF.Abs(axis) - 2 * r);
        return owned ? new ColliderCapsuleShape(this, r, length) : new CapsuleShape(r, length);
    }
}
