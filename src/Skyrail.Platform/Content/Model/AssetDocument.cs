using System.Diagnostics.CodeAnalysis;
using System.Text.Json;
using Skyrail.Platform.Scene;

namespace Skyrail.Platform.Content;

/// <summary>A data-asset file (<c>assets/**.json</c>): its class and field values.</summary>
internal sealed class AssetDocument
{
    public AssetDocument(string path, string file, [DynamicallyAccessedMembers(ValueShapes.Kept)] Type type, JsonElement element, string typeKey)
    {
        Path = path;
        File = file;
        Type = type;
        Element = element;
        TypeKey = typeKey;
    }

    public string Path { get; }

    public string File { get; }

    /// <summary>The file name without folder and extension; the asset's Name.</summary>
    public string Name => Path[(Path.LastIndexOf('/') + 1)..];

    [DynamicallyAccessedMembers(ValueShapes.Kept)]
    public Type Type { get; }

    public JsonElement Element { get; set; }

    public string TypeKey { get; }

    public FieldValue[] Fields { get; set; } = Array.Empty<FieldValue>();
}
