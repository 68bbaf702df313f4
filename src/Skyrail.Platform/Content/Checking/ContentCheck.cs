using Skyrail.Platform.Scene;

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

    /// <summary>
    /// Every template, then every root object of each built scene (its loaded scenes and the persistent one), each
    /// with the content it was built in.
    /// </summary>
    public IEnumerable<(GameObject Root, EngineContent Content)> Roots()
    {
        foreach (var path in Library.TemplatePaths)
        {
            yield return (Content.GetTemplate(path), Content);
        }

        foreach (var name in Library.SceneNames)
        {
            var scene = Scene(name);
            foreach (var loaded in scene.Engine.Scenes.LoadedScenes.Append(scene.Engine.Scenes.Persistent))
            {
                foreach (var root in loaded.RootObjects)
                {
                    yield return (root, scene);
                }
            }
        }
    }
}
