namespace Skyrail.Platform.Scene;

/// <summary>Runs once before the component's first frame update, at the start-up step of a frame.</summary>
/// <remarks>Opt-in: the loop caches which components implement this when they are attached.</remarks>
public interface IStart
{
    void Start();
}
