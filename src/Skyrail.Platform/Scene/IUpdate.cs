namespace Skyrail.Platform.Scene;

/// <summary>Runs every frame while the component is enabled on an active object and has started.</summary>
/// <remarks>Opt-in: the loop caches which components implement this when they are attached.</remarks>
public interface IUpdate
{
    void Update();
}
