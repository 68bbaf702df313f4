using System.Text.RegularExpressions;

namespace Skyrail.Desktop.Tests.Program;

/// <summary>The exit line about unsent events counts what the outbox on the disk holds, no more.</summary>
public sealed class OutboxExitLineTests : IDisposable
{
    private readonly string data = TempFolder.NewPath("skyrail-outbox");

    public void Dispose() => TempFolder.Delete(data);

    [Fact]
    public void The_count_in_the_exit_line_is_the_number_of_lines_in_the_outbox()
    {
        // Nothing listens on port 9: every event stays in the outbox.
        var (code, stdout, stderr) = ProgramProcess.Run("--headless", "--autoplay", "--levels", "1", "--data-dir", data, "--analytics-url", "http://127.0.0.1:9/");

        Assert.True(code == 0, stdout + stderr);
        var outbox = Path.Combine(data, "analytics", "outbox.jsonl");
        var said = Regex.Match(stderr, @"analytics: (\d+) event\(s\) wait in '([^']+)' for the next run");
        Assert.True(said.Success, stderr);
        Assert.Equal(outbox, said.Groups[2].Value);
        Assert.Equal(int.Parse(said.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture), File.ReadAllLines(outbox).Length);
        Assert.True(File.ReadAllLines(outbox).Length >= 2, "a level's start and finish are events");
    }
}
