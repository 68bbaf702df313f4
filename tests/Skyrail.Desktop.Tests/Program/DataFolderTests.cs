using System.Runtime.Versioning;

namespace Skyrail.Desktop.Tests.Program;

/// <summary>A data folder the game cannot keep its files in stops the start with one line, and what was in it stays.</summary>
[UnsupportedOSPlatform("windows")]
public sealed class DataFolderTests : IDisposable
{
    private const string Fix = "; fix that or give another folder with --data-dir";
    private const string Saved = "{\"currentLevel\": 2, \"visibleLevel\": 5}";

    private readonly string root = Path.Combine(Path.GetTempPath(), "skyrail-data-" + Guid.NewGuid().ToString("N"));

    public DataFolderTests() => Directory.CreateDirectory(root);

    public void Dispose()
    {
        foreach (var dir in Directory.EnumerateDirectories(root, "*", SearchOption.AllDirectories).Prepend(root))
        {
            File.SetUnixFileMode(dir, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }

        Directory.Delete(root, recursive: true);
    }

    [Theory]
    [InlineData("settings.json is a folder", "\"settings.json\" in it is a folder, not a file")]
    [InlineData("settings.json.bad is a folder", "\"settings.json.bad\" in it is a folder, not a file")]
    [InlineData("the data folder is a file", "it cannot be made (The file 'DATA' already exists.)")]
    [InlineData("the data folder is read-only", "it cannot be written (")]
    public void A_data_folder_that_cannot_keep_progress_exits_2_with_one_line_before_play(string row, string reason)
    {
        var data = Path.Combine(root, "data");
        switch (row)
        {
            case "settings.json is a folder":
                Directory.CreateDirectory(Path.Combine(data, "settings.json"));
                File.WriteAllText(Path.Combine(data, "settings.json", "notes.txt"), "mine");
                break;
            case "settings.json.bad is a folder":
                // An unreadable file that could not be kept aside would be written over by the first save.
                Directory.CreateDirectory(Path.Combine(data, "settings.json.bad"));
                File.WriteAllText(Path.Combine(data, "settings.json"), "{\"currentLevel\": 2, torn");
                break;
            case "the data folder is a file":
                File.WriteAllText(data, Saved);
                break;
            default:
                data = ReadOnlyFolder(data);
                break;
        }

        var (code, stdout, stderr) = ProgramProcess.Run("--headless", "--frames", "5", "--data-dir", data);

        Assert.Equal(2, code);
        var line = $"skyrail: cannot keep saved progress in the data folder {data}: {reason.Replace("DATA", data, StringComparison.Ordinal)}";
        var printed = Assert.Single((stdout + stderr).Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith(line, printed);
        Assert.EndsWith(Fix, printed);
        switch (row)
        {
            case "settings.json is a folder":
                Assert.Equal("mine", File.ReadAllText(Path.Combine(data, "settings.json", "notes.txt")));
                break;
            case "settings.json.bad is a folder":
                Assert.Equal("{\"currentLevel\": 2, torn", File.ReadAllText(Path.Combine(data, "settings.json")));
                break;
            case "the data folder is a file":
                Assert.Equal(Saved, File.ReadAllText(data));
                break;
            default:
                var kept = Path.Combine(root, "data");
                Assert.Equal(Saved, File.ReadAllText(Path.Combine(kept, "settings.json")));
                Assert.Equal(new[] { "settings.json" }, Directory.GetFiles(kept).Select(Path.GetFileName));
                break;
        }
    }

    /// <summary>
    /// A folder holding saved progress that this process cannot write in. File modes do not hold back the
    /// superuser, so there the process's own /proc folder stands in.
    /// </summary>
    private static string ReadOnlyFolder(string data)
    {
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "settings.json"), Saved);
        File.SetUnixFileMode(data, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        try
        {
            File.WriteAllText(Path.Combine(data, "probe"), "");
            File.Delete(Path.Combine(data, "probe"));
            return "/proc/self";
        }
        catch (UnauthorizedAccessException)
        {
            return data;
        }
    }
}
