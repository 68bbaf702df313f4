namespace Skyrail.Platform.Content;

/// <summary>Paths written in content: relative to the content root, "/" between folders, no extension, never leaving it.</summary>
internal static class ContentPaths
{
    /// <summary>Why <paramref name="path"/> cannot name anything in content, or null when it is well formed.</summary>
    public static string? Problem(string path)
    {
        if (path.Length == 0)
        {
            return "an empty path";
        }

        if (path.Contains('\\', StringComparison.Ordinal))
        {
            return $"path {JsonText.Quote(path)} leaves content/: write \"/\" between folders, never \"\\\"";
        }

        if (path[0] == '/' || path.Contains(':', StringComparison.Ordinal) || Path.IsPathRooted(path))
        {
            return $"path {JsonText.Quote(path)} leaves content/: it must be relative to content/";
        }

        foreach (var segment in path.Split('/'))
        {
            if (segment == "..")
            {
                return $"path {JsonText.Quote(path)} leaves content/: \"..\" is not allowed";
            }

            if (segment.Length == 0 || segment == ".")
            {
                return $"path {JsonText.Quote(path)} has an empty or \".\" folder";
            }
        }

        return null;
    }
}
