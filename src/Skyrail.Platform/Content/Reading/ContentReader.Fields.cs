/*
 * Turns the JSON still held by components and data assets into field values through
 * values.ReadFields. Nodes are read with the ids of their own file in scope, assets with none.
 * Each Element is cleared once read, so the pass can run only once, after every other use of that
 * JSON.
 */
using Skyrail.Platform.Scene;

namespace Skyrail.Platform.Content;

/// <summary>Fields: every field value, read last because references need every file, node and component read.</summary>
internal sealed partial class ContentReader
{
    private void ReadAllFields()
    {
        foreach (var node in AllNodes())
        {
            var scope = new ReadScope(node.File, idsByFile[node.File]);
            foreach (var component in node.Components)
            {
                var skip = new HashSet<string>(StringComparer.Ordinal) { component.TypeKey };
                var fields = registry.FieldsOf(component.Type).ByName;
                // A Behaviour whose class has no "enabled" field of its own takes the key as its
                // on/off state; adding it to skip keeps ReadFields from meeting it again.
                if (typeof(Behaviour).IsAssignableFrom(component.Type) && !fields.ContainsKey("enabled")
                    && component.Element.TryGetProperty("enabled", out var enabled))
                {
                    skip.Add("enabled");
                    component.Enabled = values.Read(enabled, typeof(bool), JsonText.Key(component.Path, "enabled"), scope)?.Constant as bool?;
                }

                component.Fields = values.ReadFields(component.Element, component.Type, component.Path, scope, skip) ?? Array.Empty<FieldValue>();
                component.Element = default;
            }

            node.Element = default;
        }

        foreach (var asset in assets.Values)
        {
            var skip = new HashSet<string>(StringComparer.Ordinal) { asset.TypeKey };
            asset.Fields = values.ReadFields(asset.Element, asset.Type, "$", new ReadScope(asset.File, null), skip) ?? Array.Empty<FieldValue>();
            asset.Element = default;
        }
    }
}
