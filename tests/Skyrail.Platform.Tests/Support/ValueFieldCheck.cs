/*
 * Finds value fields that instantiating a template copies wrongly, for whatever component type it
 * is given. Reflection lists the fields, each is set to a non-default value on a template's
 * component, and the instantiated copy is compared field by field. The cloner's own plan decides
 * which value is right: a planned field must carry the template's value, another must hold what a
 * newly constructed component has.
 */
using System.Numerics;
using System.Reflection;
using Skyrail.Platform.Loop;
using Skyrail.Platform.Rendering;
using Skyrail.Platform.Scene;

namespace Skyrail.Platform.Tests.Support;

/// <summary>
/// Copies a template component whose every value field was set to a value of its own (none its default) and reports
/// each value field the copy got wrong: an authored one not taken over, or a run-time one taken over.
/// </summary>
internal static class ValueFieldCheck
{
    public static List<string> Problems(Type type)
    {
        var engine = new Engine(new EngineOptions());
        try
        {
            var template = engine.CreateTemplate("Template");
            template.SetActive(false);
            var source = template.AddComponent(type);
            // An untouched instance supplies the defaults, both to choose values that differ from
            // them and to know what an uncopied field should hold.
            var fresh = (Component)Activator.CreateInstance(type, nonPublic: true)!;
            var fields = ValueFields(type);
            // The counter gives numeric fields different values, so a copy that mixes up two
            // floats shows: the fields at 0 and 1 get 1.25 and 2.25.
            var k = 0;
            foreach (var field in fields)
            {
                field.SetValue(source, Distinct(field.FieldType, field.GetValue(fresh), k++));
            }

            var copy = engine.Instantiate(template).GetComponent(type)!;
            var copied = TemplateCloner.PlanFor(type).ToHashSet();
            var problems = new List<string>();
            foreach (var field in fields)
            {
                var expected = copied.Contains(field) ? field.GetValue(source) : field.GetValue(fresh);
                if (!Equals(expected, field.GetValue(copy)))
                {
                    problems.Add($"{field.DeclaringType!.Name}.{field.Name}: {(copied.Contains(field) ? "authored, not taken over" : "run-time, taken over")}");
                }
            }

            return problems;
        }
        finally
        {
            engine.Physics.Dispose();
        }
    }

    /// <summary>The writable value fields of <paramref name="type"/> and its classes down to the engine's bases.</summary>
    public static List<FieldInfo> ValueFields(Type type)
    {
        var fields = new List<FieldInfo>();
        // Each level is read with DeclaredOnly because reflection on a derived type omits the
        // private fields of its bases, and without the flag inherited public ones would be listed
        // twice.
        for (var t = type; t is not null && t != typeof(Component) && t != typeof(Behaviour) && t != typeof(object); t = t.BaseType)
        {
            fields.AddRange(t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
                .Where(f => !f.IsInitOnly && ValueCopies.IsPlain(f.FieldType)));
        }

        return fields;
    }

    /// <summary>
    /// Bools and enums only differ from the current value, so two such fields may share one; an
    /// unlisted type throws rather than go untested.
    /// </summary>
    private static object Distinct(Type type, object? current, int k)
    {
        object made = type switch
        {
            _ when type == typeof(float) => 1.25f + k,
            _ when type == typeof(int) => 3 + k,
            _ when type == typeof(long) => 3L + k,
            _ when type == typeof(bool) => !(bool)current!,
            _ when type == typeof(Vector3) => new Vector3(k + 0.25f, k + 0.5f, k + 0.75f),
            _ when type == typeof(Vector2) => new Vector2(k + 0.25f, k + 0.5f),
            _ when type == typeof(Quaternion) => Quaternion.CreateFromYawPitchRoll(0.1f * (k + 1), 0.2f, 0.3f),
            _ when type == typeof(Color) => new Color(0.125f, 0.25f, 0.375f, 1f / (k + 2)),
            _ when type.IsEnum => Enum.GetValues(type).Cast<object>().FirstOrDefault(v => !v.Equals(current))
                ?? throw new InvalidOperationException($"{type.Name} has one value"),
            _ => throw new InvalidOperationException($"no distinct value for a field of {type.Name}: add one here"),
        };
        // A value equal to the default would make a copied and an uncopied field look alike. A
        // float that defaults to 1.25 and comes first would stop here.
        if (Equals(made, current))
        {
            throw new InvalidOperationException($"the distinct value for {type.Name} is its default");
        }

        return made;
    }
}
