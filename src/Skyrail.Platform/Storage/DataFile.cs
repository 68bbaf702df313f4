namespace Skyrail.Platform.Storage;

/// <summary>
/// Reads of the data folder's own files that cannot hang or fill the memory: the path's type is looked up before it
/// is opened (a named pipe would block the open until a writer came, a device never ends), and a read stops past a
/// limit given by the caller.
/// </summary>
public static class DataFile
{
    /// <summary>What is at <paramref name="path"/> when it is anything but a regular file (links followed), else null.</summary>
    public static string? NotRegular(string path) =>
        PathKinds.Of(path) is var kind and not (PathKind.File or PathKind.Missing) ? PathKinds.Describe(kind) : null;

    /// <summary>
    /// Reads the regular file at <paramref name="path"/> when it holds at most <paramref name="limit"/> bytes into
    /// <paramref name="bytes"/> (null when nothing is there). Else says why it is not read ("it is a named pipe, ...");
    /// a failing read throws its <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/>.
    /// </summary>
    public static string? TryRead(string path, int limit, out byte[]? bytes)
    {
        bytes = null;
        if (NotRegular(path) is { } what)
        {
            return $"it is {what}, not a regular file";
        }

        // Opened without waiting and looked at after opening: a pipe put there since the look above is refused, and a
        // file gone since then opens as nothing.
        FileStream? opened;
        try
        {
            opened = SafeFile.OpenRead(path);
        }
        catch (NotRegularFileException ex)
        {
            return ex.Message;
        }

        if (opened is null)
        {
            return null;
        }

        using var stream = opened;
        // Length is what the file held at the open; a file that grows meanwhile is still cut at the limit.
        var buffer = new byte[(int)Math.Min(limit + 1L, stream.Length + 1)];
        var filled = 0;
        while (true)
        {
            if (filled == buffer.Length)
            {
                if (filled > limit)
                {
                    return $"it holds more than {Describe(limit)}, more than a file of its kind ever holds";
                }

                Array.Resize(ref buffer, (int)Math.Min(limit + 1L, buffer.Length * 2L));
            }

            var read = stream.Read(buffer, filled, buffer.Length - filled);
            if (read == 0)
            {
                break;
            }

            filled += read;
        }

        Array.Resize(ref buffer, filled);
        bytes = buffer;
        return null;
    }

    private static string Describe(int limit) =>
        limit % (1 << 20) == 0 ? $"{limit >> 20} MiB" : $"{limit} bytes";
}
