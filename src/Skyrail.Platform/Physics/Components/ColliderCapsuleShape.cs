/*
 * Capsule that carries its collider, so a hit leads back to it.
 */
using Jitter2.Collision.Shapes;

namespace Skyrail.Platform.Physics;

internal sealed class ColliderCapsuleShape(Collider collider, float radius, float length) : CapsuleShape(radius, length), IColliderShape
{
    public Collider Collider { get; } = collider;
}
