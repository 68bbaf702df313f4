using Skyrail.Platform.Scene;

namespace Skyrail.Game.Enemies;

public static partial class EnemyContentRules
{
    /// <summary>
    /// Checks the pieces of the modules of <paramref name="template"/> (inactive objects too): a module lists each
    /// piece once (its hit points are shared out per entry), and no piece is its own child, directly or through
    /// others (a piece breaking away takes its children with it, so a loop would never end). A problem already
    /// listed (a template met again inside another) is not listed twice.
    /// </summary>
    public static void CheckModulePieces(GameObject template, Func<EngineObject, string> describe, List<string> problems)
    {
        ArgumentNullException.ThrowIfNull(template);
        ArgumentNullException.ThrowIfNull(describe);
        ArgumentNullException.ThrowIfNull(problems);
        var found = new List<string>();
        var modules = new List<EnemyMod>();
        template.GetComponentsInChildren(modules, includeInactive: true);
        foreach (var module in modules)
        {
            var parts = module.objectParts ?? new List<ObjectPart>();
            if (!module.IsSkeletonAuthored && parts.Count == 0)
            {
                // Shots reach a module only through its pieces' colliders: with none, its unit can never be brought down.
                found.Add($"{describe(module)} {nameof(EnemyMod)} \"{module.Name}\": objectParts is empty; a module that is no skeleton lists at least one piece, or no shot could ever end it");
            }

            var listed = new HashSet<ObjectPart>(ReferenceEqualityComparer.Instance);
            for (var i = 0; i < parts.Count; i++)
            {
                if (parts[i].IsPresent() && !listed.Add(parts[i]))
                {
                    found.Add($"{describe(module)} {nameof(EnemyMod)} \"{module.Name}\": objectParts[{i}] \"{parts[i].Name}\" is listed twice; a piece is listed once, or the module's hit points would not be shared out right");
                }
            }
        }

        var pieces = new List<ObjectPart>();
        template.GetComponentsInChildren(pieces, includeInactive: true);
        var state = new Dictionary<ObjectPart, bool>(ReferenceEqualityComparer.Instance);
        var chain = new List<ObjectPart>();

        // True while on the chain being followed, false once all below it were followed.
        void Follow(ObjectPart piece)
        {
            state[piece] = true;
            chain.Add(piece);
            var children = piece.AuthoredChildParts ?? Array.Empty<ObjectPart>();
            for (var i = 0; i < children.Count; i++)
            {
                var child = children[i];
                if (child.IsAbsent())
                {
                    continue;
                }

                if (!state.TryGetValue(child, out var onChain))
                {
                    Follow(child);
                }
                else if (onChain)
                {
                    var loop = chain.Skip(chain.IndexOf(child)).Append(child).Select(p => $"\"{p.Name}\"");
                    found.Add(ReferenceEquals(child, piece)
                        ? $"{describe(piece)} {nameof(ObjectPart)} \"{piece.Name}\": childPart[{i}] is the piece itself; a piece cannot be its own child"
                        : $"{describe(piece)} {nameof(ObjectPart)} \"{piece.Name}\": childPart[{i}] \"{child.Name}\" makes a loop ({string.Join(" → ", loop)}); a piece cannot be its own child");
                }
            }

            chain.RemoveAt(chain.Count - 1);
            state[piece] = false;
        }

        foreach (var piece in pieces)
        {
            if (!state.ContainsKey(piece))
            {
                Follow(piece);
            }
        }

        ContentProblems.AddNew(found, problems);
    }
}
