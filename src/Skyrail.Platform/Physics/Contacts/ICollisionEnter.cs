namespace Skyrail.Platform.Physics;

/// <summary>
/// Told once when this object's body (or static collider) starts touching another one. Components on the
/// touching collider's object and on its body's object are told. The argument is reused: read it during the call only.
/// </summary>
public interface ICollisionEnter
{
    void OnCollisionEnter(Collision collision);
}
