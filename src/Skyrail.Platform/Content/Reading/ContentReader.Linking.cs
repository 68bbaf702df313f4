
/*
 * Joins instances to the templates they name and works out which component each override entry
 * changes. LinkInstances sets Prefab by path, then BreakCycles clears the links that close a loop;
 * only after that is ComponentTypesOf, which follows Prefab from template to template, sure to
 * end. MatchOverrides reads the types ComponentTypesOf has stored, so it comes last. An instance
 * without a usable template is marked Broken.
 */
namespace Skyrail.Platform.Content;

/// <summary>Linking: instances to their templates, template cycles broken, the component classes each node ends up with and the overrides matched to them.</summary>
internal sealed partial class ContentReader
{
    private IEnumerable<ObjectNode> AllInstances() =>
        templates.Values.SelectMany(t => t.Instances).Concat(scenes.Values.SelectMany(s => s.Instances));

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
                // Children are pushed last to first so they pop in file order: for [a, b], a comes
                // out, then everything below a, then b.
                for (var i = node.Children.Count - 1; i >= 0; i--)
                {
                    stack.Push(node.Children[i]);
                }
            }
        }
    }

    private void LinkInstances()
    {
        foreach (var node in AllInstances())
        {
            // Its problem was added when the node was read. Prefab stays null, so ComponentTypesOf
            // gives null for it too.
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
        // Absent or 0 is unvisited, 1 is on the current stack, 2 is finished. Meeting a 1 is a
        // loop: if A holds B and B holds A, visiting A then B finds A at 1, reports "A → B → A"
        // and cuts the link in B.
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

        // Path order decides which link of a loop is cut and reported, whatever order the
        // dictionary gives.
        foreach (var template in templates.Values.OrderBy(t => t.Path, StringComparer.Ordinal))
        {
            if (state.GetValueOrDefault(template) == 0)
            {
                Visit(template);
            }
        }
    }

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

        // A template's root may itself be an instance, so this recurses down to a root with its
        // own components. A failure leaves ComponentTypes null, and MatchOverrides skips such
        // nodes.
        if (node.Prefab?.Root is not { } templateRoot || ComponentTypesOf(templateRoot) is not { } types)
        {
            node.Broken = true;
            return null;
        }

        // The list may lack components that could not be read, so the instance inherits the mark.
        node.Broken |= templateRoot.Broken;
        return node.ComponentTypes = types;
    }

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
                // The nth entry of a type overrides the nth component of exactly that type. With
                // types [A, B, A], the second A entry starts with k = 1, counts down to 0 at index
                // 0 and matches at index 2.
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
                    // A Broken instance never gets here: its type list may have gaps, and the
                    // complaint could be false.
                    var count = types.Count(t => t == entry.Type);
                    problems.Add(node.File, entry.Path, count == 0
                        ? $"{node.PrefabPath} has no {entry.Type.Name} component on its root to override"
                        : $"{node.PrefabPath} has only {count} {entry.Type.Name} component(s) on its root to override");
                }
            }
        }
    }
}
