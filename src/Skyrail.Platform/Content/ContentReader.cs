/*
 * Turns a folder of JSON files into a ContentLibrary, or into a list of problems when something in
 * it is wrong. Read makes one reader per call, runs ReadAll, disposes the parsed JSON and picks
 * its answer by whether the problem list is empty. ReadAll fills the template, scene and asset
 * dictionaries, then goes over their nodes again to link, type and match them, and reads component
 * and asset fields last. The passes share those dictionaries, and a node's Broken flag tells later
 * ones to keep quiet about trouble already reported. Each pass builds on the ones before it, so
 * their order matters.
 */
using System.Numerics;
using System.Text.Json;
using Skyrail.Platform.Scene;
using Skyrail.Platform.Text;

namespace Skyrail.Platform.Content;

/// <summary>
/// Reads and checks a content root in phases, so that one pass can report every problem: files and object
/// trees first (ids, component classes, template links), then template cycles and the component classes each
/// node ends up with, then every field value (which needs all of those to check references).
/// </summary>
internal sealed class ContentReader
{
    /// <summary>
    /// The depth limit also bounds the recursion of ReadNode: a child object costs two levels, its
    /// own and that of the "children" list around it, so objects nest about 128 deep at most.
    /// </summary>
    private static readonly JsonDocumentOptions JsonOptions = new() { CommentHandling = JsonCommentHandling.Skip, MaxDepth = 256 };

    /// <summary>
    /// Serves the message for an unknown key; what is accepted is decided by the switch in
    /// ReadNode, so a new key has to be added in both places.
    /// </summary>
    private static readonly HashSet<string> ObjectKeys = new(StringComparer.Ordinal)
    {
        "id", "name", "tag", "layer", "active", "position", "rotation", "scale", "components", "children", "prefab",
    };

    // An object's position, like any authored position, stays within the world, and so does its scale.
    private static readonly RangeAttribute WorldRange = new(-ContentLimits.World, ContentLimits.World);

    private readonly string root;
    private readonly ComponentRegistry registry;
    private readonly ProblemList problems = new();
    /// <summary>
    /// Keeps the parsed documents alive until Read disposes them, because the Element held by
    /// nodes, components and assets points into them.
    /// </summary>
    private readonly List<JsonDocument> documents = new();
    private readonly Dictionary<string, TemplateDocument> templates = new(StringComparer.Ordinal);
    private readonly Dictionary<string, SceneDocument> scenes = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AssetDocument> assets = new(StringComparer.Ordinal);
    /// <summary>
    /// Paths of asset files that were found but gave no asset. A reference to one of them is not
    /// reported as missing, since the file itself already has a problem.
    /// </summary>
    private readonly HashSet<string> unreadable = new(StringComparer.Ordinal);
    /// <summary>
    /// The ids of each file, filled by ReadNode and handed to the field reader in ReadAllFields. An
    /// id has to be unique within its file, not across files.
    /// </summary>
    private readonly Dictionary<string, Dictionary<string, ObjectNode>> idsByFile = new(StringComparer.Ordinal);
    private readonly ValueReader values;
    private readonly ContentFiles files;
    /// <summary>
    /// Stays null until ReadProject has accepted all three settings. Every way of leaving it null
    /// has to come with a problem, because Read passes it on as non-null when the problem list is
    /// empty.
    /// </summary>
    private ProjectSettings? project;

    private ContentReader(string root, ComponentRegistry registry)
    {
        this.root = root;
        this.registry = registry;
        // The value reader gets these very collections while they are still empty and sees them
        // fill up, so they must be added to and never replaced.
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
            // A missing folder is answered as a problem like any other, under the path as the
            // caller wrote it; null arguments throw instead.
            return (null, new[] { $"{contentRoot}: no such content folder" });
        }

        var reader = new ContentReader(full, registry);
        try
        {
            reader.ReadAll();
        }
        finally
        {
            // Runs also when ReadAll throws. After this no JsonElement may be touched, which is
            // why ReadAllFields clears the ones it has used.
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

    /// <summary>
    /// Fills the dictionaries file by file, then runs the passes that need all files at once. A
    /// problem does not stop it, so one run reports as much as it can.
    /// </summary>
    private void ReadAll()
    {
        // Comes first because ReadTag and ReadLayer check names against the project while the
        // objects are being read.
        ReadProject();
        // Both folders fill the same dictionary, so "prefab" may name a path under either. The
        // paths cannot clash, as each begins with its folder.
        foreach (var folder in new[] { "prefabs", "levels" })
        {
            foreach (var (file, path) in Files(folder))
            {
                // Kept even when unreadable, so what refers to it stays quiet about a problem already reported.
                var template = new TemplateDocument(path, file);
                templates.Add(path, template);
                if (Parse(file) is { } json)
                {
                    // Root stays null when the file does not parse or its top is not an object;
                    // later passes have to allow for that. The instances found at any depth are
                    // gathered in the template's own list.
                    template.Root = ReadNode(json, file, "$", Ids(file), template.Instances);
                }
            }
        }

        foreach (var (file, path) in Files("scenes"))
        {
            // The name is the path below scenes/, so scenes/Boot.json gives "Boot" and a file in a
            // subfolder keeps that folder in its name. The scene is added before parsing, so an
            // unreadable first scene is not also reported as missing.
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
                // The index moves on for a bad item too, so the paths in later problems match the
                // file. The roots share one id dictionary, which makes a repeated id show up
                // across the whole scene.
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

        // Links come before cycles, which are found by following them. Cycles must be cut before
        // ComponentTypesOf runs, since it follows the links recursively and would not end on a
        // loop.
        LinkInstances();
        BreakCycles();
        foreach (var node in AllNodes())
        {
            ComponentTypesOf(node);
        }

        MatchOverrides();
        ReadAllFields();
        // The project is read before the scenes are known, so its first scene can be looked up
        // only now.
        if (project is not null && !scenes.ContainsKey(project.FirstScene))
        {
            problems.Add("project.json", "$.firstScene", $"no scene {JsonText.Quote(project.FirstScene)} (scenes/{project.FirstScene}.json)");
        }
    }

    /// <summary>
    /// Gives the one id dictionary of a file, making it on first use. ReadAllFields indexes
    /// idsByFile directly and relies on ReadNode having been called with a dictionary from here.
    /// </summary>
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

    /// <summary>
    /// Gives the root element of a file, or null when there is nothing usable. A document that
    /// parses is registered for disposal before its strings are checked, so a rejected one is
    /// released too.
    /// </summary>
    private JsonElement? Parse(string file)
    {
        if (files.Read(file) is not { } bytes)
        {
            return null;
        }

        // Checked up front: the JSON reader leaves the bytes inside strings and comments unchecked.
        if (Utf8Text.FirstInvalid(bytes) is { } bad)
        {
            problems.Add(file, null, $"line {bad.Line}, byte {bad.Column}: not valid UTF-8 (0x{bad.Value:X2}); content files are UTF-8 text");
            return null;
        }

        // The JSON parser does not accept a byte order mark in front of raw bytes, so the three
        // bytes are stepped over. Line and column are then counted from after the mark.
        var start = bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF ? 3 : 0;
        var json = bytes.AsMemory(start);
        try
        {
            var document = JsonDocument.Parse(json, JsonOptions);
            documents.Add(document);
            // Checked here so that later code can take any key or string as text without guarding
            // against an exception.
            if (BadString(json.Span) is { } where)
            {
                problems.Add(file, null, $"line {where.Line}, column {where.Column}: malformed JSON: {where.Reason}");
                return null;
            }

            return document.RootElement;
        }
        catch (JsonException e)
        {
            problems.Add(file, null, $"line {(e.LineNumber ?? 0) + 1}, column {(e.BytePositionInLine ?? 0) + 1}: malformed JSON: {Reason(e)}");
            return null;
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException)
        {
            problems.Add(file, null, $"malformed JSON: {e.Message}");
            return null;
        }
    }

    /// <summary>
    /// The first key or string the JSON reader accepts but cannot turn into text (an escaped lone surrogate such as
    /// "\uDFAA"), with its line and column; null when every one reads.
    /// </summary>
    private static (int Line, long Column, string Reason)? BadString(ReadOnlySpan<byte> json)
    {
        // Uses the same comment handling and depth as the parse before it. With the reader's
        // smaller default depth, a deeply nested file that had just parsed would fail here.
        var reader = new Utf8JsonReader(json, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip, MaxDepth = JsonOptions.MaxDepth });
        while (reader.Read())
        {
            if (reader.TokenType is not (JsonTokenType.PropertyName or JsonTokenType.String))
            {
                continue;
            }

            try
            {
                // The result is dropped; the call is made for the exception it throws when the
                // text cannot be decoded.
                reader.GetString();
            }
            catch (InvalidOperationException e)
            {
                var at = (int)reader.TokenStartIndex;
                var before = json[..at];
                var line = before.Count((byte)'\n') + 1;
                // The column counts bytes from 1. With the bad string at byte 4 after "{", a
                // newline and two spaces, the last newline is at 1, so the column is 4 - 2 + 1 =
                // 3. On the first line LastIndexOf gives -1 and the column is at + 1.
                var column = at - (before.LastIndexOf((byte)'\n') + 1) + 1;
                var what = reader.TokenType == JsonTokenType.PropertyName ? "a key" : "a string";
                return (line, column, $"{what} that is not valid text ({e.Message.TrimEnd('.')})");
            }
        }

        return null;
    }

    /// <summary>The reader's reason without its own position trailer, which the line states already.</summary>
    private static string Reason(JsonException e)
    {
        var message = e.Message;
        // Cuts at whichever marker is present, in either order; a message with neither is only
        // trimmed.
        foreach (var marker in new[] { " LineNumber:", " Path:" })
        {
            var at = message.IndexOf(marker, StringComparison.Ordinal);
            if (at >= 0)
            {
                message = message[..at];
            }
        }

        return message.Trim();
    }

    /// <summary>
    /// Sets project only when layers, tags and first scene were all read well, so later code never
    /// sees a half-filled one.
    /// </summary>
    private void ReadProject()
    {
        const string file = "project.json";
        if (files.Refused(file))
        {
            return;
        }

        if (!files.All().Contains(file))
        {
            problems.Add(file, null, Directory.Exists(Path.Combine(root, file))
                ? "a folder, where the content root's project file belongs"
                : "not found; the content root needs one");
            return;
        }

        if (Parse(file) is not { } json)
        {
            return;
        }

        if (json.ValueKind != JsonValueKind.Object)
        {
            problems.Add(file, "$", $"expected an object, found {JsonText.Describe(json)}");
            return;
        }

        List<string>? layers = null, tags = null;
        string? firstScene = null;
        foreach (var property in JsonText.Properties(json, file, "$", problems))
        {
            var at = JsonText.Key("$", property.Name);
            switch (property.Name)
            {
                case "layers":
                    // At most 32 names, matching the layer numbers 0 to 31 that ReadLayer takes.
                    // Empty names are allowed because a layer's number is its place in the list:
                    // in ["A", "", "B"] the empty entry keeps B at 2.
                    layers = StringList(property.Value, file, at, allowEmpty: true, max: 32);
                    break;
                case "tags":
                    tags = StringList(property.Value, file, at, allowEmpty: false, max: int.MaxValue);
                    break;
                case "firstScene":
                    if (property.Value.ValueKind == JsonValueKind.String && property.Value.GetString()!.Length > 0)
                    {
                        firstScene = property.Value.GetString();
                    }
                    else
                    {
                        problems.Add(file, at, $"expected a scene name, found {JsonText.Describe(property.Value)}");
                    }

                    break;
                default:
                    problems.Add(file, at, $"unknown key {JsonText.Quote(property.Name)} (project.json has layers, tags and firstScene)");
                    break;
            }
        }

        foreach (var (key, value) in new[] { ("layers", (object?)layers), ("tags", tags), ("firstScene", firstScene) })
        {
            // A null value whose key is present was already reported in the switch, so only a key
            // that is really absent is named here.
            if (value is null && !json.TryGetProperty(key, out _))
            {
                problems.Add(file, "$", $"missing key {JsonText.Quote(key)}");
            }
        }

        if (layers is not null && tags is not null && firstScene is not null)
        {
            project = new ProjectSettings(layers, tags, firstScene);
        }
    }

    /// <summary>
    /// Gives the names in file order, or null when anything was wrong. A list with the bad entries
    /// left out is not returned, because that would shift the numbers of the layers after them.
    /// Names are compared by exact case.
    /// </summary>
    private List<string>? StringList(JsonElement e, string file, string path, bool allowEmpty, int max)
    {
        if (e.ValueKind != JsonValueKind.Array)
        {
            problems.Add(file, path, $"expected a list of names, found {JsonText.Describe(e)}");
            return null;
        }

        if (e.GetArrayLength() > max)
        {
            problems.Add(file, path, $"expected at most {max} names, found {JsonText.Describe(e)}");
            return null;
        }

        var list = new List<string>();
        var firsts = new Dictionary<string, int>(StringComparer.Ordinal);
        var ok = true;
        var i = 0;
        foreach (var item in e.EnumerateArray())
        {
            var at = JsonText.Index(path, i++);
            var name = item.ValueKind == JsonValueKind.String ? item.GetString()! : null;
            if (name is null || (!allowEmpty && name.Length == 0))
            {
                problems.Add(file, at, $"expected a name, found {JsonText.Describe(item)}");
                ok = false;
            }
            else if (name.Length > 0 && !firsts.TryAdd(name, list.Count) && firsts[name] is var first)
            {
                problems.Add(file, at, $"{JsonText.Quote(name)} is already at {JsonText.Index(path, first)}");
                ok = false;
            }
            else
            {
                list.Add(name);
            }
        }

        return ok ? list : null;
    }

    /// <summary>
    /// Reads one object and, by recursion, its children. It returns null only when the value is not
    /// an object; with bad keys it still returns the node, so the rest of the tree gets checked.
    /// Field values are not read here, since they may refer to objects and files that come later;
    /// the node and its components keep their JSON for ReadAllFields.
    /// </summary>
    private ObjectNode? ReadNode(JsonElement e, string file, string path, Dictionary<string, ObjectNode> ids, List<ObjectNode> instances)
    {
        if (e.ValueKind != JsonValueKind.Object)
        {
            problems.Add(file, path, $"expected an object, found {JsonText.Describe(e)}");
            return null;
        }

        var node = new ObjectNode(file, path) { Element = e };
        var properties = JsonText.Properties(e, file, path, problems);
        // Carries no ids, because those of the file are still being collected. The values read in
        // this method are plain flags and numbers.
        var scope = new ReadScope(file, null);
        foreach (var property in properties)
        {
            var at = JsonText.Key(path, property.Name);
            var value = property.Value;
            switch (property.Name)
            {
                case "prefab":
                    // The path is set even when it is refused. Broken then makes LinkInstances
                    // pass the node by, so one bad path gives one problem.
                    node.PrefabPath = value.ValueKind == JsonValueKind.String ? value.GetString()! : string.Empty;
                    if (value.ValueKind != JsonValueKind.String || value.GetString()!.StartsWith('@'))
                    {
                        problems.Add(file, at, $"expected a template path like \"prefabs/enemies/Walker\", found {JsonText.Describe(value)}");
                        node.Broken = true;
                    }
                    else if (ContentPaths.Problem(node.PrefabPath) is { } bad)
                    {
                        problems.Add(file, at, bad);
                        node.Broken = true;
                    }

                    break;
                case "id":
                    if (value.ValueKind != JsonValueKind.String || value.GetString()!.Length == 0)
                    {
                        problems.Add(file, at, $"expected an id, found {JsonText.Describe(value)}");
                    }
                    else if (ids.TryGetValue(value.GetString()!, out var first))
                    {
                        // The first object keeps the id and this one stays without, so references
                        // by that id lead to the first.
                        problems.Add(file, at, $"duplicate id {JsonText.Quote(value.GetString()!)} (first at {JsonText.Key(first.Path, "id")})");
                    }
                    else
                    {
                        node.Id = value.GetString();
                        ids.Add(node.Id!, node);
                    }

                    break;
                case "name":
                    if (value.ValueKind == JsonValueKind.String)
                    {
                        node.Name = value.GetString();
                    }
                    else
                    {
                        problems.Add(file, at, $"expected a string, found {JsonText.Describe(value)}");
                    }

                    break;
                case "tag":
                    node.Tag = ReadTag(value, file, at);
                    break;
                case "layer":
                    node.Layer = ReadLayer(value, file, at);
                    break;
                case "active":
                    // A rejected value ends as null, just like an absent key; the same goes for
                    // position, rotation and scale below.
                    node.Active = values.Read(value, typeof(bool), at, scope)?.Constant as bool?;
                    break;
                case "position":
                    node.Position = values.Read(value, typeof(Vector3), at, scope, WorldRange)?.Constant as Vector3?;
                    break;
                case "rotation":
                    node.Rotation = values.Read(value, typeof(Quaternion), at, scope)?.Constant as Quaternion?;
                    break;
                case "scale":
                    node.Scale = values.Read(value, typeof(Vector3), at, scope, WorldRange)?.Constant as Vector3?;
                    // Takes the axis nearest to 0 whatever its sign, so mirrored objects pass: (1,
                    // -2, 3) is judged by 1, while (1, -2, 0) is judged by 0.
                    if (node.Scale is { } scale && MathF.Min(MathF.Abs(scale.X), MathF.Min(MathF.Abs(scale.Y), MathF.Abs(scale.Z))) < ContentLimits.LeastSize)
                    {
                        // A flat object's shapes have no size, which the physics refuses, and its picture has no face.
                        problems.Add(file, at, $"each axis of a scale is at least {ContentLimits.LeastSize.ToString(System.Globalization.CultureInfo.InvariantCulture)} away from 0, found {JsonText.Describe(value)}");
                        node.Scale = null;
                    }

                    break;
                case "components":
                    if (value.ValueKind != JsonValueKind.Array)
                    {
                        problems.Add(file, at, $"expected a list of components, found {JsonText.Describe(value)}");
                        node.Broken = true;
                        break;
                    }

                    var c = 0;
                    foreach (var item in value.EnumerateArray())
                    {
                        if (ReadComponent(item, file, JsonText.Index(at, c++)) is { } component)
                        {
                            node.Components.Add(component);
                        }
                        else
                        {
                            // The node now lists fewer components than its file does. Broken keeps
                            // MatchOverrides from blaming an override for the one that is missing.
                            node.Broken = true;
                        }
                    }

                    break;
                case "children":
                    if (value.ValueKind != JsonValueKind.Array)
                    {
                        problems.Add(file, at, $"expected a list of objects, found {JsonText.Describe(value)}");
                        break;
                    }

                    var k = 0;
                    foreach (var item in value.EnumerateArray())
                    {
                        // Children share the ids and the instance list of the whole file, so both
                        // cover nested objects as well as the top one.
                        if (ReadNode(item, file, JsonText.Index(at, k++), ids, instances) is { } child)
                        {
                            node.Children.Add(child);
                        }
                    }

                    break;
                default:
                    problems.Add(file, at, $"unknown key {JsonText.Quote(property.Name)} (an object has {string.Join(", ", ObjectKeys)})");
                    break;
            }
        }

        // An instance may leave out its name. It joins the list after its children, since they
        // were read in the loop above.
        if (node.IsInstance)
        {
            instances.Add(node);
        }
        else if (node.Name is null && !properties.Any(p => p.Name == "name"))
        {
            problems.Add(file, path, "missing key \"name\"");
        }

        return node;
    }

    private string? ReadTag(JsonElement value, string file, string path)
    {
        if (value.ValueKind != JsonValueKind.String)
        {
            problems.Add(file, path, $"expected a tag, found {JsonText.Describe(value)}");
            return null;
        }

        var tag = value.GetString()!;
        // Without a usable project there is nothing to check against, so the tag passes; the
        // content is refused anyway for the project's own problem.
        if (project is not null && !project.HasTag(tag))
        {
            // Long lists are cut: with 15 tags the message shows the first 12 "and 3 more".
            var listed = string.Join(", ", project.Tags.Take(12)) + (project.Tags.Count > 12 ? $" and {project.Tags.Count - 12} more" : string.Empty);
            problems.Add(file, path, $"unknown tag {JsonText.Quote(tag)}: project.json lists {listed}");
            return null;
        }

        return tag;
    }

    private int? ReadLayer(JsonElement value, string file, string path)
    {
        // A whole number in range is taken as it is, even if the project gives that layer no name.
        // 32, -1 or 2.5 fall through to the last message.
        if (value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var index) && index is >= 0 and < 32)
        {
            return index;
        }

        if (value.ValueKind == JsonValueKind.String)
        {
            var name = value.GetString()!;
            // With no project the name counts as layer 0, which avoids a second problem for each
            // layer name; the content is refused already. A negative index means the project does
            // not know the name.
            var found = project?.LayerIndex(name) ?? 0;
            if (found >= 0)
            {
                return found;
            }

            problems.Add(file, path, $"unknown layer {JsonText.Quote(name)}: not named in project.json");
            return null;
        }

        problems.Add(file, path, $"expected a layer name or a layer number from 0 to 31, found {JsonText.Describe(value)}");
        return null;
    }

    private ComponentNode? ReadComponent(JsonElement e, string file, string path)
    {
        if (e.ValueKind != JsonValueKind.Object)
        {
            problems.Add(file, path, $"expected a component object, found {JsonText.Describe(e)}");
            return null;
        }

        // "$type" wins over "type". The key that was used is kept as TypeKey and is the one
        // ReadAllFields skips, so beside "$type" a plain "type" is read as a field of the class.
        var key = e.TryGetProperty("$type", out _) ? "$type" : "type";
        if (!e.TryGetProperty(key, out var typeName))
        {
            problems.Add(file, path, "missing key \"type\"");
            return null;
        }

        var at = JsonText.Key(path, key);
        if (typeName.ValueKind != JsonValueKind.String)
        {
            problems.Add(file, at, $"expected a component class name, found {JsonText.Describe(typeName)}");
            return null;
        }

        var name = typeName.GetString()!;
        if (registry.FindComponentType(name) is { } type)
        {
            return new ComponentNode(type, path, e, key);
        }

        // Looks among the asset classes only to give a more helpful message; the component is
        // refused either way.
        problems.Add(file, at, registry.TryGetAssetType(name, out _)
            ? $"{name} is a data asset class, not a component; data assets are files under assets/"
            : $"unknown component type {JsonText.Quote(name)}");
        return null;
    }

    /// <summary>
    /// Finds the class of an asset by the same key rule as ReadComponent and leaves the fields for
    /// ReadAllFields. On null, ReadAll puts the path into unreadable.
    /// </summary>
    private AssetDocument? ReadAssetType(JsonElement e, string file, string path)
    {
        if (e.ValueKind != JsonValueKind.Object)
        {
            problems.Add(file, "$", $"expected an object, found {JsonText.Describe(e)}");
            return null;
        }

        var key = e.TryGetProperty("$type", out _) ? "$type" : "type";
        if (!e.TryGetProperty(key, out var typeName))
        {
            problems.Add(file, "$", "missing key \"type\"");
            return null;
        }

        var at = JsonText.Key("$", key);
        var name = typeName.ValueKind == JsonValueKind.String ? typeName.GetString()! : null;
        if (name is not null && registry.FindAssetType(name) is { } type)
        {
            return new AssetDocument(path, file, type, e, key);
        }

        problems.Add(file, at, name is null
            ? $"expected a data asset class name, found {JsonText.Describe(typeName)}"
            : registry.TryGetComponentType(name, out _)
                ? $"{name} is a component class, not a data asset"
                : $"unknown data asset type {JsonText.Quote(name)}");
        return null;
    }

    private IEnumerable<ObjectNode> AllInstances() =>
        templates.Values.SelectMany(t => t.Instances).Concat(scenes.Values.SelectMany(s => s.Instances));

    /// <summary>
    /// Walks each tree parent first, with a stack of its own instead of recursion. It stays within
    /// the authored nodes: an instance is returned with the children written under it, not with the
    /// objects of its template.
    /// </summary>
    private IEnumerable<ObjectNode> AllNodes()
    {
        var roots = templates.Values.Select(t => t.Root).Concat(scenes.Values.SelectMany(s => s.Roots));
        foreach (var top in roots)
        {
            if (top is null)
            {
                continue;
            }

            var stack = new Stack<ObjectNode>();
            stack.Push(top);
            while (stack.Count > 0)
            {
                var node = stack.Pop();
                yield return node;
                // Pushed last to first so that they come off in file order: for children B and C,
                // C goes in first and B is visited next.
                for (var i = node.Children.Count - 1; i >= 0; i--)
                {
                    stack.Push(node.Children[i]);
                }
            }
        }
    }

    /// <summary>
    /// Sets Prefab on each instance that names a known template and marks the others Broken. A
    /// template whose file could not be read is still in the dictionary, so it links without a
    /// further problem.
    /// </summary>
    private void LinkInstances()
    {
        foreach (var node in AllInstances())
        {
            if (node.Broken)
            {
                continue;
            }

            if (templates.TryGetValue(node.PrefabPath!, out var template))
            {
                node.Prefab = template;
                continue;
            }

            node.Broken = true;
            if (unreadable.Contains(node.PrefabPath!))
            {
                continue;
            }

            problems.Add(node.File, JsonText.Key(node.Path, "prefab"), assets.ContainsKey(node.PrefabPath!)
                ? $"{node.PrefabPath} is a data asset, not a template"
                : $"no template at {JsonText.Quote(node.PrefabPath!)} (templates are under prefabs/ and levels/)");
        }
    }

    /// <summary>A template that holds an instance of itself, directly or further down, could never be built.</summary>
    private void BreakCycles()
    {
        // 0 or absent means not visited, 1 means on the current path, 2 means finished. Only
        // meeting a 1 is a cycle; a 2 is a template used in several places, which is fine.
        var state = new Dictionary<TemplateDocument, int>();
        var stack = new List<TemplateDocument>();

        void Visit(TemplateDocument template)
        {
            state[template] = 1;
            stack.Add(template);
            foreach (var node in template.Instances)
            {
                if (node.Prefab is not { } next)
                {
                    continue;
                }

                var seen = state.GetValueOrDefault(next);
                if (seen == 1)
                {
                    // The chain starts where the loop does. If A holds B and B holds A, the visit
                    // goes A, B and meets A again, giving "A → B → A", and the link inside B is
                    // the one cut.
                    var chain = stack.Skip(stack.IndexOf(next)).Select(t => t.Path).Append(next.Path);
                    problems.Add(node.File, JsonText.Key(node.Path, "prefab"), $"template cycle: {string.Join(" → ", chain)}");
                    node.Prefab = null;
                    node.Broken = true;
                }
                else if (seen == 0)
                {
                    Visit(next);
                }
            }

            stack.RemoveAt(stack.Count - 1);
            state[template] = 2;
        }

        // A fixed order makes the same content report the same link of a cycle each time. Scenes
        // need no visit, as nothing can hold an instance of a scene.
        foreach (var template in templates.Values.OrderBy(t => t.Path, StringComparer.Ordinal))
        {
            if (state.GetValueOrDefault(template) == 0)
            {
                Visit(template);
            }
        }
    }

    /// <summary>
    /// Gives the classes on a node in order, remembered on the node. A plain object has those it
    /// lists. An instance has those of its template's root, found through further templates if that
    /// root is an instance too; the components it lists itself are overrides and add none.
    /// </summary>
    private IReadOnlyList<Type>? ComponentTypesOf(ObjectNode node)
    {
        if (node.ComponentTypes is not null)
        {
            return node.ComponentTypes;
        }

        if (!node.IsInstance)
        {
            return node.ComponentTypes = node.Components.Select(c => c.Type).ToArray();
        }

        // The link is missing, or the template has no readable root. The problem was reported
        // where that happened, so this only marks the node.
        if (node.Prefab?.Root is not { } templateRoot || ComponentTypesOf(templateRoot) is not { } types)
        {
            node.Broken = true;
            return null;
        }

        // Passes on that the template's list may be incomplete, so an override that finds no match
        // on this instance is not reported.
        node.Broken |= templateRoot.Broken;
        return node.ComponentTypes = types;
    }

    /// <summary>
    /// Pairs each component listed on an instance with one on the template's root by class and
    /// order: the second entry of a class overrides the second component of that class.
    /// </summary>
    private void MatchOverrides()
    {
        foreach (var node in AllInstances())
        {
            if (node.ComponentTypes is not { } types)
            {
                continue;
            }

            var used = new Dictionary<Type, int>();
            foreach (var entry in node.Components)
            {
                var k = used.GetValueOrDefault(entry.Type);
                used[entry.Type] = k + 1;
                var index = -1;
                // Counts k down over the components of this class. For types A, B, A and a second
                // entry of A, k is 1: position 0 lowers it to 0, B is passed over, and position 2
                // matches. k is then -1, which ends the loop.
                for (var i = 0; i < types.Count && k >= 0; i++)
                {
                    if (types[i] == entry.Type && k-- == 0)
                    {
                        index = i;
                    }
                }

                if (index >= 0)
                {
                    entry.TargetIndex = index;
                }
                else if (!node.Broken)
                {
                    var count = types.Count(t => t == entry.Type);
                    problems.Add(node.File, entry.Path, count == 0
                        ? $"{node.PrefabPath} has no {entry.Type.Name} component on its root to override"
                        : $"{node.PrefabPath} has only {count} {entry.Type.Name} component(s) on its root to override");
                }
            }
        }
    }

    /// <summary>
    /// Runs last, when the ids, the templates and the component classes are all known, and lets go
    /// of the JSON as it goes. Whatever is needed from an Element must be read before this point.
    /// </summary>
    private void ReadAllFields()
    {
        foreach (var node in AllNodes())
        {
            var scope = new ReadScope(node.File, idsByFile[node.File]);
            foreach (var component in node.Components)
            {
                var skip = new HashSet<string>(StringComparer.Ordinal) { component.TypeKey };
                var fields = registry.FieldsOf(component.Type).ByName;
                // A behaviour's "enabled" is a switch of its own, read here and kept out of the
                // fields. If the class has a content field of that name, the key is left to
                // ReadFields like any other.
                if (typeof(Behaviour).IsAssignableFrom(component.Type) && !fields.ContainsKey("enabled")
                    && component.Element.TryGetProperty("enabled", out var enabled))
                {
                    skip.Add("enabled");
                    component.Enabled = values.Read(enabled, typeof(bool), JsonText.Key(component.Path, "enabled"), scope)?.Constant as bool?;
                }

                component.Fields = values.ReadFields(component.Element, component.Type, component.Path, scope, skip) ?? Array.Empty<FieldValue>();
                // The library keeps these nodes after Read has disposed the documents, so no
                // element may stay behind in them.
                component.Element = default;
            }

            node.Element = default;
        }

        foreach (var asset in assets.Values)
        {
            var skip = new HashSet<string>(StringComparer.Ordinal) { asset.TypeKey };
            // An asset file has no objects and so no ids to offer. A null result becomes an empty
            // list, so Fields is set either way.
            asset.Fields = values.ReadFields(asset.Element, asset.Type, "$", new ReadScope(asset.File, null), skip) ?? Array.Empty<FieldValue>();
            asset.Element = default;
        }
    }
}
