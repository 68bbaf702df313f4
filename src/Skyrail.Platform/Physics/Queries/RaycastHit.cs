using System.Numerics;
using Skyrail.Platform.Scene;

namespace Skyrail.Platform.Physics;

/// <summary>Where a ray met a collider.</summary>
public readonly struct RaycastHit
{
    internal RaycastHit(Vector3 point, Vector3 normal, float distance, Collider collider)
    {
        Point = point;
        Normal = normal;
        Distance = distance;
        Collider = collider;
        RigidBody = collider.AttachedRigidBody;
    }

    public Vector3 Point { get; }

    /// <summary>Surface normal at <see cref="Point"/>, facing the ray's origin side.</summary>
    public Vector3 Normal { get; }

    /// <summary>From the ray's origin to <see cref="Point"/>.</summary>
    public float Distance { get; }

    public Collider Collider { get; }

    /// <summary>The body the collider belongs to, if any.</summary>
    public RigidBody? RigidBody { get; }

    /// <summary>The transform of the body that was hit, or of the collider when it has no body.</summary>
    public Transform Transform => RigidBody is { } body ? body.Transform : Collider.Transform;
}
