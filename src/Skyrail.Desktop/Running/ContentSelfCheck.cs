/*
 * Judges copies by text: each object tree is flattened into one string, and a source and its copy
 * match when their strings are equal. Two passes share one inactive holder object and one set of
 * component types; the template pass fills the set and the bare-object pass reads it, so the
 * templates must come first. Object references are written as places relative to the tree being
 * described, which lets two separate trees give identical text.
 */
using System.Collections;
using System.Globalization;
using Skyrail.Game;
using Skyrail.Platform.Content;
using Skyrail.Platform.Loop;
using Skyrail.Platform.Scene;

namespace Skyrail.Desktop;

/// <summary>
/// A check of the engine's reflection in the build at hand, run with <c>SKYRAIL_SELF_CHECK=1</c> (or the content
/// folder): reads all content, copies every template under an inactive parent (so nothing wakes) and compares every
/// content field of every component with its copy's, then does the same for each registered component type on a
/// bare object. One line per template and per type, with a fingerprint of the values read, so the JIT build's and a
/// published build's outputs can be compared line for line. Exit 0 when every copy matched, 1 otherwise.
/// </summary>
internal static class ContentSelfCheck
{
    public const string Variable = "SKYRAIL_SELF_CHECK";

    public static int Run(string contentRoot, TextWriter output)
    {
        var registry = new ComponentRegistry();
        GameTypes.Register(registry);
        var library = ContentLibrary.Load(contentRoot, registry);
        var engine = new Engine(new EngineOptions { LayerNames = library.Project.Layers, Tags = library.Project.Tags });
        var content = library.Attach(engine);
        var holder = engine.CreateObject("SelfCheck");
        // Must come before the first copy is made, since the copies and the bare objects are all
        // parented here.
        holder.SetActive(false);
        var failed = 0;
        var seen = new HashSet<Type>();
        // Ordinal order does not depend on culture or on how the library lists its paths, so
        // outputs of two builds line up.
        foreach (var path in library.TemplatePaths.Order(StringComparer.Ordinal))
        {
            var template = content.GetTemplate(path);
            failed += Compare(path, template, engine.Instantiate(template, holder.Transform), registry, seen, output);
        }

        foreach (var name in registry.ComponentTypes.Select(t => t.Name).Order(StringComparer.Ordinal))
        {
            failed += CompareBare(name, engine, holder, registry, seen, output);
        }

        output.WriteLine(failed == 0 ? "self-check: every copy matched" : $"self-check: {failed} copies differ");
        return failed == 0 ? 0 : 1;
    }

    /// <summary>A bare object with one component of the type, as its constructor leaves it, and its copy.</summary>
    private static int CompareBare(string name, Engine engine, GameObject holder, ComponentRegistry registry, HashSet<Type> seen, TextWriter output)
    {
        // A name the registry cannot resolve adds one to the failure total and writes no line of
        // its own.
        if (registry.FindComponentType(name) is not { } type)
        {
            return 1;
        }

        var bare = engine.CreateObject(name, holder.Transform);
        bare.AddComponent(type);
        var label = $"{name} ({registry.GetFields(type).Count} fields, in templates: {seen.Contains(type)})";
        // Passing null for the set keeps it to types met in templates, which is what the label
        // reports.
        return Compare(label, bare, engine.Instantiate(bare, holder.Transform), registry, null, output);
    }

    /// <summary>
    /// The length and fingerprint printed are the source's, even when the copy differs.
    /// </summary>
    private static int Compare(string label, GameObject source, GameObject copy, ComponentRegistry registry, HashSet<Type>? seen, TextWriter output)
    {
        var a = Describe(source, registry, seen);
        // Described against its own root: a copied field still pointing into the source tree reads
        // "outside:" here but "~/" in the source's text, and so shows as a difference.
        var b = Describe(copy, registry, null);
        var same = a == b;
        output.WriteLine($"{label}: {(same ? "ok" : "DIFFERS")} {a.Length} {Fingerprint(a)}");
        return same ? 0 : 1;
    }

    private static string Describe(GameObject root, ComponentRegistry registry, HashSet<Type>? seen)
    {
        var text = new System.Text.StringBuilder();
        Describe(root, root, registry, seen, text);
        return text.ToString();
    }

    /// <summary>
    /// Walks depth first; root stays fixed as the base for references while obj moves down, and the
    /// parentheses keep the nesting in the text.
    /// </summary>
    private static void Describe(GameObject root, GameObject obj, ComponentRegistry registry, HashSet<Type>? seen, System.Text.StringBuilder text)
    {
        text.Append('(').Append(obj.Name).Append(' ').Append(obj.Tag).Append(' ').Append(obj.Layer).Append(' ').Append(obj.ActiveSelf)
            .Append(' ').Append(obj.Transform.LocalPosition).Append(obj.Transform.LocalRotation).Append(obj.Transform.LocalScale);
        foreach (var component in obj.Components)
        {
            // The transform's pose is already written above and its children are walked below.
            if (component is Transform)
            {
                continue;
            }

            var type = component.GetType();
            seen?.Add(type);
            text.Append(" {").Append(type.Name);
            foreach (var field in registry.GetFields(type))
            {
                text.Append(' ').Append(field.Name).Append('=');
                Value(root, field.Field.GetValue(component), registry, text);
            }

            text.Append('}');
        }

        for (var i = 0; i < obj.Transform.ChildCount; i++)
        {
            Describe(root, obj.Transform.GetChild(i).GameObject, registry, seen, text);
        }

        text.Append(')');
    }

    private static void Value(GameObject root, object? value, ComponentRegistry registry, System.Text.StringBuilder text)
    {
        switch (value)
        {
            case null:
                text.Append("null");
                return;
            case GameObject g:
                text.Append(Where(root, g));
                return;
            case Component c:
                text.Append(c.GetType().Name).Append('@').Append(Where(root, c.GameObject));
                return;
            // Other engine objects are named by type and name, not followed into their fields.
            case EngineObject e:
                text.Append(e.GetType().Name).Append(':').Append(e.Name);
                return;
            // Has to precede the IEnumerable case: a string is a sequence of characters, and "ab"
            // would come out as [a,b,].
            case string s:
                text.Append('"').Append(s).Append('"');
                return;
            // The invariant culture keeps 0.5 from becoming 0,5 on some machines. The guard leaves
            // formattable structs to the cases below.
            case IFormattable f when value.GetType().IsPrimitive || value is Enum || value is decimal:
                text.Append(f.ToString(null, CultureInfo.InvariantCulture));
                return;
            case IEnumerable items:
                text.Append('[');
                foreach (var item in items)
                {
                    Value(root, item, registry, text);
                    text.Append(',');
                }

                text.Append(']');
                return;
        }

        // Registered value types are expanded field by field, recursively, so a nested difference
        // shows in the text.
        if (ComponentRegistry.IsRegisteredValue(value.GetType()))
        {
            text.Append('{');
            foreach (var field in registry.GetFields(value.GetType()))
            {
                text.Append(field.Name).Append('=');
                Value(root, field.Field.GetValue(value), registry, text);
                text.Append(' ');
            }

            text.Append('}');
            return;
        }

        // A bool ends here, being primitive but not IFormattable, and reads True or False.
        text.Append(Convert.ToString(value, CultureInfo.InvariantCulture));
    }

    /// <summary>An object inside the copied tree by its place in it; one outside by name.</summary>
    private static string Where(GameObject root, GameObject obj)
    {
        var path = new List<string>();
        for (var t = obj.Transform; t is not null; t = t.Parent)
        {
            // Tested before a step is added, so the root itself is just "~/" and its own name
            // stays out. Lamp, third child of Body, the root's first child, gives
            // "~/Body#0/Lamp#2" once the steps are reversed.
            if (t.GameObject == root)
            {
                path.Reverse();
                return "~/" + string.Join('/', path);
            }

            var index = 0;
            // The sibling index tells apart children with the same name; an object with no parent
            // keeps 0.
            while (t.Parent is { } parent && parent.GetChild(index) != t)
            {
                index++;
            }

            path.Add(t.GameObject.Name + "#" + index);
        }

        return "outside:" + obj.Name;
    }

    /// <summary>
    /// 64-bit FNV-1a taken over UTF-16 characters instead of bytes. Unlike string.GetHashCode,
    /// which .NET seeds per process, it gives the same value in every run. The multiplication
    /// relies on wrapping at 64 bits.
    /// </summary>
    private static string Fingerprint(string text)
    {
        var hash = 14695981039346656037UL;
        foreach (var c in text)
        {
            hash = (hash ^ c) * 1099511628211UL;
        }

        return hash.ToString("x16", CultureInfo.InvariantCulture);
    }
}
