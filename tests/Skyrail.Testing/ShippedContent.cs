namespace Skyrail.Testing;

/// <summary>The content folder shipped with the game: content/ beside Skyrail.sln, found from the test's build folder upwards.</summary>
public static class ShippedContent
{
    /// <summary>The folder that holds Skyrail.sln.</summary>
    public static string RepositoryRoot { get; } = FindRepository();

    /// <summary>The repository's content folder.</summary>
    public static string Root { get; } = Path.Combine(RepositoryRoot, "content");

    /// <summary>Copies every file under <paramref name="from"/> to the same place under <paramref name="to"/>, making folders as needed.</summary>
    public static void CopyTree(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var dir in Directory.EnumerateDirectories(from, "*", SearchOption.AllDirectories))
        {
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        }

        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
        }
    }

    private static string FindRepository()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Skyrail.sln")))
            {
                return dir.FullName;
            }
        }

        throw new DirectoryNotFoundException($"no Skyrail.sln above {AppContext.BaseDirectory}");
    }
}
