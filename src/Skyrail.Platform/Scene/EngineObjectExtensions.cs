using System.Diagnostics.CodeAnalysis;

namespace Skyrail.Platform.Scene;

public static class EngineObjectExtensions
{
    /// <summary>The one test for "absent": never set, or destroyed.</summary>
    public static bool IsAbsent([NotNullWhen(false)] this EngineObject? obj) => obj is null || obj.IsDestroyed;

    public static bool IsPresent([NotNullWhen(true)] this EngineObject? obj) => obj is not null && !obj.IsDestroyed;
}
