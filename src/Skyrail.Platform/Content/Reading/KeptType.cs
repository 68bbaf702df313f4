using System.Diagnostics.CodeAnalysis;
using Skyrail.Platform.Scene;

namespace Skyrail.Platform.Content;

/// <summary>A registered class, held with the annotation that keeps what content reads of it.</summary>
internal sealed class KeptType
{
    public KeptType([DynamicallyAccessedMembers(ValueShapes.Kept)] Type type)
    {
        Type = type;
    }

    [DynamicallyAccessedMembers(ValueShapes.Kept)]
    public Type Type { get; }
}
