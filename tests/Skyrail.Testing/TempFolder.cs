namespace Skyrail.Testing;

/// <summary>
/// A fresh folder under the system's temporary folder, removed with everything in it. Made at once, or left for
/// the code under test to make when <c>create</c> is false.
/// </summary>
public sealed class TempFolder : IDisposable
{
    public TempFolder()
        : this("skyrail-tests", create: true, nested: true)
    {
    }

    /// <summary>A folder named <paramref name="prefix"/>-(a new id) in the temporary folder.</summary>
    public TempFolder(string prefix, bool create = true)
        : this(prefix, create, nested: false)
    {
    }

    private TempFolder(string prefix, bool create, bool nested)
    {
        Path = nested ? System.IO.Path.Combine(System.IO.Path.GetTempPath(), prefix, Guid.NewGuid().ToString("N")) : NewPath(prefix);
        if (create)
        {
            Directory.CreateDirectory(Path);
        }
    }

    public string Path { get; }

    /// <summary>A path named <paramref name="prefix"/>-(a new id) in the temporary folder, not yet made.</summary>
    public static string NewPath(string prefix) => System.IO.Path.Combine(System.IO.Path.GetTempPath(), prefix + "-" + Guid.NewGuid().ToString("N"));

    /// <summary>Removes <paramref name="path"/> with everything in it, if it is there.</summary>
    public static void Delete(string path)
    {
        try
        {
            if (Directory.Exists(path))
            {
                Directory.Delete(path, recursive: true);
            }
        }
        catch (IOException)
        {
            // Leftovers in the temporary folder are not worth failing a test over.
        }
    }

    public string File(string relativePath) => System.IO.Path.Combine(Path, relativePath);

    /// <summary>Writes <paramref name="text"/> to <paramref name="relativePath"/>, making the folders it needs; returns the full path.</summary>
    public string Write(string relativePath, string text)
    {
        var full = File(relativePath);
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(full)!);
        System.IO.File.WriteAllText(full, text);
        return full;
    }

    /// <summary>Writes <paramref name="bytes"/> to <paramref name="relativePath"/>, making the folders it needs; returns the full path.</summary>
    public string WriteBytes(string relativePath, byte[] bytes)
    {
        var full = File(relativePath);
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(full)!);
        System.IO.File.WriteAllBytes(full, bytes);
        return full;
    }

    public void Dispose() => Delete(Path);
}
