/*
 * Turns the authored size and the object's scale into a Jitter2 box, built by CreateShape or
 * altered in place by Resize, while a new size goes through GeometryChanged so that the built
 * shape stops counting as current.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Skyrail.Platform.Content;

namespace Skyrail.Platform.Physics;

/// <summary>A box of <see cref="Size"/> (full edge lengths) around <see cref="Collider.Center"/>.</summary>
public sealed class BoxCollider : Collider
{
    [Range(ContentLimits.LeastSize, ContentLimits.World)]
    private Vector3 size = Vector3.One;

    /// <summary>The authored values a copy takes over (registered with the template cloner).</summary>
    internal static void CopyValues(BoxCollider from, BoxCollider to) => to.size = from.size;

    public Vector3 Size
    {
        get => size;
        set
        {
            CheckPositive(value.X, "Size.X", this);
            CheckPositive(value.Y, "Size.Y", this);
            CheckPositive(value.Z, "Size.Z", this);
            size = value;
            GeometryChanged();
        }
    }

    internal override RigidBodyShape CreateShape(Vector3 scale, bool owned)
    {
        // Abs keeps the edges positive under a mirrored scale: an edge of 1 at scale -2 becomes 2.
        var s = Vector3.Abs(size * scale).ToJitter();
        return owned ? new ColliderBoxShape(this, s) : new BoxShape(s);
    }

    internal override bool Resize(RigidBodyShape shape, Vector3 scale)
    {
        var s = Vector3.Abs(size * scale);
        // Negated so that NaN fails as well; a zero scale on one axis also leaves the shape
        // untouched.
        if (shape is not BoxShape box || !(s.X > 0 && s.Y > 0 && s.Z > 0))
        {
            return false;
        }

        box.Size = s.ToJitter();
        return true;
    }
}
