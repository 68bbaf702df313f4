/*
 * Reads project.json into the settings that ReadTag and ReadLayer check content against.
 * ReadProject parses the file, takes its three keys and uses StringList for the two lists.
 * Settings are created only when all three values are good; otherwise project is left unset, and
 * tags and layer names elsewhere are accepted unchecked. Every way to fail adds a problem, except
 * a refused file or a failed Parse, where it just returns.
 */
using System.Text.Json;

namespace Skyrail.Platform.Content;

/// <summary>The project file: layers, tags and the first scene.</summary>
internal sealed partial class ContentReader
{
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
                    // Layers are told apart by position, so an empty name can hold a place: in
                    // ["Ground", "", "Walls"], "Walls" is at 2. The limit of 32 matches the
                    // numbers 0 to 31 that ReadLayer accepts.
                    layers = StringList(property.Value, file, at, allowEmpty: true, max: 32);
                    break;
                case "tags":
                    tags = StringList(property.Value, file, at, allowEmpty: false, max: int.MaxValue);
                    break;
                case "firstScene":
                    // Only a non-empty string is asked for; whether such a scene exists is not
                    // checked here.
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

        // A value can be null because its key is absent or because it was bad. With "tags": 5,
        // StringList has already reported it and the key is present, so nothing is added here.
        foreach (var (key, value) in new[] { ("layers", (object?)layers), ("tags", tags), ("firstScene", firstScene) })
        {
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
    /// Returns the names in file order, or null if anything in the list was wrong; a partly good
    /// list is never returned, as dropping an item would shift the positions after it.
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
        // One bad item spoils the result, but the loop runs on so that every bad item is reported.
        var ok = true;
        var i = 0;
        foreach (var item in e.EnumerateArray())
        {
            var at = JsonText.Index(path, i++);
            var name = item.ValueKind == JsonValueKind.String ? item.GetString()! : null;
            // Where empty names are allowed they also skip the duplicate check below, so several
            // may appear. Names are compared by exact case: "Enemy" and "enemy" are two names.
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
}
