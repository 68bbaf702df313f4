using System.Globalization;
using Skyrail.Platform.Storage;

namespace Skyrail.Desktop.Window;

/// <summary>Names and safe writing of screenshot files.</summary>
internal static class ScreenshotFiles
{
    /// <summary>An F12 screenshot's path: the data folder's screenshots folder, named by local time.</summary>
    public static string NextPath(string dataDir, DateTime localTime)
    {
        var stamp = localTime.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture);
        return Path.Combine(dataDir, "screenshots", $"skyrail-{stamp}.png");
    }

    /// <summary>
    /// Makes the folder a screenshot will go to and tries a file in it; answers the one-line reason when either
    /// cannot be done, so a bad path is found before any frame is run rather than after the last. A picture goes
    /// only where nothing is or a regular file is (a link counts as what it leads to): a pipe, a device or a folder
    /// at the path is refused, never replaced.
    /// </summary>
    public static string? PrepareFolder(string path)
    {
        string folder;
        try
        {
            var full = Path.GetFullPath(path);
            if (NotAFile(full) is { } kind)
            {
                return $"cannot write screenshot {path}: it is {kind}, not a file";
            }

            folder = Path.GetDirectoryName(full) ?? ".";
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return $"cannot write screenshot {path}: {e.Message}";
        }

        var trial = TemporaryPath(Path.GetFullPath(path));
        if (NotAFile(trial) is { } taken)
        {
            // Opening a pipe there would wait for a reader; writing to a device would not make a file.
            return $"cannot write screenshot {path}: the temporary name {trial} is taken by {taken}";
        }

        try
        {
            // The name is this process's own temporary one, so a file left there by an earlier run may be replaced.
            using (new FileStream(trial, FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose))
            {
            }

            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"cannot write screenshot {path}: the folder {folder} does not take new files";
        }
    }

    /// <summary>"a folder", "a named pipe" or "a device" when that, not a regular file or nothing, stands at <paramref name="full"/>.</summary>
    private static string? NotAFile(string full) =>
        PathKinds.Of(full) is var kind and not (PathKind.File or PathKind.Missing) ? PathKinds.Describe(kind) : null;

    // The encoder picks the format by extension, so the temporary name ends in .png.
    private static string TemporaryPath(string full) =>
        Path.Combine(Path.GetDirectoryName(full) ?? ".", $".{Path.GetFileName(full)}.{Environment.ProcessId}.tmp.png");

    /// <summary>
    /// Writes through <paramref name="writePng"/> into a temporary file beside the target, then moves it over the
    /// target, so an existing picture is never left half-written. Answers the one-line reason on failure.
    /// </summary>
    public static string? WriteAtomically(string path, Func<string, bool> writePng)
    {
        if (PrepareFolder(path) is { } problem)
        {
            return problem;
        }

        var full = Path.GetFullPath(path);
        var temporary = TemporaryPath(full);
        try
        {
            if (!writePng(temporary) || !File.Exists(temporary))
            {
                return $"cannot write screenshot {path}: the PNG could not be written";
            }

            // Looked at again: the frames since the start were time enough for something else to appear there.
            if (NotAFile(full) is { } kind)
            {
                return $"cannot write screenshot {path}: it is {kind}, not a file";
            }

            File.Move(temporary, full, overwrite: true);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"cannot write screenshot {path}: {e.Message}";
        }
        finally
        {
            if (File.Exists(temporary))
            {
                File.Delete(temporary);
            }
        }
    }
}
