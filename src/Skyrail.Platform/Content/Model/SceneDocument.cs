namespace Skyrail.Platform.Content;

/// <summary>A scene file (<c>scenes/NAME.json</c>): a list of root objects.</summary>
internal sealed class SceneDocument
{
    public SceneDocument(string name, string file)
    {
        Name = name;
        File = file;
    }

    public string Name { get; }

    public string File { get; }

    public List<ObjectNode> Roots { get; } = new();

    public List<ObjectNode> Instances { get; } = new();
}
