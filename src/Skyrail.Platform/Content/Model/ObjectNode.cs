using System.Numerics;
using System.Text.Json;

namespace Skyrail.Platform.Content;

/// <summary>
/// One authored object of a file, checked and ready to build. A plain node makes an object with its own components;
/// an instance node (<see cref="Prefab"/> set) makes a template's root and overrides what it names.
/// </summary>
internal sealed class ObjectNode
{
    public ObjectNode(string file, string path)
    {
        File = file;
        Path = path;
    }

    public string File { get; }

    public string Path { get; }

    public string? Id { get; set; }

    public string? Name { get; set; }

    public string? Tag { get; set; }

    public int? Layer { get; set; }

    public bool? Active { get; set; }

    public Vector3? Position { get; set; }

    public Quaternion? Rotation { get; set; }

    public Vector3? Scale { get; set; }

    /// <summary>The authored template path of an instance, and where it was written.</summary>
    public string? PrefabPath { get; set; }

    public TemplateDocument? Prefab { get; set; }

    /// <summary>Own components of a plain node; overrides of an instance.</summary>
    public List<ComponentNode> Components { get; } = new();

    /// <summary>Children of a plain node; children an instance adds under the template's root.</summary>
    public List<ObjectNode> Children { get; } = new();

    /// <summary>The component classes the built object carries, in order (an instance: its template root's).</summary>
    public IReadOnlyList<Type>? ComponentTypes { get; set; }

    /// <summary>Something of this node was already reported (an unknown type, a missing template); follow-ups stay quiet.</summary>
    public bool Broken { get; set; }

    public bool IsInstance => PrefabPath is not null;

    /// <summary>Kept only while reading.</summary>
    public JsonElement Element { get; set; }
}
