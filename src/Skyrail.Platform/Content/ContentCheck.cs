namespace Skyrail.Platform.Content;

/// <summary>What a <see cref="IContentRule"/> looks at: the library, its templates and assets built, and each scene built.</summary>
public sealed class ContentCheck
{
    private readonly IReadOnlyDictionary<string, EngineContent> scenes;

    internal ContentCheck(ContentLibrary library, EngineContent content, IReadOnlyDictionary<string, EngineContent> scenes)
    {
        Library = library;
        Content = content;
        this.scenes = scenes;
    }

    public ContentLibrary Library { get; }

    /// <summary>A scratch engine in which every template and data asset has been built; no scene is loaded.</summary>
    public EngineContent Content { get; }

    /// <summary>The scratch engine in which scene <paramref name="name"/> was built, its objects awake but not started.</summary>
    public EngineContent Scene(string name) =>
        scenes.TryGetValue(name, out var content) ? content : throw new ArgumentException($"no scene named \"{name}\"", nameof(name));
}
