using System.Text;
using Skyrail.Platform.Storage;

namespace Skyrail.Desktop.Editor;

/// <summary>
/// The layout files the editor opens and saves under <c>levels/</c> of the content folder. A layout the level
/// generator writes says so in its first line; the editor never writes over one (the generator would, and its tables
/// are where that level is made), only beside it under a new name. A save goes to a temporary file beside the layout,
/// flushed, then renamed over it: a crash or a full disk leaves the old file whole.
/// </summary>
public static class LayoutFiles
{
    public const string Folder = "levels";

    /// <summary>The first line of a layout the level generator writes starts so.</summary>
    public const string GeneratedMark = "// Written by tools/worldgen.py";

    /// <summary>Why <paramref name="name"/> cannot name a layout file, in one line, or none.</summary>
    public static string? NameProblem(string name)
    {
        if (string.IsNullOrEmpty(name) || name.Length > 100 || !name.All(c => char.IsAsciiLetterOrDigit(c) || c is '_' or '-'))
        {
            return $"\"{name}\" is no layout name: give letters, digits, '_' and '-' only (it names {Folder}/NAME.json)";
        }

        return null;
    }

    public static string PathOf(string contentDir, string name) => Path.Combine(contentDir, Folder, name + ".json");

    public static bool IsGenerated(string text) => text.StartsWith(GeneratedMark, StringComparison.Ordinal);

    /// <summary>Whether the layout file <paramref name="name"/> is there and was written by the generator.</summary>
    public static bool IsGeneratedFile(string contentDir, string name)
    {
        var path = PathOf(contentDir, name);
        if (DataFile.NotRegular(path) is not null || !File.Exists(path))
        {
            return false;
        }

        using var reader = new StreamReader(path, Encoding.UTF8);
        return IsGenerated(reader.ReadLine() ?? string.Empty);
    }

    /// <summary>The text of layout <paramref name="name"/>, or none when there is no such file; throws an <see cref="IOException"/> naming what is wrong.</summary>
    public static string? Read(string contentDir, string name)
    {
        var path = PathOf(contentDir, name);
        if (DataFile.TryRead(path, 16 * 1024 * 1024, out var bytes) is { } problem)
        {
            throw new IOException($"{Folder}/{name}.json: {problem}");
        }

        return bytes is null ? null : new UTF8Encoding(false, true).GetString(bytes);
    }

    /// <summary>Writes <paramref name="text"/> as layout <paramref name="name"/>, atomically; answers why it would not, or none.</summary>
    public static string? Write(string contentDir, string name, string text)
    {
        if (NameProblem(name) is { } bad)
        {
            return bad;
        }

        if (IsGeneratedFile(contentDir, name))
        {
            return $"{Folder}/{name}.json is written by tools/worldgen.py: change its tables and run it, or save under a new name";
        }

        var path = PathOf(contentDir, name);
        if (DataFile.NotRegular(path) is { } notFile)
        {
            return $"{Folder}/{name}.json: {notFile}; not written";
        }

        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            DurableFile.Replace(path, new UTF8Encoding(false).GetBytes(text));
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"{Folder}/{name}.json not written ({e.Message}); the file there is as it was";
        }
    }
}
