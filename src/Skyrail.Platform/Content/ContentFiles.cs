namespace Skyrail.Platform.Content;

/// <summary>
/// The files of a content root on disk. A symbolic link is followed only while it stays inside the root: one that
/// leads out of it is refused like a path with "..", one that cannot be followed is reported, and a linked folder
/// is listed once however many links lead to it.
/// </summary>
internal sealed class ContentFiles
{
    private static readonly EnumerationOptions OneLevel = new()
    {
        RecurseSubdirectories = false, MatchCasing = MatchCasing.CaseSensitive, IgnoreInaccessible = false,
    };

    private readonly string root;
    private readonly string realRoot;
    private readonly ProblemList problems;

    public ContentFiles(string root, ProblemList problems)
    {
        this.root = root;
        this.problems = problems;
        realRoot = RealPath(root) ?? root;
    }

    /// <summary>
    /// The .json files under <paramref name="folder"/> of the root, as "folder/a/b.json" in ordinal order; links
    /// that leave the root are reported and left out.
    /// </summary>
    public IReadOnlyList<string> Json(string folder)
    {
        var found = new List<string>();
        var dir = Path.Combine(root, folder);
        if (Directory.Exists(dir) && Stays(folder + "/", dir) is { } real)
        {
            try
            {
                Walk(dir, real, folder, found, new HashSet<string>(StringComparer.Ordinal) { real });
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                problems.Add(folder + "/", null, $"cannot be listed: {e.Message}");
            }
        }

        found.Sort(StringComparer.Ordinal);
        return found;
    }

    /// <summary>Whether the file at <paramref name="relative"/> may be read: false when it is a link that leaves the root (reported).</summary>
    public bool MayRead(string relative) => Stays(relative, Path.Combine(root, relative)) is not null;

    private void Walk(string dir, string realDir, string relative, List<string> found, HashSet<string> seen)
    {
        foreach (var entry in new DirectoryInfo(dir).EnumerateFileSystemInfos("*", OneLevel))
        {
            var name = relative + "/" + entry.Name;
            var isLink = entry.LinkTarget is not null;
            var isDirectory = isLink ? Directory.Exists(entry.FullName) : entry is DirectoryInfo;
            if (!isDirectory && !entry.Name.EndsWith(".json", StringComparison.Ordinal))
            {
                continue;
            }

            var real = isLink ? Stays(isDirectory ? name + "/" : name, entry.FullName) : Path.Combine(realDir, entry.Name);
            if (real is null)
            {
                continue;
            }

            if (!isDirectory)
            {
                found.Add(name);
            }
            else if (seen.Add(real))
            {
                Walk(entry.FullName, real, name, found, seen);
            }
        }
    }

    /// <summary>The real path of <paramref name="full"/>, or null when it leads out of the root or nowhere (reported as <paramref name="relative"/>).</summary>
    private string? Stays(string relative, string full)
    {
        var real = RealPath(full);
        if (real is null)
        {
            problems.Add(relative, null, "a link that cannot be followed (it loops or leads nowhere)");
            return null;
        }

        if (!Inside(real))
        {
            problems.Add(relative, null, $"leaves content/: it is a link to {JsonText.Quote(real)}, outside the content folder");
            return null;
        }

        return real;
    }

    private bool Inside(string path) =>
        path == realRoot
        || (path.StartsWith(realRoot, StringComparison.Ordinal)
            && (realRoot.EndsWith(Path.DirectorySeparatorChar) || path[realRoot.Length] == Path.DirectorySeparatorChar));

    /// <summary>
    /// <paramref name="full"/> with every link along it followed, folder by folder; a part that does not exist is
    /// kept as written. Null when the links loop.
    /// </summary>
    internal static string? RealPath(string full)
    {
        full = Path.GetFullPath(full);
        var current = Path.GetPathRoot(full)!;
        var rest = new LinkedList<string>(Parts(full[current.Length..]));
        var hops = 0;
        while (rest.First is { } first)
        {
            rest.RemoveFirst();
            var part = first.Value;
            if (part == ".")
            {
                continue;
            }

            if (part == "..")
            {
                // Every folder in current is real already, so going up is plain text work.
                current = Path.GetDirectoryName(current) ?? current;
                continue;
            }

            var next = Path.Combine(current, part);
            string? target;
            try
            {
                target = new FileInfo(next).LinkTarget;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return null;
            }

            if (target is null)
            {
                current = next;
                continue;
            }

            if (++hops > 64)
            {
                return null;
            }

            if (Path.IsPathRooted(target))
            {
                current = Path.GetPathRoot(target)!;
                target = target[current.Length..];
            }

            foreach (var p in Parts(target).Reverse())
            {
                rest.AddFirst(p);
            }
        }

        return current;
    }

    private static string[] Parts(string path) =>
        path.Split([Path.DirectorySeparatorChar, Path.AltDirectorySeparatorChar], StringSplitOptions.RemoveEmptyEntries);
}
