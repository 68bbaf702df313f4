namespace Skyrail.Platform.Scene;

/// <summary>Runs after Awake, and whenever the component becomes enabled on an active object.</summary>
/// <remarks>Opt-in: the loop caches which components implement this when they are attached.</remarks>
public interface IOnEnable
{
    void OnEnable();
}
