using System.Diagnostics;
using System.Runtime.Versioning;
using Skyrail.Platform.Storage;

namespace Skyrail.Desktop.Tests.Program;

/// <summary>
/// Paths that are no regular file, given where the program writes a picture or a recording or reads one: each is refused in
/// one line with exit 2 before the run starts, and is left as it was. Each run is a process of its own, so a read
/// that blocked on a pipe would end in the child's timeout rather than hang the tests.
/// </summary>
[UnsupportedOSPlatform("windows")]
public sealed class UnusablePathTests : IDisposable
{
    private readonly string root = TempFolder.NewPath("skyrail-paths");

    public UnusablePathTests() => Directory.CreateDirectory(root);

    private string Data => Path.Combine(root, "data");

    public void Dispose() => TempFolder.Delete(root);

    public static TheoryData<string, string> Cases()
    {
        var cases = new TheoryData<string, string>();
        foreach (var option in new[] { "--screenshot", "--replay", "--record" })
        {
            foreach (var kind in new[] { "pipe", "device", "link to /dev/zero", "folder" })
            {
                cases.Add(option, kind);
            }
        }

        return cases;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_path_that_is_no_regular_file_is_refused_in_one_line_and_left_as_it_was(string option, string kind)
    {
        var (path, said) = Make(kind);
        var before = Look(path);

        string[] args = option switch
        {
            "--screenshot" => ["--screenshot", path, "--frames", "5", "--data-dir", Data],
            "--replay" => ["--headless", "--replay", path, "--data-dir", Data],
            _ => ["--headless", "--frames", "5", "--record", path, "--data-dir", Data],
        };
        var (code, stdout, stderr) = ProgramProcess.Run(args);

        Assert.Equal(2, code);
        var line = Assert.Single((stdout + stderr).Split('\n', StringSplitOptions.RemoveEmptyEntries));
        // Written files are judged by the one rule of every write, which names a link by what it leads to.
        var written = kind == "link to /dev/zero" ? $"it is a link to {said}, not to a regular file" : $"it is {said}, not a regular file";
        var expected = option switch
        {
            "--screenshot" => $"skyrail: cannot write screenshot {path}: {written}",
            "--replay" => $"skyrail: replay {path}: is {said}, not a recording file",
            _ => $"skyrail: cannot record to {path}: {written}",
        };
        Assert.Equal(expected, line);
        Assert.Equal(before, Look(path));
        // Nothing was written beside it (no temporary picture), and no data folder was made.
        if (path.StartsWith(root, StringComparison.Ordinal))
        {
            Assert.Equal(new[] { Path.GetFileName(path) }, Directory.EnumerateFileSystemEntries(Path.GetDirectoryName(path)!).Select(Path.GetFileName));
        }

        Assert.False(Directory.Exists(Data));
    }

    // An output pointed at a file the program keeps or reads would destroy it: refused before anything is touched.
    [Theory]
    [InlineData("--screenshot", "data/settings.json", "it is the program's own file")]
    [InlineData("--record", "data/settings.json", "it is the program's own file")]
    [InlineData("--record", "data/analytics/events.jsonl", "it is the program's own file")]
    [InlineData("--screenshot", "content/project.json", "it lies in the content folder")]
    [InlineData("--record", "content/levels/new.rec", "it lies in the content folder")]
    [InlineData("--record", "link to settings.json", "it is the program's own file")]
    public void An_output_onto_a_file_the_program_keeps_or_reads_is_refused_and_the_file_kept(string option, string where, string reason)
    {
        var content = Path.Combine(root, "content");
        Support.ContentCopy.Tree(ProgramProcess.ShippedContent, content);
        Directory.CreateDirectory(Path.Combine(Data, "analytics"));
        File.WriteAllText(Path.Combine(Data, "settings.json"), "{\"currentLevel\": 3}\n");
        File.WriteAllText(Path.Combine(Data, "analytics", "events.jsonl"), "{\"event\":\"old\"}\n");
        var path = Path.Combine(root, where);
        if (where == "link to settings.json")
        {
            path = Path.Combine(root, "out.rec");
            File.CreateSymbolicLink(path, Path.Combine(Data, "settings.json"));
        }

        var before = File.Exists(path) ? File.ReadAllText(path) : null;
        string[] args = option == "--screenshot"
            ? ["--screenshot", path, "--frames", "5", "--content", content, "--data-dir", Data]
            : ["--headless", "--frames", "5", "--record", path, "--content", content, "--data-dir", Data];

        var (code, stdout, stderr) = ProgramProcess.Run(args);

        Assert.Equal(2, code);
        var line = Assert.Single((stdout + stderr).Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains(reason, line, StringComparison.Ordinal);
        Assert.Equal(before, File.Exists(path) ? File.ReadAllText(path) : null);
        Assert.Equal("{\"currentLevel\": 3}\n", File.ReadAllText(Path.Combine(Data, "settings.json")));
        Assert.Equal("{\"event\":\"old\"}\n", File.ReadAllText(Path.Combine(Data, "analytics", "events.jsonl")));
    }

    /// <summary>The path in a folder of its own, and how the refusal names it.</summary>
    private (string Path, string Said) Make(string kind)
    {
        var folder = Path.Combine(root, "at");
        Directory.CreateDirectory(folder);
        var path = Path.Combine(folder, "target.png");
        switch (kind)
        {
            case "pipe":
                Run("mkfifo", path);
                return (path, "a named pipe");
            case "device":
                // A null device of this test's own where it may make one (as root), so a fault replaces no system file.
                if (Environment.UserName == "root")
                {
                    Run("mknod", path, "c", "1", "3");
                    return (path, "a device");
                }

                return ("/dev/null", "a device");
            case "link to /dev/zero":
                File.CreateSymbolicLink(path, "/dev/zero");
                return (path, "a device");
            default:
                Directory.CreateDirectory(path);
                File.WriteAllText(Path.Combine(path, "mine.txt"), "kept");
                return (path, "a folder");
        }
    }

    /// <summary>What stands at the path: its kind, where a link points, what a folder holds.</summary>
    private static string Look(string path)
    {
        var link = new FileInfo(path).LinkTarget;
        var inside = Directory.Exists(path) ? string.Join(",", Directory.EnumerateFileSystemEntries(path).Select(e => $"{Path.GetFileName(e)}={File.ReadAllText(e)}")) : string.Empty;
        return $"{PathKinds.Of(path)} link={link} {inside}";
    }

    private static void Run(string program, params string[] args)
    {
        var start = new ProcessStartInfo(program) { UseShellExecute = false };
        foreach (var arg in args)
        {
            start.ArgumentList.Add(arg);
        }

        using var process = Process.Start(start)!;
        process.WaitForExit();
        Assert.Equal(0, process.ExitCode);
    }
}
