/*
 * Runs AnalyticsClient against a FileAnalyticsSink in a temporary folder with a hand-set clock, so
 * the written lines can be compared exactly. Record checks and numbers an event and holds it in
 * memory; Send hands what is held to the sink, which appends it to events.jsonl. The tests cover
 * the line format, the numbering within a session, refused parameters and a file that cannot be
 * written. xUnit builds a new instance for each test, so the folder, log and clock are not shared
 * between them.
 */
using Skyrail.Platform.Analytics;
using Skyrail.Platform.Diagnostics;
using Skyrail.Platform.Tests.Storage;

namespace Skyrail.Platform.Tests.Analytics;

public sealed class AnalyticsClientTests : IDisposable
{
    private readonly TempFolder folder = new();
    private readonly MemoryLog log = new();
    private readonly ManualTime time = new(new DateTimeOffset(2026, 12, 23, 10, 0, 0, TimeSpan.Zero));

    private string EventsPath => folder.File("analytics/events.jsonl");

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// An array rather than a dictionary, so the order is kept and BadParameters can give the same
    /// key twice.
    /// </summary>
    private static KeyValuePair<string, object>[] Params(params (string Key, object Value)[] entries) =>
        entries.Select(e => new KeyValuePair<string, object>(e.Key, e.Value)).ToArray();

    [Fact]
    public void Sent_events_become_exact_lines_numbered_in_recording_order()
    {
        var client = new AnalyticsClient(new FileAnalyticsSink(folder.Path, log), time);
        client.Record("level_start", Params(
            ("level_number", 3), ("level_name", "Canyon \"B\" — Каньон"), ("level_diff", "Normal"),
            ("level_random", "0"), ("level_type", "Normal"), ("level_count", 7)));
        // 12:41:05.750 at +02:00 is 10:41:05.750 UTC, and the line must say 10:41:05Z: the time is
        // converted to UTC and the fraction is cut, not rounded up.
        time.Now = new DateTimeOffset(2026, 12, 23, 12, 41, 5, 750, TimeSpan.FromHours(2));
        client.Record("level_finish", Params(("result", "win"), ("level_time", "42 s")));

        Assert.False(File.Exists(EventsPath)); // recording only buffers

        client.Send();
        client.Record("empty", Params());
        client.Send();
        // Nothing is held by now, so this send must add no fourth line.
        client.Send();

        var s = client.Session;
        Assert.True(Guid.TryParse(s, out _));
        Assert.Equal(
            new[]
            {
                "{\"event\": \"level_start\", \"params\": {\"level_number\": 3, \"level_name\": \"Canyon \\\"B\\\" — Каньон\", " +
                "\"level_diff\": \"Normal\", \"level_random\": \"0\", \"level_type\": \"Normal\", \"level_count\": 7}, " +
                $"\"session\": \"{s}\", \"seq\": 1, \"time\": \"2026-12-23T10:00:00Z\"}}",
                "{\"event\": \"level_finish\", \"params\": {\"result\": \"win\", \"level_time\": \"42 s\"}, " +
                $"\"session\": \"{s}\", \"seq\": 2, \"time\": \"2026-12-23T10:41:05Z\"}}",
                $"{{\"event\": \"empty\", \"params\": {{}}, \"session\": \"{s}\", \"seq\": 3, \"time\": \"2026-12-23T10:41:05Z\"}}",
            },
            File.ReadAllLines(EventsPath));
        Assert.Empty(log.Warnings);
    }

    [Fact]
    public void Each_client_is_its_own_session_numbered_from_one()
    {
        var first = new AnalyticsClient(new FileAnalyticsSink(folder.Path, log), time);
        first.Record("a", Params());
        first.Record("b", Params());
        first.Send();
        var second = new AnalyticsClient(new FileAnalyticsSink(folder.Path, log), time);
        second.Record("c", Params());
        second.Send();

        var lines = File.ReadAllLines(EventsPath);
        var sessions = lines.Select(l => System.Text.Json.JsonDocument.Parse(l).RootElement.GetProperty("session").GetString()).ToArray();
        var seqs = lines.Select(l => System.Text.Json.JsonDocument.Parse(l).RootElement.GetProperty("seq").GetInt32()).ToArray();
        // Both sinks append to the same file, so the session id is what tells the two events
        // numbered 1 apart.
        Assert.Equal(new[] { first.Session, first.Session, second.Session }, sessions);
        Assert.NotEqual(first.Session, second.Session);
        Assert.Equal(new[] { 1, 2, 1 }, seqs);
    }

    /// <summary>
    /// The third value is a piece of the expected message, which gives the runtime type name: 42.9f
    /// is a Single, 7L an Int64. In the float case the first entry is valid, so one bad entry is
    /// enough to refuse the whole event.
    /// </summary>
    public static TheoryData<string, KeyValuePair<string, object>[], string> BadParameters => new()
    {
        { "a float", Params(("level_number", 1), ("level_time", 42.9f)), "'level_time' is a Single" },
        { "a long", Params(("level_count", 7L)), "'level_count' is a Int64" },
        { "a bool", Params(("won", true)), "'won' is a Boolean" },
        { "a null", Params(("level_name", null!)), "'level_name' is null" },
        { "a repeated key", Params(("result", "win"), ("result", "lose")), "'result' is given twice" },
        { "an empty key", Params(("", 1)), "no key" },
    };

    [Theory]
    [MemberData(nameof(BadParameters))]
    public void Parameters_other_than_int_or_string_are_refused_and_take_no_number(string what, KeyValuePair<string, object>[] parameters, string reason)
    {
        var client = new AnalyticsClient(new FileAnalyticsSink(folder.Path, log), time);

        var error = Assert.Throws<ArgumentException>(() => client.Record("level_finish", parameters));

        Assert.Contains("level_finish", error.Message);
        Assert.True(error.Message.Contains(reason, StringComparison.Ordinal), $"{what}: {error.Message}");
        // The refused event is not held and uses up no number: the next good one gets 1, not 2.
        Assert.Empty(client.Buffered);
        client.Record("level_finish", Params(("result", "win")));
        Assert.Equal(1, Assert.Single(client.Buffered).Sequence);
    }

    [Fact]
    public void A_file_that_cannot_be_written_keeps_its_events_for_the_next_send()
    {
        // A plain file where the analytics folder should be makes every append fail.
        File.WriteAllText(folder.File("analytics"), "not a folder");
        var client = new AnalyticsClient(new FileAnalyticsSink(folder.Path, log), time);
        client.Record("a", Params());
        client.Send();
        client.Record("b", Params());
        client.Send();

        // Two sends have failed but one warning is expected, so the second failure in a row must
        // be quiet.
        var warning = Assert.Single(log.Warnings);
        Assert.Contains("events.jsonl", warning);

        File.Delete(folder.File("analytics"));
        client.Record("c", Params());
        // With the blocking file gone, this send can create the folder, and it writes a and b,
        // still held, ahead of c.
        client.Send();
        // Takes the text before the first comma, {"event": "a", and then what follows its colon
        // and space, which is the name with its quotes still on.
        Assert.Equal(new[] { "\"a\"", "\"b\"", "\"c\"" }, File.ReadAllLines(EventsPath).Select(l => l.Split(',')[0].Split(": ")[1]));
    }
}
