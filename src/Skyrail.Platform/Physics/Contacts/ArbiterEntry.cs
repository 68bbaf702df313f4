using Jitter2.Dynamics;

namespace Skyrail.Platform.Physics;

/// <summary>
/// One Jitter2 arbiter the tracker counts: its two colliders (A holds the shape of <c>Key.Key1</c>), the pair of
/// bodies it joins and where it sits in each collider's list, so that it leaves both lists without a search.
/// </summary>
internal struct ArbiterEntry
{
    public ArbiterKey Key;
    public Collider A;
    public Collider B;
    public ulong Pair;
    public int SlotA;
    public int SlotB;
}
