namespace Skyrail.Platform.Scene;

/// <summary>Runs when a woken component is removed at the end of the frame of its destruction.</summary>
/// <remarks>Opt-in: the loop caches which components implement this when they are attached.</remarks>
public interface IOnDestroy
{
    void OnDestroy();
}
