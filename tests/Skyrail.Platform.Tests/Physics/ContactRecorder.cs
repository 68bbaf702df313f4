using System.Numerics;
using Skyrail.Platform.Physics;
using Skyrail.Platform.Scene;

namespace Skyrail.Platform.Tests.Physics;

/// <summary>Writes down every contact and trigger start it is told about, with the frame it came in.</summary>
internal sealed class ContactRecorder : Behaviour, ICollisionEnter, ITriggerEnter
{
    public List<(Collider Other, GameObject OtherBody, Collider Self, Vector3 Point, Vector3 Normal, int Points, long Frame)> Contacts { get; } = new();

    public List<(Collider Other, long Frame)> Triggers { get; } = new();

    /// <summary>Runs inside the notification, for tests that act on a contact the way game code does.</summary>
    public Action<Collision>? OnContact { get; set; }

    public void OnCollisionEnter(Collision collision)
    {
        var first = collision.GetContact(0);
        Contacts.Add((collision.Collider, collision.GameObject, collision.ThisCollider, first.Point, first.Normal, collision.ContactCount, Engine.Time.FrameCount));
        OnContact?.Invoke(collision);
    }

    public void OnTriggerEnter(Collider other) => Triggers.Add((other, Engine.Time.FrameCount));
}
