using System.Runtime.CompilerServices;
using Skyrail.Platform.Diagnostics;
using Skyrail.Platform.Loop;

namespace Skyrail.Platform.Content;

/// <summary>
/// Everything under a content root, read and checked once: the project, the scenes, the templates and the data
/// assets. The library holds no engine objects and never changes, so one library serves any number of engines;
/// <see cref="Attach"/> makes its templates and assets in one engine (templates belong to the engine that copies them)
/// and lets that engine load its scenes by name.
/// </summary>
/// <remarks>
/// Typical use: <c>var library = ContentLibrary.Load(dir, registry);</c>
/// <c>var engine = new Engine(new EngineOptions { LayerNames = library.Project.Layers, Tags = library.Project.Tags, ... });</c>
/// <c>var content = library.Attach(engine); engine.Scenes.LoadScene(library.Project.FirstScene);</c>
/// </remarks>
public sealed class ContentLibrary
{
    private readonly Dictionary<string, TemplateDocument> templates;
    private readonly Dictionary<string, SceneDocument> scenes;
    private readonly Dictionary<string, AssetDocument> assets;
    private readonly ConditionalWeakTable<Engine, EngineContent> attached = new();

    internal ContentLibrary(
        string root,
        ComponentRegistry registry,
        ProjectSettings project,
        Dictionary<string, TemplateDocument> templates,
        Dictionary<string, SceneDocument> scenes,
        Dictionary<string, AssetDocument> assets)
    {
        Root = root;
        Registry = registry;
        Project = project;
        this.templates = templates;
        this.scenes = scenes;
        this.assets = assets;
        SceneNames = scenes.Keys.Order(StringComparer.Ordinal).ToArray();
        TemplatePaths = templates.Keys.Order(StringComparer.Ordinal).ToArray();
        AssetPaths = assets.Keys.Order(StringComparer.Ordinal).ToArray();
    }

    /// <summary>The content folder, as a full path.</summary>
    public string Root { get; }

    public ComponentRegistry Registry { get; }

    public ProjectSettings Project { get; }

    /// <summary>Scene names: "Boot" for <c>scenes/Boot.json</c>.</summary>
    public IReadOnlyList<string> SceneNames { get; }

    /// <summary>Template paths: "prefabs/enemies/Walker", "levels/Level1".</summary>
    public IReadOnlyList<string> TemplatePaths { get; }

    /// <summary>Data asset paths: "assets/DifficultySettings".</summary>
    public IReadOnlyList<string> AssetPaths { get; }

    /// <summary>Reads and checks everything under <paramref name="contentRoot"/>; throws a <see cref="ContentException"/> listing every problem.</summary>
    public static ContentLibrary Load(string contentRoot, ComponentRegistry registry)
    {
        var (library, problems) = ContentReader.Read(contentRoot, registry);
        return library ?? throw new ContentException(problems);
    }

    /// <summary>
    /// Every problem of the content, one line each; empty when it is clean. Beyond reading it, this builds every
    /// template and asset, and every scene (each in a scratch engine of its own, its objects woken), then runs the
    /// engine's own checks and <paramref name="rules"/> on the result. Rules run only when the content could be read.
    /// </summary>
    public static IReadOnlyList<string> Validate(string contentRoot, ComponentRegistry registry, IEnumerable<IContentRule>? rules = null) =>
        Check(contentRoot, registry, rules).Problems;

    /// <summary>
    /// Reads the content once and checks it as <see cref="Validate"/> does; answers the library that was read and
    /// checked when there is no problem, else null and every problem. With a <paramref name="stamp"/> that holds this
    /// content's key (its files' digest and the program's build), the checks beyond reading are skipped: they passed for
    /// exactly these files and this program. A clean check of files that did not change meanwhile is remembered there.
    /// </summary>
    public static (ContentLibrary? Library, IReadOnlyList<string> Problems) Check(
        string contentRoot, ComponentRegistry registry, IEnumerable<IContentRule>? rules = null, ContentCheckStamp? stamp = null)
    {
        // The key is taken before the files are read: a file changed while they are read is checked at the next start.
        var key = stamp is null ? null : KeyOrNull(stamp, contentRoot);
        var (library, problems) = ContentReader.Read(contentRoot, registry);
        if (library is null)
        {
            return (null, problems);
        }

        if (key is not null && stamp!.Holds(key))
        {
            return (library, Array.Empty<string>());
        }

        var lines = Build(library, rules);
        if (lines.Count > 0)
        {
            return (null, lines);
        }

        if (key is not null && KeyOrNull(stamp!, contentRoot) == key)
        {
            stamp!.Remember(key);
        }

        return (library, lines);
    }

    private static string? KeyOrNull(ContentCheckStamp stamp, string contentRoot)
    {
        try
        {
            return stamp.KeyOf(contentRoot);
        }
        catch (ContentException)
        {
            // A file that cannot be read: the reader names it, and nothing is remembered.
            return null;
        }
    }

    /// <summary>Builds every template, asset and scene of <paramref name="library"/> in scratch engines and runs the checks on them.</summary>
    private static List<string> Build(ContentLibrary library, IEnumerable<IContentRule>? rules)
    {
        var lines = new List<string>();
        var previous = Engine.CurrentOrNull;
        var engines = new List<Engine>();
        EngineContent Scratch()
        {
            var engine = new Engine(new EngineOptions { LayerNames = library.Project.Layers, Tags = library.Project.Tags, Log = new MemoryLog() });
            engines.Add(engine);
            return library.Attach(engine);
        }

        try
        {
            var content = Scratch();
            foreach (var path in library.TemplatePaths)
            {
                Try(lines, library.templates[path].File, "cannot be built", () => content.GetTemplate(path));
            }

            foreach (var path in library.AssetPaths)
            {
                Try(lines, library.assets[path].File, "cannot be built", () => content.Asset(library.assets[path]));
            }

            var sceneContent = new Dictionary<string, EngineContent>(StringComparer.Ordinal);
            foreach (var name in library.SceneNames)
            {
                var scene = Scratch();
                sceneContent.Add(name, scene);
                Try(lines, library.scenes[name].File, "cannot be loaded", () => scene.Engine.Build(() => scene.BuildScene(library.scenes[name])));
            }

            var check = new ContentCheck(library, content, sceneContent);
            foreach (var rule in EngineTypes.Rules().Concat(rules ?? Array.Empty<IContentRule>()))
            {
                Try(lines, rule.GetType().Name, "failed", () => lines.AddRange(rule.Check(check)));
            }
        }
        finally
        {
            foreach (var engine in engines)
            {
                engine.Physics.Dispose();
            }

            if (previous is null)
            {
                Engine.ClearCurrent();
            }
            else
            {
                previous.MakeCurrent();
            }
        }

        return lines;
    }

    private static void Try(List<string> lines, string where, string what, Action action)
    {
        try
        {
            action();
        }
        catch (Exception e)
        {
            lines.Add($"{where}: {what}: {e.GetType().Name}: {e.Message}");
        }
    }

    /// <summary>
    /// This content in <paramref name="engine"/>: sets the engine's scene resolver so <c>engine.Scenes.LoadScene(name)</c>
    /// finds the content's scenes, and gives templates and assets by path. Attaching again gives the same one.
    /// The engine must have been made with the project's layer names and tags.
    /// </summary>
    public EngineContent Attach(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        if (attached.TryGetValue(engine, out var existing))
        {
            return existing;
        }

        CheckEngine(engine);
        var content = new EngineContent(this, engine);
        attached.Add(engine, content);
        engine.Scenes.Resolver = content.Resolve;
        return content;
    }

    private void CheckEngine(Engine engine)
    {
        var layers = engine.Physics.LayerNames;
        for (var i = 0; i < layers.Count; i++)
        {
            var wanted = i < Project.Layers.Count ? Project.Layers[i] : string.Empty;
            if (!string.Equals(layers[i], wanted, StringComparison.Ordinal))
            {
                throw new InvalidOperationException(
                    $"the engine's layer {i} is named \"{layers[i]}\" but project.json names it \"{wanted}\": make the engine with EngineOptions.LayerNames = library.Project.Layers");
            }
        }

        if (!engine.Tags.SequenceEqual(Project.Tags, StringComparer.Ordinal))
        {
            throw new InvalidOperationException("the engine's tags are not project.json's: make the engine with EngineOptions.Tags = library.Project.Tags");
        }
    }

    public bool HasScene(string name) => scenes.ContainsKey(name);

    public bool HasTemplate(string path) => templates.ContainsKey(path);

    public bool HasAsset(string path) => assets.ContainsKey(path);

    /// <summary>The file a template, asset or scene came from, relative to the root: "prefabs/Player.json"; null when there is none.</summary>
    public string? FileOf(string pathOrSceneName) =>
        templates.TryGetValue(pathOrSceneName, out var t) ? t.File
        : assets.TryGetValue(pathOrSceneName, out var a) ? a.File
        : scenes.TryGetValue(pathOrSceneName, out var s) ? s.File
        : null;

    internal TemplateDocument? Template(string path) => templates.GetValueOrDefault(path);

    internal AssetDocument? AssetDocument(string path) => assets.GetValueOrDefault(path);

    internal SceneDocument? Scene(string name) => scenes.GetValueOrDefault(name);
}
