/*
 * Starts the built program as a child process on data folders it cannot use, and checks for exit
 * code 2, one printed line and untouched contents. Each test builds its folder under a temporary
 * root, runs the program, and splits stdout and stderr joined together, so a stray line on either
 * stream fails it. xUnit makes a new instance for each case, so the constructor and Dispose
 * bracket every run and no folder is shared. Dispose has to restore folder modes before it
 * deletes, because one case takes write permission away.
 */
using System.Runtime.Versioning;
using Skyrail.Desktop.Tests.Support;

namespace Skyrail.Desktop.Tests.Program;

/// <summary>A data folder the game cannot keep its files in stops the start with one line, and what was in it stays.</summary>
[UnsupportedOSPlatform("windows")]
public sealed class DataFolderTests : IDisposable
{
    private const string Fix = "; fix that or give another folder with --data-dir";
    /// <summary>
    /// Compared as exact text after the run, so even a rewrite that kept the values but changed the
    /// spacing would fail.
    /// </summary>
    private const string Saved = "{\"currentLevel\": 2, \"visibleLevel\": 5}";

    private readonly string root = TempFolder.NewPath("skyrail-data");

    public DataFolderTests() => Directory.CreateDirectory(root);

    public void Dispose()
    {
        // Entries cannot be removed from a folder without write permission, so modes are restored
        // before the recursive delete. The root is prepended because the enumeration yields only
        // what lies below it.
        foreach (var dir in Directory.EnumerateDirectories(root, "*", SearchOption.AllDirectories).Prepend(root))
        {
            File.SetUnixFileMode(dir, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }

        Directory.Delete(root, recursive: true);
    }

    /// <summary>
    /// The row text both names the case and selects its setup and its final check. The reason is
    /// matched as a prefix, with DATA replaced by the real path; the last one stops at the
    /// parenthesis because the detail after it is not pinned down.
    /// </summary>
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
                // Creating the inner folder creates the data folder too; the note inside shows
                // afterwards whether the folder was emptied or replaced.
                Directory.CreateDirectory(Path.Combine(data, "settings.json"));
                File.WriteAllText(Path.Combine(data, "settings.json", "notes.txt"), "mine");
                break;
            case "settings.json.bad is a folder":
                // An unreadable file that could not be kept aside would be written over by the first save.
                Directory.CreateDirectory(Path.Combine(data, "settings.json.bad"));
                // The object is never closed, so this text cannot be parsed as JSON.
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
        // Only the two ends are compared, which leaves room for the system's own message between
        // them in the read-only case.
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
    /// Pairs two data files with each kind of non-regular file, then adds three paths that are
    /// tried with a pipe only.
    /// </summary>
    public static TheoryData<string, string> UnusablePaths()
    {
        var rows = new TheoryData<string, string>();
        foreach (var file in new[] { "settings.json", "analytics/outbox.jsonl" })
        {
            foreach (var kind in NonRegularFiles.Kinds)
            {
                rows.Add(file, kind);
            }
        }

        // The files written beside them are checked alike.
        rows.Add("settings.json.tmp", "a named pipe");
        rows.Add("analytics/events.jsonl", "a named pipe");
        rows.Add("analytics", "a named pipe");
        return rows;
    }

    // Opened, a pipe would block the start until a writer came and a device would be read for ever or written into;
    // each is named before anything is read, and left where it is.
    [Theory]
    [MemberData(nameof(UnusablePaths))]
    public void A_data_file_that_is_no_regular_file_exits_2_with_one_line_and_stays_as_it_was(string file, string kind)
    {
        // On other systems the case returns early and counts as passed, not as skipped.
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        var data = Path.Combine(root, "data");
        var path = Path.Combine(data, file);
        // This has to come before the write below, which needs the data folder to exist and would
        // throw without it.
        NonRegularFiles.Make(kind, path);
        // When settings.json is itself the path under test its name is taken, so the witness text
        // goes into other.json instead.
        File.WriteAllText(Path.Combine(data, file == "settings.json" ? "other.json" : "settings.json"), Saved);

        var (code, stdout, stderr) = ProgramProcess.Run("--headless", "--frames", "5", "--data-dir", data, "--analytics-url", "http://127.0.0.1:9/");

        Assert.Equal(2, code);
        // The analytics path should be a folder, so a pipe there reads "a named pipe, not a
        // folder", while a pipe at settings.json reads "a named pipe, not a regular file". Kinds
        // without an arm of their own are expected to be called a device.
        var what = file == "analytics"
            ? $"{(kind == "a named pipe" ? "a named pipe" : "a device")}, not a folder"
            : kind switch
            {
                "a folder" => "a folder, not a file",
                "a named pipe" => "a named pipe, not a regular file",
                "a socket" => "a socket, not a regular file",
                _ => "a device, not a regular file",
            };
        Assert.Equal(
            $"skyrail: cannot keep saved progress in the data folder {data}: \"{file}\" in it is {what}{Fix}",
            Assert.Single((stdout + stderr).Split('\n', StringSplitOptions.RemoveEmptyEntries)));
        Assert.True(NonRegularFiles.Unchanged(kind, path), kind);
        Assert.Equal(Saved, File.ReadAllText(Path.Combine(data, file == "settings.json" ? "other.json" : "settings.json")));
        // File.Exists is also true for a pipe, so the row that puts one at events.jsonl is exempt;
        // in the other rows an events file would mean a level had started.
        Assert.False(File.Exists(Path.Combine(data, "analytics", "events.jsonl")) && file != "analytics/events.jsonl", "play started");
    }

    // Bytes that are not UTF-8 reach the program as U+FFFD, which names another folder: refused, nothing made.
    [Fact]
    public void A_default_data_folder_that_is_not_utf8_text_exits_2_with_one_line()
    {
        // The process is set up by hand because ProgramProcess.Run takes arguments only, and this
        // case needs an environment variable. No --data-dir is passed, so the program has to work
        // out its default folder.
        var start = ChildProcess.StartInfo("dotnet");
        start.ArgumentList.Add(ProgramProcess.ProgramPath);
        foreach (var arg in new[] { "--headless", "--frames", "5" })
        {
            start.ArgumentList.Add(arg);
        }

        start.Environment["XDG_DATA_HOME"] = Path.Combine(root, "home\uFFFD");
        var (code, stdout, stderr) = ChildProcess.Run(start, TimeSpan.FromSeconds(120));

        Assert.Equal(2, code);
        Assert.Contains("holds bytes that are not UTF-8 text", Assert.Single((stdout + stderr).Split('\n', StringSplitOptions.RemoveEmptyEntries)), StringComparison.Ordinal);
        // The root starts empty, so any entry here would be a folder the program made before
        // refusing.
        Assert.Empty(Directory.EnumerateFileSystemEntries(root));
    }

    [Fact]
    public void A_file_where_the_analytics_folder_belongs_exits_2_with_one_line()
    {
        var data = Path.Combine(root, "data");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "analytics"), "mine");

        var (code, stdout, stderr) = ProgramProcess.Run("--headless", "--frames", "5", "--data-dir", data, "--analytics-url", "http://127.0.0.1:9/");

        Assert.Equal(2, code);
        Assert.Equal(
            $"skyrail: cannot keep saved progress in the data folder {data}: \"analytics\" in it is a file, not a folder{Fix}",
            Assert.Single((stdout + stderr).Split('\n', StringSplitOptions.RemoveEmptyEntries)));
        Assert.Equal("mine", File.ReadAllText(Path.Combine(data, "analytics")));
        // No settings file may appear either: the refusal has to come before a first save.
        Assert.False(File.Exists(Path.Combine(data, "settings.json")));
    }

    /// <summary>
    /// A folder holding saved progress that this process cannot write in. File modes do not hold back the
    /// superuser, so there the process's own /proc folder stands in.
    /// </summary>
    private static string ReadOnlyFolder(string data)
    {
        // The file must be written before the mode is cut, since afterwards an ordinary user can
        // no longer create it.
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "settings.json"), Saved);
        File.SetUnixFileMode(data, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        try
        {
            // Trying a write shows whether modes bind this process, whoever runs it. If it
            // succeeds, the probe is deleted again, because the test later expects settings.json
            // to be the only file in the folder.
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
