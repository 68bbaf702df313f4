using System.Runtime.CompilerServices;
using Skyrail.Platform.Loop;
using Skyrail.Platform.Scene;

namespace Skyrail.Platform.Content;

/// <summary>
/// A <see cref="ContentLibrary"/> made real in one engine. Templates and assets are built the first time they are
/// asked for (by path, or by a reference in something being built) and then kept: every reference to a path gives
/// the same template or asset. Scenes are built when the engine loads them, inside the load, so references are set
/// before any of the scene's objects wakes.
/// </summary>
public sealed class EngineContent
{
    private readonly Dictionary<TemplateDocument, GameObject> templates = new();
    private readonly Dictionary<AssetDocument, DataAsset> assets = new();
    private readonly Dictionary<string, SceneManager.SceneBuilder> builders = new(StringComparer.Ordinal);
    private readonly ConditionalWeakTable<EngineObject, string> sources = new();

    internal EngineContent(ContentLibrary library, Engine engine)
    {
        Library = library;
        Engine = engine;
    }

    public ContentLibrary Library { get; }

    public Engine Engine { get; }

    /// <summary>The root of the template at <paramref name="path"/> ("prefabs/Player"): copy it with <c>Engine.Instantiate</c>.</summary>
    public GameObject GetTemplate(string path) =>
        TemplateRoot(Library.Template(path) ?? throw new ArgumentException($"no template at \"{path}\"", nameof(path)));

    /// <summary>The <typeparamref name="T"/> on the root of the template at <paramref name="path"/>.</summary>
    public T GetTemplate<T>(string path) where T : Component =>
        GetTemplate(path).GetComponent<T>() ?? throw new ArgumentException($"template \"{path}\" has no {typeof(T).Name} on its root", nameof(path));

    /// <summary>The data asset at <paramref name="path"/> ("assets/DifficultySettings"), shared by everything that refers to it.</summary>
    public T GetAsset<T>(string path) where T : DataAsset
    {
        var document = Library.AssetDocument(path) ?? throw new ArgumentException($"no data asset at \"{path}\"", nameof(path));
        return Asset(document) as T ?? throw new ArgumentException($"\"{path}\" is a {document.Type.Name}, not a {typeof(T).Name}", nameof(path));
    }

    /// <summary>
    /// Where an object (or a component's object, or an asset) built from content was authored, as a problem line
    /// starts: "levels/Level1.json: $.children[2]"; the quoted name for anything else.
    /// </summary>
    public string Describe(EngineObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        var key = obj is Component c ? TryObject(c) : obj;
        return key is not null && sources.TryGetValue(key, out var where) ? where : $"\"{obj.Name}\"";
    }

    private static EngineObject? TryObject(Component component)
    {
        try
        {
            return component.GameObject;
        }
        catch (InvalidOperationException)
        {
            return null;
        }
    }

    internal SceneManager.SceneBuilder? Resolve(string name)
    {
        if (builders.TryGetValue(name, out var builder))
        {
            return builder;
        }

        if (Library.Scene(name) is not { } scene)
        {
            return null;
        }

        builder = _ => BuildScene(scene);
        builders.Add(name, builder);
        return builder;
    }

    /// <summary>Builds the scene's roots in the active scene; call inside a build so they wake together.</summary>
    internal void BuildScene(SceneDocument scene)
    {
        var pending = new List<(object Target, FieldValue[] Fields, Dictionary<ObjectNode, GameObject> Scope)>();
        var scope = new Dictionary<ObjectNode, GameObject>();
        foreach (var root in scene.Roots)
        {
            Create(root, null, template: false, scope, pending);
        }

        Apply(pending);
    }

    internal GameObject TemplateRoot(TemplateDocument template)
    {
        if (templates.TryGetValue(template, out var built))
        {
            return built;
        }

        var pending = new List<(object Target, FieldValue[] Fields, Dictionary<ObjectNode, GameObject> Scope)>();
        built = Create(template.Root!, null, template: true, new Dictionary<ObjectNode, GameObject>(), pending);
        // Kept before its fields are set: a template may refer to itself, or to one that refers back.
        templates.Add(template, built);
        Apply(pending);
        return built;
    }

    internal DataAsset Asset(AssetDocument document)
    {
        if (assets.TryGetValue(document, out var asset))
        {
            return asset;
        }

        asset = (DataAsset)Activator.CreateInstance(document.Type, nonPublic: true)!;
        asset.Name = document.Name;
        assets.Add(document, asset);
        sources.AddOrUpdate(asset, document.File + ": $");
        foreach (var (field, value) in document.Fields)
        {
            field.SetValue(asset, value.Create(this, null));
        }

        return asset;
    }

    /// <summary>
    /// Makes a node's object, components and children; field values wait in <paramref name="pending"/> until every
    /// object of the file exists. An instance is its template's root built afresh with the instance's own keys on top;
    /// its overrides are queued after the template's own values, so they win.
    /// </summary>
    private GameObject Create(
        ObjectNode node,
        Transform? parent,
        bool template,
        Dictionary<ObjectNode, GameObject> scope,
        List<(object Target, FieldValue[] Fields, Dictionary<ObjectNode, GameObject> Scope)> pending)
    {
        GameObject obj;
        if (node.Prefab is { Root: { } prefabRoot })
        {
            obj = Create(prefabRoot, parent, template, new Dictionary<ObjectNode, GameObject>(), pending);
            if (node.Name is not null)
            {
                obj.Name = node.Name;
            }

            SetKeys(obj, node, template);
            foreach (var entry in node.Components)
            {
                var target = obj.ComponentList[entry.TargetIndex + 1];
                SetEnabled(target, entry.Enabled);
                pending.Add((target, entry.Fields, scope));
            }
        }
        else
        {
            obj = template
                ? Engine.CreateTemplate(node.Name!, parent)
                : Engine.CreateObjectInactiveAware(node.Name!, parent, node.Active ?? true);
            SetKeys(obj, node, template);
            foreach (var entry in node.Components)
            {
                var component = obj.AddComponent(entry.Type);
                SetEnabled(component, entry.Enabled);
                pending.Add((component, entry.Fields, scope));
            }
        }

        scope[node] = obj;
        sources.AddOrUpdate(obj, $"{node.File}: {node.Path}");
        foreach (var child in node.Children)
        {
            Create(child, obj.Transform, template, scope, pending);
        }

        return obj;
    }

    private static void SetKeys(GameObject obj, ObjectNode node, bool template)
    {
        if (node.Tag is not null)
        {
            obj.Tag = node.Tag;
        }

        if (node.Layer is { } layer)
        {
            obj.Layer = layer;
        }

        if (node.Position is { } position)
        {
            obj.Transform.LocalPosition = position;
        }

        if (node.Rotation is { } rotation)
        {
            obj.Transform.LocalRotation = rotation;
        }

        if (node.Scale is { } scale)
        {
            obj.Transform.LocalScale = scale;
        }

        if (node.Active is { } active)
        {
            // Nothing of a scene being built has woken yet, so the flag alone decides what wakes.
            if (template)
            {
                obj.SetActive(active);
            }
            else
            {
                obj.SetActiveSilently(active);
            }
        }
    }

    private static void SetEnabled(Component component, bool? enabled)
    {
        if (enabled is { } value && component is Behaviour behaviour)
        {
            behaviour.SetEnabledSilently(value);
        }
    }

    private void Apply(List<(object Target, FieldValue[] Fields, Dictionary<ObjectNode, GameObject> Scope)> pending)
    {
        foreach (var (target, fields, scope) in pending)
        {
            foreach (var (field, value) in fields)
            {
                field.SetValue(target, value.Create(this, scope));
            }
        }
    }
}
