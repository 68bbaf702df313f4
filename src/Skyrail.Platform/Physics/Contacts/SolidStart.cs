using System.Numerics;
using Skyrail.Platform.Scene;

namespace Skyrail.Platform.Physics;

/// <summary>A solid contact that started during the step, waiting to be delivered after it.</summary>
internal struct SolidStart
{
    public SolidStart(Collider a, Collider b, ulong key)
    {
        A = a;
        B = b;
        BodyA = a.BodyObject;
        BodyB = b.BodyObject;
        RigidBodyA = a.Record?.Owner;
        RigidBodyB = b.Record?.Owner;
        Key = key;
    }

    public Collider A;
    public Collider B;
    public GameObject BodyA;
    public GameObject BodyB;
    public RigidBody? RigidBodyA;
    public RigidBody? RigidBodyB;

    /// <summary>Orders deliveries: the two bodies' creation numbers.</summary>
    public ulong Key;

    /// <summary>Points from side A towards side B.</summary>
    public Vector3 Normal;

    public ContactPoints Points;
    public int Count;

    public void Add(Vector3 point)
    {
        if (Count < 4)
        {
            Points[Count++] = point;
        }
    }
}
