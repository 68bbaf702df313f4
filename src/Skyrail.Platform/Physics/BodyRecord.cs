using System.Numerics;
using Skyrail.Platform.Scene;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Skyrail.Platform.Physics;

/// <summary>
/// One Jitter2 body and what it stands for: a <see cref="RigidBody"/> component with its colliders, or a single
/// static collider. Kept while its owner is out of the world (shapes removed, parked as static) so that
/// pooled objects come back without new allocations.
/// </summary>
internal sealed class BodyRecord
{
    public BodyRecord(int id, JBody body, RigidBody? owner, Collider? staticCollider)
    {
        Id = id;
        Body = body;
        Owner = owner;
        StaticCollider = staticCollider;
        body.Tag = this;
    }

    /// <summary>Per-world creation number: orders contact notifications the same way in every run.</summary>
    public int Id { get; private set; }

    public JBody Body { get; }

    public RigidBody? Owner { get; private set; }

    /// <summary>A parked record of a destroyed rigid body taken by a new one: a new record in all but the objects kept.</summary>
    public void Renew(int id, RigidBody owner)
    {
        Id = id;
        Owner = owner;
        Body.Tag = this;
        Colliders.Clear();
        InWorld = false;
        LiveIndex = -1;
        PoseVersion = 0;
        HasChildColliders = false;
        MassDirty = false;
        Driven = false;
        SweepRestore = Vector3.Zero;
    }

    /// <summary>Parked: its owner is gone and its body waits, out of the world, for the next rigid body.</summary>
    public void Park()
    {
        Owner = null;
        Body.Tag = null;
    }

    public Collider? StaticCollider { get; }

    public List<Collider> Colliders { get; } = new();

    public bool InWorld;

    /// <summary>Index in the world's list of live records.</summary>
    public int LiveIndex = -1;

    /// <summary>The owner transform's pose version as last pushed or pulled.</summary>
    public int PoseVersion;

    public bool HasChildColliders;

    public bool MassDirty;

    public bool Driven;

    public Vector3 SweepRestore;

    public Transform Transform => Owner is { } o ? o.Transform : StaticCollider!.Transform;

    public GameObject GameObject => Owner is { } o ? o.GameObject : StaticCollider!.GameObject;
}
