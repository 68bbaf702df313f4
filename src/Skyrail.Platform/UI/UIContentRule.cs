using Skyrail.Platform.Content;
using Skyrail.Platform.Scene;

namespace Skyrail.Platform.UI;

/// <summary>
/// Every authored button calls something that exists (its behaviour on its bound object, and a parameterless
/// handler of that behaviour), and every sprite and font names a file of its kind inside the content folder.
/// </summary>
internal sealed class UIContentRule : IContentRule
{
    private static readonly byte[] PngSignature = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    public IEnumerable<string> Check(ContentCheck check)
    {
        ArgumentNullException.ThrowIfNull(check);
        var problems = new List<string>();
        foreach (var path in check.Library.AssetPaths)
        {
            var asset = check.Content.GetAsset<DataAsset>(path);
            var problem = asset switch
            {
                Sprite sprite => FileProblem(check.Library.Root, sprite.File, "a PNG picture", IsPng),
                UIFont font => FileProblem(check.Library.Root, font.File, "a TrueType or OpenType font", IsFont),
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

    private static string? FileProblem(string root, string file, string kind, Func<byte[], bool> isKind)
    {
        if (string.IsNullOrEmpty(file))
        {
            return $"no file named; expected {kind} under the content folder";
        }

        var full = Path.GetFullPath(Path.Combine(root, file));
        var rootFull = Path.GetFullPath(root);
        if (Path.IsPathRooted(file) || !full.StartsWith(rootFull.TrimEnd(Path.DirectorySeparatorChar) + Path.DirectorySeparatorChar, StringComparison.Ordinal))
        {
            return $"\"{file}\" is outside the content folder";
        }

        if (!File.Exists(full))
        {
            return $"no file \"{file}\" in the content folder";
        }

        var head = new byte[8];
        int read;
        using (var stream = File.OpenRead(full))
        {
            read = stream.ReadAtLeast(head, head.Length, throwOnEndOfStream: false);
        }

        return read == head.Length && isKind(head) ? null : $"\"{file}\" is not {kind}";
    }

    private static bool IsPng(byte[] head) => head.AsSpan().SequenceEqual(PngSignature);

    // TrueType starts with 0x00010000 or "true", OpenType with "OTTO".
    private static bool IsFont(byte[] head) =>
        (head[0] == 0 && head[1] == 1 && head[2] == 0 && head[3] == 0)
        || (head[0] == 't' && head[1] == 'r' && head[2] == 'u' && head[3] == 'e')
        || (head[0] == 'O' && head[1] == 'T' && head[2] == 'T' && head[3] == 'O');
}
