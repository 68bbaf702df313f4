/*
 * Builds the object tree of a file and the shell of each data asset from parsed JSON. ReadNode
 * calls itself for children and ReadComponent for components, while one ids dictionary and one
 * instances list are passed down the whole tree. Bad content adds to problems and reading goes on,
 * so one run reports as much as it can. Component and asset fields are not read here: their JSON
 * is kept for ReadAllFields. Tags and layers are checked against project, so ReadProject has to
 * run first.
 */
using System.Numerics;
using System.Text.Json;

namespace Skyrail.Platform.Content;

/// <summary>Nodes: the object trees of templates and scenes (ids, tags, layers, components) and the data assets.</summary>
internal sealed partial class ContentReader
{
    /// <summary>
    /// Returns null only when the value is not an object. Any other bad value is reported and its
    /// property left unset, and Broken is set where the template or the component list can't be
    /// relied on.
    /// </summary>
    private ObjectNode? ReadNode(JsonElement e, string file, string path, Dictionary<string, ObjectNode> ids, List<ObjectNode> instances)
    {
        if (e.ValueKind != JsonValueKind.Object)
        {
            problems.Add(file, path, $"expected an object, found {JsonText.Describe(e)}");
            return null;
        }

        // Element points into a JsonDocument that Parse keeps in documents, so that document must
        // stay undisposed until ReadAllFields has run.
        var node = new ObjectNode(file, path) { Element = e };
        var properties = JsonText.Properties(e, file, path, problems);
        // No ids are given because the file's dictionary is still being filled; ReadAllFields
        // passes the complete one.
        var scope = new ReadScope(file, null);
        foreach (var property in properties)
        {
            var at = JsonText.Key(path, property.Name);
            var value = property.Value;
            switch (property.Name)
            {
                case "prefab":
                    node.PrefabPath = value.ValueKind == JsonValueKind.String ? value.GetString()! : string.Empty;
                    // ContentPaths.Problem would let a leading "@" through, so it is refused here.
                    // PrefabPath is set even when wrong, but Broken keeps LinkInstances from
                    // looking it up.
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
                        problems.Add(file, at, $"duplicate id {JsonText.Quote(value.GetString()!)} (first at {JsonText.Key(first.Path, "id")})");
                    }
                    else
                    {
                        node.Id = value.GetString();
                        // The first node read with an id keeps it. A later duplicate is reported
                        // and its Id stays null, but the node itself is kept and not Broken.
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
                    // Null when the value could not be read or its Constant is not a bool, the
                    // same as when the key is absent. The three transform keys below work alike.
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
                    // The axis nearest 0 decides and its sign is ignored, so mirrored scales are
                    // allowed: (-2, 3, 0.5) is judged by 0.5.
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
                        // The counter also moves past items that fail, so paths in messages keep
                        // matching positions in the file.
                        if (ReadComponent(item, file, JsonText.Index(at, c++)) is { } component)
                        {
                            node.Components.Add(component);
                        }
                        else
                        {
                            // Overrides are matched by counting components of a type, so a missing
                            // one makes the counts unreliable; Broken tells MatchOverrides not to
                            // complain.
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
                        // A child that is not an object is reported and dropped, and the parent is
                        // not marked Broken for it.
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

        // Added after the children are read, so nested instances stand before the one that holds
        // them. An instance may go without a name; for other nodes only an absent key is reported
        // here, since a name of the wrong kind already was.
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

    /// <summary>
    /// Without project settings any string is accepted, so a bad project.json does not raise a
    /// further problem at every tag.
    /// </summary>
    private string? ReadTag(JsonElement value, string file, string path)
    {
        if (value.ValueKind != JsonValueKind.String)
        {
            problems.Add(file, path, $"expected a tag, found {JsonText.Describe(value)}");
            return null;
        }

        var tag = value.GetString()!;
        if (project is not null && !project.HasTag(tag))
        {
            // At most 12 tags are spelled out: with 15 in the project, the message ends in "and 3
            // more".
            var listed = string.Join(", ", project.Tags.Take(12)) + (project.Tags.Count > 12 ? $" and {project.Tags.Count - 12} more" : string.Empty);
            problems.Add(file, path, $"unknown tag {JsonText.Quote(tag)}: project.json lists {listed}");
            return null;
        }

        return tag;
    }

    /// <summary>
    /// A whole number from 0 to 31 is taken as it is, whether or not the project names that layer.
    /// 32, -1 and 3.5 all fall through to the last message.
    /// </summary>
    private int? ReadLayer(JsonElement value, string file, string path)
    {
        if (value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var index) && index is >= 0 and < 32)
        {
            return index;
        }

        if (value.ValueKind == JsonValueKind.String)
        {
            var name = value.GetString()!;
            // Without project settings every name becomes layer 0, with no problem added; a
            // negative index means the project does not know the name.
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

    /// <summary>
    /// Finds only the class. The element and the key that named it go into the ComponentNode for
    /// ReadAllFields; null means a problem was added.
    /// </summary>
    private ComponentNode? ReadComponent(JsonElement e, string file, string path)
    {
        if (e.ValueKind != JsonValueKind.Object)
        {
            problems.Add(file, path, $"expected a component object, found {JsonText.Describe(e)}");
            return null;
        }

        // "$type" wins when both keys are present. Only the key used is skipped later, so a "type"
        // beside it is read as an ordinary field.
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

        // The asset lookup only picks the clearer message; the component is refused either way.
        problems.Add(file, at, registry.TryGetAssetType(name, out _)
            ? $"{name} is a data asset class, not a component; data assets are files under assets/"
            : $"unknown component type {JsonText.Quote(name)}");
        return null;
    }

    /// <summary>
    /// The asset counterpart of ReadComponent. Here path is the asset's own content path, not a
    /// place in the JSON, so problems are reported at "$", the root of the file.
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
        // A null name means the type is not a string, which the message below tells apart from an
        // unknown class.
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
}
