using System.Text.Json;

namespace Skyrail.Platform.Content;

/// <summary>
/// Reads and checks a content root in phases, so that one pass can report every problem: files and object
/// trees first (ids, component classes, template links), then template cycles and the component classes each
/// node ends up with, then every field value (which needs all of those to check references).
/// </summary>
internal sealed partial class ContentReader
{
    private static readonly JsonDocumentOptions JsonOptions = new() { CommentHandling = JsonCommentHandling.Skip, MaxDepth = 256 };

    private static readonly HashSet<string> ObjectKeys = new(StringComparer.Ordinal)
    {
        "id", "name", "tag", "layer", "active", "position", "rotation", "scale", "components", "children", "prefab",
    };

    // An object's position, like any authored position, stays within the world, and so does its scale.
    private static readonly RangeAttribute WorldRange = new(-ContentLimits.World, ContentLimits.World);

    private readonly string root;
    private readonly ComponentRegistry registry;
    private readonly ProblemList problems = new();
    private readonly List<JsonDocument> documents = new();
    private readonly Dictionary<string, TemplateDocument> templates = new(StringComparer.Ordinal);
    private readonly Dictionary<string, SceneDocument> scenes = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AssetDocument> assets = new(StringComparer.Ordinal);
    private readonly HashSet<string> unreadable = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Dictionary<string, ObjectNode>> idsByFile = new(StringComparer.Ordinal);
    private readonly ValueReader values;
    private readonly ContentFiles files;
    private ProjectSettings? project;

    private ContentReader(string root, ComponentRegistry registry)
    {
        this.root = root;
        this.registry = registry;
        values = new ValueReader(registry, problems, templates, assets, unreadable);
        files = new ContentFiles(root, problems);
    }

    /// <summary>The library, or null with at least one problem.</summary>
    public static (ContentLibrary? Library, IReadOnlyList<string> Problems) Read(string contentRoot, ComponentRegistry registry)
    {
        ArgumentNullException.ThrowIfNull(contentRoot);
        ArgumentNullException.ThrowIfNull(registry);
        var full = Path.GetFullPath(contentRoot);
        if (!Directory.Exists(full))
        {
            return (null, new[] { $"{contentRoot}: no such content folder" });
        }

        var reader = new ContentReader(full, registry);
        try
        {
            reader.ReadAll();
        }
        finally
        {
            foreach (var document in reader.documents)
            {
                document.Dispose();
            }
        }

        if (reader.problems.Count > 0)
        {
            return (null, reader.problems.Lines());
        }

        return (new ContentLibrary(full, registry, reader.project!, reader.templates, reader.scenes, reader.assets), Array.Empty<string>());
    }

    private void ReadAll()
    {
        ReadProject();
        foreach (var folder in new[] { "prefabs", "levels" })
        {
            foreach (var (file, path) in Files(folder))
            {
                // Kept even when unreadable, so what refers to it stays quiet about a problem already reported.
                var template = new TemplateDocument(path, file);
                templates.Add(path, template);
                if (Parse(file) is { } json)
                {
                    template.Root = ReadNode(json, file, "$", Ids(file), template.Instances);
                }
            }
        }

        foreach (var (file, path) in Files("scenes"))
        {
            var scene = new SceneDocument(path["scenes/".Length..], file);
            scenes.Add(scene.Name, scene);
            if (Parse(file) is not { } json)
            {
                continue;
            }

            if (json.ValueKind != JsonValueKind.Array)
            {
                problems.Add(file, "$", $"expected a list of root objects, found {JsonText.Describe(json)}");
                continue;
            }

            var i = 0;
            foreach (var item in json.EnumerateArray())
            {
                if (ReadNode(item, file, JsonText.Index("$", i++), Ids(file), scene.Instances) is { } node)
                {
                    scene.Roots.Add(node);
                }
            }
        }

        foreach (var (file, path) in Files("assets"))
        {
            if (Parse(file) is { } json && ReadAssetType(json, file, path) is { } asset)
            {
                assets.Add(path, asset);
            }
            else
            {
                unreadable.Add(path);
            }
        }

        LinkInstances();
        BreakCycles();
        foreach (var node in AllNodes())
        {
            ComponentTypesOf(node);
        }

        MatchOverrides();
        ReadAllFields();
        if (project is not null && !scenes.ContainsKey(project.FirstScene))
        {
            problems.Add("project.json", "$.firstScene", $"no scene {JsonText.Quote(project.FirstScene)} (scenes/{project.FirstScene}.json)");
        }
    }

    private Dictionary<string, ObjectNode> Ids(string file)
    {
        if (!idsByFile.TryGetValue(file, out var ids))
        {
            ids = new Dictionary<string, ObjectNode>(StringComparer.Ordinal);
            idsByFile.Add(file, ids);
        }

        return ids;
    }

    /// <summary>The .json files under a folder of the root, in ordinal order, as ("folder/a/b.json", "folder/a/b").</summary>
    private IEnumerable<(string File, string Path)> Files(string folder) =>
        files.Json(folder).Select(f => (f, f[..^".json".Length])).ToArray();
}
