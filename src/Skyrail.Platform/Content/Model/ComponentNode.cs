using System.Diagnostics.CodeAnalysis;
using System.Text.Json;
using Skyrail.Platform.Scene;

namespace Skyrail.Platform.Content;

/// <summary>A component entry: its class, its enable flag and the fields it sets.</summary>
internal sealed class ComponentNode
{
    public ComponentNode([DynamicallyAccessedMembers(ValueShapes.Kept)] Type type, string path, JsonElement element, string typeKey)
    {
        Type = type;
        Path = path;
        Element = element;
        TypeKey = typeKey;
    }

    [DynamicallyAccessedMembers(ValueShapes.Kept)]
    public Type Type { get; }

    public string Path { get; }

    /// <summary>Kept only while reading.</summary>
    public JsonElement Element { get; set; }

    /// <summary>"type", or "$type" when the class has a field named "type".</summary>
    public string TypeKey { get; }

    public bool? Enabled { get; set; }

    public FieldValue[] Fields { get; set; } = Array.Empty<FieldValue>();

    /// <summary>On an instance: which of the template root's components this entry overrides.</summary>
    public int TargetIndex { get; set; } = -1;
}
