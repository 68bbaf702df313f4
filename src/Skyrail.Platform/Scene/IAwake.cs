namespace Skyrail.Platform.Scene;

/// <summary>Runs once when the object is created active (inside instantiate or a scene load), or on its first activation.</summary>
/// <remarks>Opt-in: the loop caches which components implement this when they are attached.</remarks>
public interface IAwake
{
    void Awake();
}
