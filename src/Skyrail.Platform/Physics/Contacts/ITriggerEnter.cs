namespace Skyrail.Platform.Physics;

/// <summary>Told once when one of this object's colliders and another collider start to overlap, either of them a trigger.</summary>
public interface ITriggerEnter
{
    void OnTriggerEnter(Collider other);
}
