namespace Skyrail.Platform.Physics;

/// <summary>A Jitter2 shape that knows the collider it stands for, so hits and contacts name engine objects.</summary>
internal interface IColliderShape
{
    Collider Collider { get; }
}
