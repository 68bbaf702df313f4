namespace Skyrail.Platform.Scene;

/// <summary>
/// Shared authored data (a difficulty table, a material). Loaded from content, referenced by
/// components, never copied by instantiate and never run.
/// </summary>
public abstract class DataAsset : EngineObject
{
}
