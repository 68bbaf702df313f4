namespace Skyrail.Platform.Storage;

/// <summary>File writes that a crash or a failed write cannot leave half done.</summary>
public static class DurableFile
{
    /// <summary>
    /// Replaces <paramref name="path"/> with <paramref name="contents"/>: a temporary file beside it is written and
    /// flushed to the disk, then renamed over it, so readers see the old file or the new one, never a mix.
    /// <paramref name="beforeRename"/> lets tests interrupt the write at its most delicate point.
    /// </summary>
    public static void Replace(string path, ReadOnlySpan<byte> contents, Action? beforeRename = null)
    {
        var temporary = path + ".tmp";
        try
        {
            // Whatever a crash or a hand left at the temporary name (a pipe would block the open) goes first.
            File.Delete(temporary);
            using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(contents);
                stream.Flush(flushToDisk: true);
            }

            beforeRename?.Invoke();
            File.Move(temporary, path, overwrite: true);
        }
        catch
        {
            TryDelete(temporary);
            throw;
        }
    }

    /// <summary>
    /// Appends <paramref name="contents"/> and flushes it to the disk. On failure the file is cut back to its old
    /// length, so a later append does not follow a torn line.
    /// </summary>
    public static void Append(string path, ReadOnlySpan<byte> contents)
    {
        using var stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.Write, FileShare.Read);
        var start = stream.Seek(0, SeekOrigin.End);
        try
        {
            stream.Write(contents);
            stream.Flush(flushToDisk: true);
        }
        catch
        {
            try
            {
                stream.SetLength(start);
            }
            catch (IOException)
            {
                // The reader of this file copes with a torn last line; the caller hears of the first failure.
            }

            throw;
        }
    }

    public static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // A stray temporary file is harmless: the next write replaces it.
        }
    }
}
