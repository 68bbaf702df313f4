namespace Skyrail.Platform.Storage;

/// <summary>File writes that a crash or a failed write cannot leave half done; both go through <see cref="SafeFile"/>.</summary>
public static class DurableFile
{
    /// <summary>
    /// Replaces <paramref name="path"/> with <paramref name="contents"/>: a temporary file beside it is written and
    /// flushed to the disk, then renamed over it, so readers see the old file or the new one, never a mix.
    /// <paramref name="beforeRename"/> lets tests interrupt the write at its most delicate point.
    /// </summary>
    public static void Replace(string path, ReadOnlySpan<byte> contents, Action? beforeRename = null) =>
        SafeFile.Replace(path, contents, beforeRename);

    /// <summary>
    /// Appends <paramref name="contents"/> on a line of their own and flushes them to the disk. On failure the file
    /// is cut back to its old length, so a later append does not follow a torn line.
    /// </summary>
    public static void Append(string path, ReadOnlySpan<byte> contents) => SafeFile.Append(path, contents);

    public static void TryDelete(string path) => SafeFile.TryDelete(path);
}
