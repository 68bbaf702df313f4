/*
 * Sphere that carries its collider, so a hit leads back to it.
 */
using Jitter2.Collision.Shapes;

namespace Skyrail.Platform.Physics;

internal sealed class ColliderSphereShape(Collider collider, float radius) : SphereShape(radius), IColliderShape
{
    public Collider Collider { get; } = collider;
}
