namespace Skyrail.Platform.Content;

/// <summary>A template file (<c>prefabs/**.json</c>, <c>levels/**.json</c>): one root object.</summary>
internal sealed class TemplateDocument
{
    public TemplateDocument(string path, string file)
    {
        Path = path;
        File = file;
    }

    /// <summary>Relative to the content root, without extension: "prefabs/enemies/Walker".</summary>
    public string Path { get; }

    public string File { get; }

    public ObjectNode? Root { get; set; }

    /// <summary>Every instance node of the file, for cycle checks.</summary>
    public List<ObjectNode> Instances { get; } = new();
}
