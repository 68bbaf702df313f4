/*
 * Turns a box size and the scale passed in into a Jitter2 shape; a new size is checked per edge,
 * stored, then announced through GeometryChanged.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Skyrail.Platform.Physics;

/// <summary>A box of <see cref="Size"/> (full edge lengths) around <see cref="Collider.Center"/>.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 size = Vector3.One;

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
        // Abs drops a mirrored scale's sign: size (1, 2, 1) at scale (-2, 1, 1) gives edges (2, 2,
        // 1).
        var s = Vector3.Abs(size * scale).ToJitter();
        return owned ? new ColliderBoxShape(this, s) : new BoxShape(s);
    }
}
