namespace Skyrail.Platform.Scene;

/// <summary>Runs every frame after routines resume; camera rigs follow here.</summary>
/// <remarks>Opt-in: the loop caches which components implement this when they are attached.</remarks>
public interface ILateUpdate
{
    void LateUpdate();
}
