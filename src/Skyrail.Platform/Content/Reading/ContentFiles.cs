using Skyrail.Platform.Storage;

namespace Skyrail.Platform.Content;

/// <summary>
/// The files of a content root on disk, walked one way for every reader of content (the loader and the content
/// digest): regular files only, each no larger than <see cref="MaxFileBytes"/>, names starting with "." left out.
/// A symbolic link is followed only while it stays inside the root: one that leads out of it is refused like a path
/// with "..", one that cannot be followed is reported, a folder link back to a folder that holds it is reported (the
/// walk would never end), and any other linked folder is listed once however many links lead to it. Anything else
/// (a named pipe, a device, a socket) is reported and never opened.
/// </summary>
internal sealed class ContentFiles
{
    /// <summary>
    /// Bytes a content file may hold: the largest shipped file (a font) is under 1 MiB and the largest layout under
    /// 100 KiB, so this is far past what content needs and short of what harms the game.
    /// </summary>
    public const int MaxFileBytes = 16 * 1024 * 1024;

    private static readonly EnumerationOptions OneLevel = new()
    {
        RecurseSubdirectories = false, MatchCasing = MatchCasing.CaseSensitive, IgnoreInaccessible = false, AttributesToSkip = 0,
    };

    private readonly string root;
    private readonly string realRoot;
    private readonly ProblemList problems;
    private readonly HashSet<string> refused = new(StringComparer.Ordinal);
    private List<string>? all;

    public ContentFiles(string root, ProblemList problems)
    {
        this.root = root;
        this.problems = problems;
        realRoot = RealPath(root) ?? root;
    }

    /// <summary>Every file under the root that may be read, as "folder/a/b.json" in ordinal order; what may not is reported once.</summary>
    public IReadOnlyList<string> All()
    {
        if (all is null)
        {
            all = new List<string>();
            try
            {
                Walk(root, realRoot, null, all, new List<string> { realRoot }, new HashSet<string>(StringComparer.Ordinal) { realRoot });
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                problems.Add("content/", null, $"cannot be listed: {e.Message}");
            }

            all.Sort(StringComparer.Ordinal);
        }

        return all;
    }

    /// <summary>The .json files under <paramref name="folder"/> of the root, as "folder/a/b.json" in ordinal order.</summary>
    public IReadOnlyList<string> Json(string folder) =>
        All().Where(f => f.StartsWith(folder + "/", StringComparison.Ordinal) && f.EndsWith(".json", StringComparison.Ordinal)).ToArray();

    /// <summary>Whether <paramref name="relative"/> was found and refused by the walk (its problem is reported already).</summary>
    public bool Refused(string relative)
    {
        All();
        return refused.Contains(relative);
    }

    /// <summary>
    /// The bytes of the listed file <paramref name="relative"/>, or null with a problem reported: checked again, as the
    /// file may have changed since the walk, and never more than <see cref="MaxFileBytes"/> read.
    /// </summary>
    public byte[]? Read(string relative)
    {
        var full = Path.Combine(root, relative);
        if (Unreadable(relative, full))
        {
            return null;
        }

        try
        {
            // Opened without waiting and looked at once open: a pipe put there since the walk is refused, not waited on.
            using var stream = SafeFile.OpenRead(full) ?? throw new FileNotFoundException("it is gone", full);
            var buffer = new byte[Math.Min(stream.Length, MaxFileBytes) + 1];
            var length = 0;
            int read;
            while (length < buffer.Length && (read = stream.Read(buffer, length, buffer.Length - length)) > 0)
            {
                length += read;
            }

            if (length > MaxFileBytes || (length == buffer.Length && stream.ReadByte() >= 0))
            {
                problems.Add(relative, null, TooLarge);
                return null;
            }

            return length == buffer.Length ? buffer : buffer[..length];
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problems.Add(relative, null, $"cannot be read: {e.Message}");
            return null;
        }
    }

    private static string TooLarge => $"larger than {MaxFileBytes / (1024 * 1024)} MiB, the most a content file may hold";

    /// <summary>Reports and answers true when <paramref name="full"/> is not a regular file within the size bound or leaves the root.</summary>
    private bool Unreadable(string relative, string full)
    {
        if (Stays(relative, full) is null)
        {
            return true;
        }

        var kind = PathKinds.Status(full, out var size);
        if (kind != PathKind.File)
        {
            problems.Add(relative, null, kind == PathKind.Missing
                ? "cannot be read: it is gone"
                : $"{PathKinds.Describe(kind)}, not a regular file; content is read from regular files only");
            return true;
        }

        if (size > MaxFileBytes)
        {
            problems.Add(relative, null, TooLarge);
            return true;
        }

        return false;
    }

    private void Walk(string dir, string realDir, string? relative, List<string> found, List<string> path, HashSet<string> seen)
    {
        var entries = new DirectoryInfo(dir).EnumerateFileSystemInfos("*", OneLevel)
            .Where(e => !e.Name.StartsWith('.'))
            .OrderBy(e => e.Name, StringComparer.Ordinal)
            .ToArray();
        foreach (var entry in entries)
        {
            var name = relative is null ? entry.Name : relative + "/" + entry.Name;
            var isLink = entry.LinkTarget is not null;
            var kind = PathKinds.Status(entry.FullName, out var size);
            if (kind == PathKind.Folder)
            {
                var real = isLink ? Stays(name + "/", entry.FullName) : Path.Combine(realDir, entry.Name);
                if (real is null)
                {
                    refused.Add(name);
                }
                else if (path.Contains(real))
                {
                    refused.Add(name);
                    problems.Add(name + "/", null, $"a link to a folder that holds it ({JsonText.Quote(RelativeName(real))}), so the content would never end");
                }
                else if (seen.Add(real))
                {
                    path.Add(real);
                    Walk(entry.FullName, real, name, found, path, seen);
                    path.RemoveAt(path.Count - 1);
                }

                continue;
            }

            if ((isLink && Stays(name, entry.FullName) is null) || Refuse(name, kind, size, isLink))
            {
                refused.Add(name);
                continue;
            }

            found.Add(name);
        }
    }

    private bool Refuse(string name, PathKind kind, long size, bool isLink)
    {
        if (kind == PathKind.Missing)
        {
            // A file removed while the folder is listed is simply not there any more.
            if (isLink)
            {
                problems.Add(name, null, "a link that cannot be followed (it loops or leads nowhere)");
            }

            return true;
        }

        if (kind != PathKind.File)
        {
            problems.Add(name, null, $"{PathKinds.Describe(kind)}, not a regular file; content is read from regular files only");
            return true;
        }

        if (size > MaxFileBytes)
        {
            problems.Add(name, null, TooLarge);
            return true;
        }

        return false;
    }

    private string RelativeName(string real) => real == realRoot ? "content/" : Path.GetRelativePath(realRoot, real).Replace('\\', '/') + "/";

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
