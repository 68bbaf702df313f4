using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Skyrail.Platform.Physics;

/// <summary>A collider's shape placed away from its body's origin (a centre offset, a child object, a capsule along x or z).</summary>
internal sealed class ColliderTransformedShape(Collider collider, RigidBodyShape inner, JVector translation, JMatrix rotation)
    : TransformedShape(inner, translation, rotation), IColliderShape
{
    public Collider Collider { get; } = collider;
}
