using System.Globalization;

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
    /// cannot be done, so a bad path is found before any frame is run rather than after the last.
    /// </summary>
    public static string? PrepareFolder(string path)
    {
        string folder;
        try
        {
            var full = Path.GetFullPath(path);
            if (Directory.Exists(full))
            {
                return $"cannot write screenshot {path}: it is a folder";
            }

            folder = Path.GetDirectoryName(full) ?? ".";
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return $"cannot write screenshot {path}: {e.Message}";
        }

        var trial = TemporaryPath(Path.GetFullPath(path));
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
