using System.Numerics;
using Skyrail.Platform.Scene;

namespace Skyrail.Platform.Physics;

/// <summary>
/// The start of a solid contact as one side sees it. One instance is reused for every notification,
/// so keep the values, not the object.
/// </summary>
public sealed class Collision
{
    private readonly ContactPoint[] points = new ContactPoint[4];

    internal Collision()
    {
    }

    /// <summary>The other side's collider.</summary>
    public Collider Collider { get; private set; } = null!;

    /// <summary>The other side's body object: the object carrying its rigid body, or the collider's own object when it has none.</summary>
    public GameObject GameObject { get; private set; } = null!;

    public Transform Transform => GameObject.Transform;

    /// <summary>The other side's rigid body, if it has one.</summary>
    public RigidBody? RigidBody { get; private set; }

    /// <summary>This side's collider of the contact.</summary>
    public Collider ThisCollider { get; private set; } = null!;

    public int ContactCount { get; private set; }

    public ReadOnlySpan<ContactPoint> Contacts => points.AsSpan(0, ContactCount);

    public ContactPoint GetContact(int index)
    {
        if ((uint)index >= (uint)ContactCount)
        {
            throw new ArgumentOutOfRangeException(nameof(index), index, $"this contact has {ContactCount} points");
        }

        return points[index];
    }

    internal void Set(Collider thisCollider, Collider other, GameObject otherBody, RigidBody? otherRigidBody, ReadOnlySpan<Vector3> at, Vector3 normal)
    {
        ThisCollider = thisCollider;
        Collider = other;
        GameObject = otherBody;
        RigidBody = otherRigidBody;
        ContactCount = Math.Min(at.Length, points.Length);
        for (var i = 0; i < ContactCount; i++)
        {
            points[i] = new ContactPoint(at[i], normal);
        }
    }
}
