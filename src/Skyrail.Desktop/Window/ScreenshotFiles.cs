using System.Globalization;
using Skyrail.Platform.Storage;

namespace Skyrail.Desktop.Window;

/// <summary>Names and safe writing of screenshot files, by the rule every file the program writes keeps (<see cref="SafeFile"/>).</summary>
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
    /// at the path is refused, never replaced, and so are <paramref name="kept"/> (the program's own data files) and
    /// anything under <paramref name="keptFolders"/> (the content folder).
    /// </summary>
    public static string? PrepareFolder(string path, IEnumerable<string>? kept = null, IEnumerable<string>? keptFolders = null)
    {
        string folder;
        try
        {
            var full = Path.GetFullPath(path);
            if (SafeFile.WriteProblem(full, kept, keptFolders) is { } problem)
            {
                return $"cannot write screenshot {path}: {problem}";
            }

            folder = Path.GetDirectoryName(full) ?? ".";
            Directory.CreateDirectory(Path.GetDirectoryName(SafeFile.RealPath(full)) ?? ".");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return $"cannot write screenshot {path}: {e.Message}";
        }

        // The write's own temporary name, made new and taken away again: whatever was left there goes by its name.
        var trial = SafeFile.RealPath(path) + ".tmp";
        try
        {
            using (SafeFile.CreateExclusive(trial))
            {
            }

            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"cannot write screenshot {path}: the folder {folder} does not take new files";
        }
        finally
        {
            SafeFile.TryDelete(trial);
        }
    }

    /// <summary>
    /// Writes the PNG <paramref name="encodePng"/> makes (null when it cannot) through a temporary file beside the
    /// target, then moves it over the target, so an existing picture is never left half-written. Answers the
    /// one-line reason on failure.
    /// </summary>
    public static string? WriteAtomically(string path, Func<byte[]?> encodePng)
    {
        if (PrepareFolder(path) is { } problem)
        {
            return problem;
        }

        try
        {
            if (encodePng() is not { Length: > 0 } png)
            {
                return $"cannot write screenshot {path}: the PNG could not be made";
            }

            // Looked at again inside: the frames since the start were time enough for something else to appear there.
            SafeFile.Replace(Path.GetFullPath(path), png);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"cannot write screenshot {path}: {e.Message}";
        }
    }
}
