using System.Diagnostics.CodeAnalysis;

namespace Skyrail.Platform.Scene;

// Content makes data assets by type and sets their fields by name: every member of every derived type is kept in a
// trimmed build, and GetType() says so.
/// <summary>
/// Shared authored data (a difficulty table, a material). Loaded from content, referenced by
/// components, never copied by instantiate and never run.
/// </summary>
[DynamicallyAccessedMembers(ValueShapes.Kept)]
public abstract class DataAsset : EngineObject
{
}
