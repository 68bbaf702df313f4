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
        var id = Guid.NewGuid().ToString("N");
        Path = nested
            ? System.IO.Path.Combine(System.IO.Path.GetTempPath(), prefix, id)
            : System.IO.Path.Combine(System.IO.Path.GetTempPath(), prefix + "-" + id);
        if (create)
        {
            Directory.CreateDirectory(Path);
        }
    }

    public string Path { get; }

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

    public void Dispose()
    {
        try
        {
            if (Directory.Exists(Path))
            {
                Directory.Delete(Path, recursive: true);
            }
        }
        catch (IOException)
        {
            // Leftovers in the temporary folder are not worth failing a test over.
        }
    }
}
