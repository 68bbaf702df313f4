using Skyrail.Platform.Storage;

namespace Skyrail.Platform.UI;

/// <summary>
/// Reads a sprite's picture or a font under the content folder and decodes it before anything else sees it: the
/// content check and the window both take the bytes from here, so the window never hands its decoder a file the
/// check refuses, even one changed after the check.
/// </summary>
public static class UIAssetFiles
{
    public const string Picture = "a PNG picture";
    public const string Font = "a TrueType or OpenType font";

    /// <summary>The most a picture or font file is read to.</summary>
    public const int MaxBytes = 32 << 20;

    /// <summary>
    /// The bytes of <paramref name="file"/> under <paramref name="root"/> when they are <paramref name="kind"/> that
    /// <paramref name="decode"/> accepts; else null and a short reason naming the file.
    /// </summary>
    public static string? Read(string root, string file, string kind, Func<byte[], string?> decode, out byte[]? bytes)
    {
        ArgumentNullException.ThrowIfNull(root);
        ArgumentNullException.ThrowIfNull(decode);
        bytes = null;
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

        byte[]? read;
        try
        {
            if (DataFile.TryRead(full, MaxBytes, out read) is { } unreadable)
            {
                return $"\"{file}\" cannot be read: {unreadable}";
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"\"{file}\" cannot be read ({e.Message})";
        }

        if (read is null)
        {
            return $"no file \"{file}\" in the content folder";
        }

        if (decode(read) is { } problem)
        {
            return $"\"{file}\" is not {kind} a decoder can read whole: {problem}";
        }

        bytes = read;
        return null;
    }

    /// <summary><see cref="Read"/> of a sprite's PNG picture.</summary>
    public static string? ReadPicture(string root, string file, out byte[]? bytes) =>
        Read(root, file, Picture, b => PngFile.Problem(b), out bytes);

    /// <summary><see cref="Read"/> of a font.</summary>
    public static string? ReadFont(string root, string file, out byte[]? bytes) =>
        Read(root, file, Font, b => FontFile.Problem(b), out bytes);
}
