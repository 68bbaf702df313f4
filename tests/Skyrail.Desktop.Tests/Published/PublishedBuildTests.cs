/*
 * Puts the same content self-check, autoplayed seeds and broken content through this JIT build and
 * through the program named by SKYRAIL_PUBLISHED, and requires equal results. The JIT side, run
 * through ContentSelfCheck or ProgramProcess, supplies the expected values; the published side
 * runs as a child process. Cases that need the published program begin with RequirePublished,
 * which skips them when the variable is unset or empty. What a case writes goes under its own
 * scratch directory, which Dispose removes.
 */
using System.Text.Json.Nodes;
using Skyrail.Desktop.Tests.Program;
using Skyrail.Desktop.Tests.Support;

namespace Skyrail.Desktop.Tests.Published;

/// <summary>
/// A published player's build against this JIT build. The published program is tested when
/// <c>SKYRAIL_PUBLISHED</c> names it (CI publishes the native linux-x64 build and sets it); without it only the
/// self-check of this build runs.
/// </summary>
public sealed class PublishedBuildTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each case, so the GUID gives each one its own directory and
    /// no run starts with data left by another case.
    /// </summary>
    private readonly string scratch = Path.Combine(Path.GetTempPath(), "skyrail-published-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// An empty variable counts as unset, so the result is either null or a non-empty path.
    /// </summary>
    private static string? Published => Environment.GetEnvironmentVariable("SKYRAIL_PUBLISHED") is { Length: > 0 } path ? path : null;

    public void Dispose()
    {
        // Skipped cases and the self-checks do not create the directory, and deleting a missing
        // one would throw.
        if (Directory.Exists(scratch))
        {
            Directory.Delete(scratch, recursive: true);
        }
    }

    [Fact]
    public void Every_template_and_registered_component_copies_field_for_field_in_this_build()
    {
        var output = new StringWriter();
        var code = ContentSelfCheck.Run(ProgramProcess.ShippedContent, output);
        // The whole log serves as the failure message, because the exit code alone does not tell
        // which copy differed.
        Assert.True(code == 0, output.ToString());
        Assert.EndsWith("self-check: every copy matched", output.ToString().TrimEnd(), StringComparison.Ordinal);
    }

    [SkippableFact]
    public void The_published_program_reads_and_copies_content_as_this_build_does()
    {
        var published = RequirePublished();
        var here = new StringWriter();
        ContentSelfCheck.Run(ProgramProcess.ShippedContent, here);
        var start = ChildProcess.StartInfo(published);
        // The variable asks the child for the self-check, so its stdout can be compared with the
        // log collected in this process.
        start.Environment[ContentSelfCheck.Variable] = "1";
        var (code, stdout, stderr) = ChildProcess.Run(start, TimeSpan.FromSeconds(120));
        Assert.True(code == 0, stdout + stderr);
        Assert.Equal(Lines(here.ToString()), Lines(stdout));
    }

    [SkippableTheory]
    [InlineData(1)]
    [InlineData(7)]
    public void The_published_program_plays_a_seed_to_the_same_analytics(int seed)
    {
        var published = RequirePublished();
        var args = new[] { "--headless", "--autoplay", "--levels", "2", "--seed", seed.ToString(System.Globalization.CultureInfo.InvariantCulture) };
        // The two builds get separate data directories, so neither sees the settings or analytics
        // that the other wrote.
        var jit = ProgramProcess.Run([.. args, "--data-dir", Path.Combine(scratch, "jit")]);
        var native = RunPublished(published, [.. args, "--data-dir", Path.Combine(scratch, "native")]);
        Assert.True(jit.Code == 0, jit.Stdout + jit.Stderr);
        Assert.True(native.Code == 0, native.Stdout + native.Stderr);
        var expected = Events(Path.Combine(scratch, "jit"));
        // Two empty logs would also be equal; the fixed count makes sure that the two levels
        // really produced events.
        Assert.Equal(4, expected.Count);
        Assert.Equal(expected, Events(Path.Combine(scratch, "native")));
        Assert.Equal(
            File.ReadAllText(Path.Combine(scratch, "jit", "settings.json")),
            File.ReadAllText(Path.Combine(scratch, "native", "settings.json")));
    }

    [SkippableTheory]
    [InlineData("prefabs/Player.json", "\"speed\": 9", "\"speed\": \"fast\"")]
    [InlineData("prefabs/Player.json", "\"type\": \"Player\"", "\"type\": \"Playr\"")]
    [InlineData("levels/Meadow.json", "\"difficulty\": \"Easy\"", "\"difficulty\": \"Easiest\"")]
    [InlineData("levels/Meadow.json", "{", "[")]
    public void Content_errors_are_reported_the_same_by_the_published_program(string file, string from, string to)
    {
        var published = RequirePublished();
        var content = Path.Combine(scratch, "content");
        foreach (var source in Directory.EnumerateFiles(ProgramProcess.ShippedContent, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(content, Path.GetRelativePath(ProgramProcess.ShippedContent, source));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(source, target);
        }

        var path = Path.Combine(content, file);
        var text = File.ReadAllText(path);
        var at = text.IndexOf(from, StringComparison.Ordinal);
        Assert.True(at >= 0, $"{file} has no {from}");
        // Only the first match is replaced, so turning "{" into "[" changes just the opening brace
        // and leaves the JSON unbalanced.
        File.WriteAllText(path, text[..at] + to + text[(at + from.Length)..]);

        foreach (var args in new[] { new[] { "--validate" }, ["--headless", "--frames", "5"] })
        {
            string[] all = [.. args, "--content", content, "--data-dir", Path.Combine(scratch, "data")];
            var jit = ProgramProcess.Run(all);
            var native = RunPublished(published, all);
            // The code is pinned to 2 first, otherwise two builds that both accepted the broken
            // content would pass as equal.
            Assert.Equal(2, jit.Code);
            Assert.Equal((jit.Code, jit.Stdout, jit.Stderr), (native.Code, native.Stdout, native.Stderr));
        }
    }

    private static string RequirePublished()
    {
        // Skip.If throws when the condition holds, so the return below is reached only with a
        // path; callers need SkippableFact or SkippableTheory for this to count as a skip.
        Skip.If(Published is null, "SKYRAIL_PUBLISHED names no published program");
        return Published!;
    }

    private static (int Code, string Stdout, string Stderr) RunPublished(string program, string[] args)
    {
        var start = ChildProcess.StartInfo(program);
        foreach (var arg in args)
        {
            start.ArgumentList.Add(arg);
        }

        // The child inherits this process's environment; dropping DISPLAY keeps the run from
        // depending on whether the test machine has an X display.
        start.Environment.Remove("DISPLAY");
        return ChildProcess.Run(start, TimeSpan.FromSeconds(120));
    }

    /// <summary>
    /// Empty entries are dropped, so a trailing newline or blank line does not make two logs
    /// differ.
    /// </summary>
    private static string[] Lines(string text) => text.Split('\n', StringSplitOptions.RemoveEmptyEntries);

    /// <summary>Each event's name and parameters; the session, clock time and sequence differ between runs.</summary>
    private static List<string> Events(string dataDir) =>
        File.ReadLines(Path.Combine(dataDir, "analytics", "events.jsonl"))
            .Select(line => JsonNode.Parse(line)!)
            .Select(e => $"{e["event"]} {e["params"]!.ToJsonString()}")
            .ToList();
}
