using System.Numerics;
using Skyrail.Platform.Content;
using Skyrail.Platform.Physics;
using Skyrail.Platform.Rendering;
using Skyrail.Platform.Scene;

namespace Skyrail.Platform.Destruction;

/// <summary>
/// Every authored <see cref="Destructible"/> has something to break into: a grid split a box (a box collider or a
/// renderer with a size on all three axes), a pieces split at least one active child.
/// </summary>
internal sealed class DestructibleContentRule : IContentRule
{
    public IEnumerable<string> Check(ContentCheck check)
    {
        ArgumentNullException.ThrowIfNull(check);
        var problems = new List<string>();
        foreach (var (root, content) in check.Roots())
        {
            Visit(root, content, problems);
        }

        // An instance repeats what its template says; one line each is enough.
        return problems.Distinct(StringComparer.Ordinal).ToArray();
    }

    private static void Visit(GameObject obj, EngineContent content, List<string> problems)
    {
        if (obj.GetComponent<Destructible>() is { } destructible && Problem(destructible) is { } problem)
        {
            problems.Add($"{content.Describe(obj)}: {problem}");
        }

        for (var i = 0; i < obj.Transform.ChildCount; i++)
        {
            Visit(obj.Transform.GetChild(i).GameObject, content, problems);
        }
    }

    private static string? Problem(Destructible destructible)
    {
        var obj = destructible.GameObject;
        if (destructible.Split == DestructionSplit.Pieces)
        {
            for (var i = 0; i < obj.Transform.ChildCount; i++)
            {
                if (obj.Transform.GetChild(i).GameObject.ActiveSelf)
                {
                    return null;
                }
            }

            return "its Destructible breaks into Pieces, but the object has no active child to break into";
        }

        var size = obj.GetComponent<BoxCollider>() is { } box ? box.Size
            : obj.GetComponent<MeshRenderer>() is { } renderer ? renderer.Size
            : (Vector3?)null;
        return size switch
        {
            null => "its Destructible cuts a Grid, but the object has neither a BoxCollider nor a MeshRenderer whose box it could cut",
            { X: > 0, Y: > 0, Z: > 0 } => null,
            _ => $"its Destructible cuts a Grid, but the box it would cut is flat (size {size.Value.X} × {size.Value.Y} × {size.Value.Z})",
        };
    }
}
