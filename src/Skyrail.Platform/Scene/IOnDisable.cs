namespace Skyrail.Platform.Scene;

/// <summary>Runs when the component stops being enabled on an active object, and before OnDestroy.</summary>
/// <remarks>Opt-in: the loop caches which components implement this when they are attached.</remarks>
public interface IOnDisable
{
    void OnDisable();
}
