/*
 * Checks that warnings reach the two logs whole, one line each on the writer, even when many
 * threads warn at the same time.
 */
using Skyrail.Platform.Diagnostics;

namespace Skyrail.Platform.Tests.Diagnostics;

public class LogTests
{
    [Fact]
    public void Standard_error_log_writes_one_prefixed_line_per_warning()
    {
        // The newline is fixed because StringWriter otherwise uses the platform's own, and the
        // expected text would fail on Windows.
        var output = new StringWriter { NewLine = "\n" };
        var log = new StandardErrorLog(output);

        log.Warning("gun pool is empty");
        log.Warning("settings file 'x' was kept aside");

        Assert.Equal("warning: gun pool is empty\nwarning: settings file 'x' was kept aside\n", output.ToString());
    }

    [Fact]
    public void Logs_keep_every_warning_whole_when_background_threads_warn_at_once()
    {
        var memory = new MemoryLog();
        var output = new StringWriter { NewLine = "\n" };
        var standardError = new StandardErrorLog(output);

        Parallel.For(0, 400, i =>
        {
            memory.Warning($"w{i}");
            standardError.Warning($"w{i}");
            _ = memory.Warnings.Count; // reading while others write must not throw
        });

        // Threads finish in no set order, so both sides are sorted as text before they are
        // compared.
        var expected = Enumerable.Range(0, 400).Select(i => $"w{i}").Order().ToArray();
        Assert.Equal(expected, memory.Warnings.Order().ToArray());
        // The last newline is trimmed first, or Split would add an empty entry after the 400
        // lines.
        Assert.Equal(expected.Select(w => "warning: " + w), output.ToString().TrimEnd('\n').Split('\n').Order().ToArray());
    }
}
