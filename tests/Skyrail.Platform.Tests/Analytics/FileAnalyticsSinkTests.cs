/*
 * Checks how the file sink behaves when its events file cannot be written. Both tests put a plain
 * file where the sink needs its "analytics" folder, so sends fail and events pile up in memory;
 * one leaves it there until exit, the other removes it between two sends.
 */
using Skyrail.Platform.Analytics;
using Skyrail.Platform.Diagnostics;
using Skyrail.Platform.Tests.Storage;
using static Skyrail.Platform.Tests.Support.SampleEvents;

namespace Skyrail.Platform.Tests.Analytics;

/// <summary>The events file: what cannot be written waits in memory, and what is still unwritten at exit is named as lost.</summary>
public sealed class FileAnalyticsSinkTests : IDisposable
{
    private readonly TempFolder folder = new();
    private readonly MemoryLog log = new();

    public void Dispose() => folder.Dispose();

    [Fact]
    public void Events_that_cannot_be_written_wait_and_are_named_as_lost_at_exit_in_one_line()
    {
        File.WriteAllText(folder.File("analytics"), "mine");
        var sink = new FileAnalyticsSink(folder.Path, log);

        sink.Send([Event("level_start", 1)]);
        sink.Send([Event("level_finish", 2)]);
        Assert.Equal(2, sink.UnwrittenCount);
        // Two sends have failed but only one warning is allowed, so a lasting failure does not
        // fill the log.
        Assert.Contains("held in memory", Assert.Single(log.Warnings), StringComparison.Ordinal);

        sink.Dispose();

        Assert.Equal(2, log.Warnings.Count);
        Assert.StartsWith($"analytics: 2 event(s) could not be written to '{sink.EventsPath}' (", log.Warnings[1]);
        Assert.EndsWith(") and are lost", log.Warnings[1]);
        // The file in the way is the user's and must come through untouched.
        Assert.Equal("mine", File.ReadAllText(folder.File("analytics")));
    }

    [Fact]
    public void Events_that_wait_are_written_by_the_next_send_that_can_and_nothing_is_said_at_exit()
    {
        File.WriteAllText(folder.File("analytics"), "mine");
        var sink = new FileAnalyticsSink(folder.Path, log);
        sink.Send([Event("level_start", 1)]);

        File.Delete(folder.File("analytics"));
        sink.Send([Event("level_finish", 2)]);
        sink.Dispose();

        // One line per event: the second send wrote the waiting event along with its own.
        Assert.Equal(2, File.ReadAllLines(sink.EventsPath).Length);
        Assert.Single(log.Warnings);
    }
}
