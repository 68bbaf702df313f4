namespace Skyrail.Platform.Physics;

/// <summary>Two colliders overlapping through a trigger, and the step they were last seen so.</summary>
internal struct TriggerPair
{
    public Collider A;
    public Collider B;
    public long LastSeen;
}
