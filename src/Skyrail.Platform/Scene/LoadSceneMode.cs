namespace Skyrail.Platform.Scene;

public enum LoadSceneMode
{
    /// <summary>Every loaded scene is unloaded first; objects kept across loads stay.</summary>
    Single = 0,
    Additive = 1,
}
