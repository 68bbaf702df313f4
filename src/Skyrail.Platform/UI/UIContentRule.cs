using Skyrail.Platform.Content;
using Skyrail.Platform.Scene;

namespace Skyrail.Platform.UI;

/// <summary>
/// Every authored button calls something that exists (its behaviour on its bound object, and a parameterless
/// handler of that behaviour), and every sprite and font names a file of its kind inside the content folder that decodes whole.
/// </summary>
internal sealed class UIContentRule : IContentRule
{
    public IEnumerable<string> Check(ContentCheck check)
    {
        ArgumentNullException.ThrowIfNull(check);
        var problems = new List<string>();
        foreach (var path in check.Library.AssetPaths)
        {
            var asset = check.Content.GetAsset<DataAsset>(path);
            var problem = asset switch
            {
                Sprite sprite => FileProblem(check.Library.Root, sprite.File, UIAssetFiles.Picture, b => PngFile.Problem(b)),
                UIFont font => FileProblem(check.Library.Root, font.File, UIAssetFiles.Font, b => FontFile.Problem(b)),
                _ => null,
            };
            if (problem is not null)
            {
                problems.Add($"{check.Content.Describe(asset)}.file: {problem}");
            }
        }

        foreach (var (root, content) in check.Roots())
        {
            Visit(root, content, problems);
        }

        // An instance repeats what its template says; one line each is enough.
        return problems.Distinct(StringComparer.Ordinal).ToArray();
    }

    private static void Visit(GameObject obj, EngineContent content, List<string> problems)
    {
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Button button && ButtonHandler.Resolve(button, out var problem, out var key) is null)
            {
                // The object's own transform is not listed in content, so content counts components from the next one.
                problems.Add($"{content.Describe(obj)}.components[{i - 1}].{key}: {problem}");
            }
        }

        for (var i = 0; i < obj.Transform.ChildCount; i++)
        {
            Visit(obj.Transform.GetChild(i).GameObject, content, problems);
        }
    }

    private static string? FileProblem(string root, string file, string kind, Func<byte[], string?> decode) =>
        UIAssetFiles.Read(root, file, kind, decode, out _);
}
