/*
 * Checks the sink that posts analytics events to a server and keeps unaccepted ones in an outbox
 * file. The tests record events through an AnalyticsClient, send them to a loopback server whose
 * status or gate decides the answer, wait for the background sender, then compare the requests
 * received, the outbox on disk and the warnings logged. Sending is asynchronous, so results are
 * only read after Drain or WaitFor. What waits in the outbox goes out ahead of newer events, also
 * in a later run on the same folder.
 */
using Skyrail.Platform.Analytics;
using Skyrail.Platform.Diagnostics;
using Skyrail.Platform.Tests.Storage;
using Skyrail.Platform.Tests.Support;

namespace Skyrail.Platform.Tests.Analytics;

public sealed class HttpAnalyticsSinkTests : IDisposable
{
    /// <summary>
    /// Serves as the usual request timeout and as the limit for Drain and WaitFor, so a hang fails
    /// the test and does not stall it.
    /// </summary>
    private static readonly TimeSpan Bound = TimeSpan.FromSeconds(5);

    private readonly TempFolder folder = new();
    private readonly MemoryLog log = new();
    private readonly List<IDisposable> owned = new();

    /// <summary>
    /// The ways a server can fail to accept events while leaving them worth sending again; contrast
    /// the 400, 404 and 413 answers further down, which drop the batch.
    /// </summary>
    public enum Refusal
    {
        Unavailable503,
        TooMany429,
        NothingListening,
        NoAnswer,
    }

    private string OutboxPath => folder.File("analytics/outbox.jsonl");

    public void Dispose()
    {
        // Sinks first, so nothing is in flight when the servers go.
        foreach (var item in owned.AsEnumerable().Reverse())
        {
            item.Dispose();
        }

        // Last, because a sink may still write its outbox in there while it is being disposed.
        folder.Dispose();
    }

    /// <summary>
    /// Registers an item for disposal and hands it back, so it can wrap a constructor call.
    /// Disposal runs in reverse order, so a server registered before its sink outlives it.
    /// </summary>
    private T Own<T>(T item)
        where T : IDisposable
    {
        owned.Add(item);
        return item;
    }

    /// <summary>
    /// For tests that leave disposal to the class. Those that read the exit line build the sink
    /// directly, because they have to dispose it before their checks.
    /// </summary>
    private HttpAnalyticsSink Sink(string url, TimeSpan? timeout = null) =>
        Own(new HttpAnalyticsSink(url, folder.Path, log, timeout ?? Bound));

    /// <summary>
    /// Records the names in order and then sends once, so they leave as one batch.
    /// </summary>
    private static void RecordAndSend(AnalyticsClient client, params string[] names)
    {
        foreach (var name in names)
        {
            client.Record(name, new[] { new KeyValuePair<string, object>("level_number", 1) });
        }

        client.Send();
    }

    /// <summary>
    /// Finished does not mean accepted: after a refusal this still passes, with the events left
    /// pending in the sink.
    /// </summary>
    private static async Task Drain(HttpAnalyticsSink sink) => Assert.True(await sink.FlushAsync(Bound), "the sender did not finish in time");

    /// <summary>
    /// The condition is tested before the deadline, so one that already holds passes at once.
    /// </summary>
    private static async Task WaitFor(Func<bool> condition)
    {
        var deadline = Task.Delay(Bound);
        while (!condition())
        {
            Assert.False(deadline.IsCompleted, "timed out waiting");
            await Task.Delay(10);
        }
    }

    [Theory]
    [InlineData(Refusal.Unavailable503)]
    [InlineData(Refusal.TooMany429)]
    [InlineData(Refusal.NothingListening)]
    [InlineData(Refusal.NoAnswer)]
    public async Task Events_not_accepted_wait_in_the_outbox_and_lead_the_next_send_once(Refusal refusal)
    {
        // The port is chosen up front so that, where nothing listens at first, a server can later
        // appear at the address the sink already has.
        var port = LoopbackServer.FreePort();
        LoopbackServer? server = null;
        if (refusal != Refusal.NothingListening)
        {
            server = Own(new LoopbackServer(port));
            // Status 0 makes the server take the request and never answer.
            server.Status = refusal switch { Refusal.Unavailable503 => 503, Refusal.TooMany429 => 429, _ => 0 };
        }

        // Only the silent server needs a short timeout; null falls back to Bound.
        var sink = Sink(LoopbackServer.UrlFor(port), refusal == Refusal.NoAnswer ? TimeSpan.FromMilliseconds(300) : null);
        var client = new AnalyticsClient(sink);

        RecordAndSend(client, "e1", "e2");
        await Drain(sink);

        Assert.Equal(2, sink.PendingCount);
        Assert.Equal(2, File.ReadAllLines(OutboxPath).Length);
        // Attempts made while refusing are skipped later, however many there were; without a
        // server there were none to count.
        var refusedAttempts = server?.Requests.Count ?? 0;

        server ??= Own(new LoopbackServer(port));
        server.Status = 200;
        // This batch must carry e1 and e2 in front of e3. The e4 send that follows shows that
        // accepted events are not sent again.
        RecordAndSend(client, "e3");
        await Drain(sink);
        RecordAndSend(client, "e4");
        await Drain(sink);

        var accepted = server.Requests.Skip(refusedAttempts).ToArray();
        Assert.Equal(2, accepted.Length);
        Assert.Equal(new[] { "e1", "e2", "e3" }, accepted[0].Events().Select(e => e.Name));
        Assert.Equal(new[] { "e4" }, accepted[1].Events().Select(e => e.Name));
        // Numbers 1 to 4 in one unbroken run rule out a lost, repeated or reordered event across
        // both requests.
        Assert.Equal(new long[] { 1, 2, 3, 4 }, accepted.SelectMany(r => r.Events()).Select(e => e.Seq));
        Assert.All(server.Requests, r => Assert.Equal(("POST", "application/json"), (r.Method, r.ContentType)));
        Assert.Equal(0, sink.PendingCount);
        Assert.False(File.Exists(OutboxPath));
        Assert.Contains("they wait in the outbox", Assert.Single(log.Warnings));
    }

    /// <summary>
    /// What each failing endpoint costs in lines: one warning when sending starts to fail (the second failing send
    /// in a row is quiet), and at exit one line with what waits in the outbox and what was dropped.
    /// </summary>
    [Theory]
    [InlineData(503, "did not take 2 event(s) (503 Test); they wait in the outbox for the next send", "3 event(s) wait in '{outbox}' for the next run")]
    [InlineData(500, "did not take 2 event(s) (500 Test); they wait in the outbox for the next send", "3 event(s) wait in '{outbox}' for the next run")]
    [InlineData(-1, "did not take 2 event(s) (connection refused); they wait in the outbox for the next send", "3 event(s) wait in '{outbox}' for the next run")]
    [InlineData(0, "did not take 2 event(s) (no answer within 0.3 s); they wait in the outbox for the next send", "3 event(s) wait in '{outbox}' for the next run")]
    [InlineData(400, "refused 2 event(s) with 400 Test; they were dropped", "0 event(s) wait in '{outbox}' for the next run; 3 refused by the server were dropped")]
    [InlineData(404, "refused 2 event(s) with 404 Test; they were dropped", "0 event(s) wait in '{outbox}' for the next run; 3 refused by the server were dropped")]
    public async Task A_failing_endpoint_gives_one_warning_and_one_line_at_exit(int status, string warning, string exit)
    {
        // -1: nothing listens on the port; 0: the server takes the request and never answers.
        var server = status < 0 ? null : Own(new LoopbackServer { Status = status });
        // With no server the url points at a free port, where the connection is refused.
        var url = server?.Url ?? LoopbackServer.UrlFor(LoopbackServer.FreePort());
        // The 300 ms given here is the "0.3 s" in the expected warning; change both together.
        var sink = new HttpAnalyticsSink(url, folder.Path, log, status == 0 ? TimeSpan.FromMilliseconds(300) : Bound);
        var client = new AnalyticsClient(sink);

        RecordAndSend(client, "e1", "e2");
        await Drain(sink);
        // A second failing send, which must add no warning but does count at exit: 2 + 1 = 3
        // waiting after a 503, or 3 dropped and 0 waiting after a 400.
        RecordAndSend(client, "e3");
        await Drain(sink);
        sink.Dispose();

        // Compares the whole log, so an extra line fails too. The path is filled in here because
        // attribute arguments have to be constants.
        Assert.Equal(new[] { $"analytics: {url} {warning}", "analytics: " + exit.Replace("{outbox}", OutboxPath) }, log.Warnings);
    }

    [Fact]
    public async Task A_request_that_hangs_at_exit_is_cut_off_within_the_exit_timeout_and_its_events_kept()
    {
        // The gate is never opened, so this request cannot finish by itself.
        var server = Own(new LoopbackServer { Gate = new TaskCompletionSource() });
        var sink = new HttpAnalyticsSink(server.Url, folder.Path, log, requestTimeout: TimeSpan.FromMinutes(5), exitTimeout: TimeSpan.FromMilliseconds(500));
        RecordAndSend(new AnalyticsClient(sink), "e1");
        // Dispose has to meet a request already in flight, or the cut-off would not be tested.
        await WaitFor(() => server.Requests.Count == 1);

        var started = System.Diagnostics.Stopwatch.StartNew();
        sink.Dispose();

        // Far below the five minutes the request itself was given: the exit does not wait for it.
        Assert.True(started.Elapsed < TimeSpan.FromSeconds(30), $"the exit waited {started.Elapsed.TotalSeconds:0.0} s");
        // The cut-off request counts as not accepted: its event stays in the outbox and only the
        // exit line is logged.
        Assert.Equal(new[] { $"analytics: 1 event(s) wait in '{OutboxPath}' for the next run" }, log.Warnings);
        Assert.Single(File.ReadAllLines(OutboxPath));
    }

    [Fact]
    public async Task Send_returns_while_the_request_is_in_flight_and_later_events_are_not_sent_twice()
    {
        var gate = new TaskCompletionSource();
        var server = Own(new LoopbackServer { Gate = gate });
        var sink = Sink(server.Url);
        var client = new AnalyticsClient(sink);

        // Were Send to wait for the answer, this would time out: the server answers only when the gate opens.
        await Task.Run(() => RecordAndSend(client, "e1")).WaitAsync(Bound);
        // The server lists a request on arrival, before it answers, so this marks the moment e1 is
        // in flight.
        await WaitFor(() => server.Requests.Count == 1);

        // Already on the disk while the server has not answered: a crash now loses nothing.
        Assert.Single(File.ReadAllLines(OutboxPath));
        RecordAndSend(client, "e2");
        // The line of e1 stays until its answer comes, so both events are on disk while only e1 is
        // on its way.
        Assert.Equal(2, File.ReadAllLines(OutboxPath).Length);

        // A completed gate stays open, so the request for e2 is not held up.
        gate.SetResult();
        await Drain(sink);

        Assert.Equal(2, server.Requests.Count);
        Assert.Equal(new[] { "e1" }, server.Requests[0].Events().Select(e => e.Name));
        // e2 was recorded while e1 still stood in the outbox; its request must not carry e1 a
        // second time.
        Assert.Equal(new[] { "e2" }, server.Requests[1].Events().Select(e => e.Name));
        Assert.False(File.Exists(OutboxPath));
    }

    [Fact]
    public async Task A_new_run_sends_what_the_last_run_left_in_the_outbox_first()
    {
        var server = Own(new LoopbackServer { Status = 503 });
        string firstSession;
        // Leaving the block disposes the first sink, which ends the first run and writes its exit
        // line.
        using (var firstSink = new HttpAnalyticsSink(server.Url, folder.Path, log, Bound))
        {
            var firstRun = new AnalyticsClient(firstSink);
            firstSession = firstRun.Session;
            RecordAndSend(firstRun, "old1", "old2");
            await Drain(firstSink);
        }

        server.Status = 200;
        var sink = Sink(server.Url);
        // The outbox is read when the sink is made, before anything is recorded or sent.
        Assert.Equal(2, sink.PendingCount);
        var secondRun = new AnalyticsClient(sink);
        RecordAndSend(secondRun, "new1");
        await Drain(sink);

        // Old events keep the session and numbers they were recorded with, while the new client
        // counts from 1 again; session and number together tell old 1 from new 1. The last request
        // is the one to look at, as the earlier ones were refused.
        Assert.Equal(
            new[] { (firstSession, 1L, "old1"), (firstSession, 2L, "old2"), (secondRun.Session, 1L, "new1") },
            server.Requests[^1].Events());
        Assert.False(File.Exists(OutboxPath));

        // The first run's failure and its exit line; the second run, all accepted, says nothing.
        Assert.Equal(2, log.Warnings.Count);
    }

    [Fact]
    public async Task A_torn_line_left_by_a_crash_is_kept_aside_and_the_whole_lines_are_sent()
    {
        var server = Own(new LoopbackServer());
        // The outbox is written before any sink exists, so the test has to make the folder itself.
        Directory.CreateDirectory(folder.File("analytics"));
        var whole = "{\"event\": \"old\", \"params\": {}, \"session\": \"s\", \"seq\": 1, \"time\": \"2026-12-23T10:00:00Z\"}";
        // One whole line, then one cut off in the middle of a key and without a line end, as a
        // broken write would leave it.
        var found = whole + "\n" + "{\"event\": \"torn\", \"para";
        File.WriteAllText(OutboxPath, found);

        var sink = Sink(server.Url);
        RecordAndSend(new AnalyticsClient(sink), "new");
        await Drain(sink);

        var warning = Assert.Single(log.Warnings);
        Assert.Contains("outbox.jsonl", warning);
        Assert.Contains("line 2", warning);
        // The copy holds the file exactly as it was found, the good line included, not just the
        // torn part.
        Assert.Equal(found, File.ReadAllText(OutboxPath + ".bad"));
        Assert.Equal(new[] { "old", "new" }, Assert.Single(server.Requests).Events().Select(e => e.Name));
    }

    [Fact]
    public async Task An_outbox_of_many_bad_lines_gives_one_short_warning_and_an_older_copy_aside_stays()
    {
        var server = Own(new LoopbackServer());
        Directory.CreateDirectory(folder.File("analytics"));
        File.WriteAllText(OutboxPath + ".bad", "older");
        // All 100,000 lines are bad. The warning may spell out ten and must count the rest:
        // 100,000 - 10 = 99,990.
        File.WriteAllText(OutboxPath, string.Concat(Enumerable.Repeat("not json\n", 100_000)));

        var sink = Sink(server.Url);
        RecordAndSend(new AnalyticsClient(sink), "new");
        await Drain(sink);

        var warning = Assert.Single(log.Warnings);
        Assert.True(warning.Length < 400, $"{warning.Length} characters");
        Assert.Contains("and 99990 more", warning, StringComparison.Ordinal);
        // The name ending in .bad is taken, so the new copy goes to .bad.2 and nothing is
        // overwritten.
        Assert.Equal("older", File.ReadAllText(OutboxPath + ".bad"));
        Assert.Equal(100_000, File.ReadAllLines(OutboxPath + ".bad.2").Length);
    }

    // Opened, the pipe would block the game's start until a writer came, the device would be read for ever.
    [Theory]
    [InlineData("a named pipe", "it is a named pipe, not a regular file")]
    [InlineData("a link to /dev/zero", "it is a device, not a regular file")]
    [InlineData("a link to /dev/null", "it is a device, not a regular file")]
    public async Task An_outbox_that_is_no_regular_file_is_moved_aside_unopened_and_sending_goes_on(string kind, string reason)
    {
        // On other systems the test returns at once and passes without checking anything.
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        var server = Own(new LoopbackServer());
        NonRegularFiles.Make(kind, OutboxPath);

        var sink = Sink(server.Url);
        RecordAndSend(new AnalyticsClient(sink), "new");
        await Drain(sink);

        Assert.Equal(
            $"analytics outbox '{OutboxPath}': {reason}; it was kept as '{OutboxPath}.bad'; this run starts with an empty outbox",
            Assert.Single(log.Warnings));
        // The same pipe or link must turn up under the new name; a copy of its contents would not
        // do.
        Assert.True(NonRegularFiles.Unchanged(kind, OutboxPath + ".bad"), kind);
        Assert.Equal(new[] { "new" }, Assert.Single(server.Requests).Events().Select(e => e.Name));
    }

    [Fact]
    public async Task An_outbox_past_its_limit_is_moved_aside_without_being_read_whole()
    {
        var server = Own(new LoopbackServer());
        Directory.CreateDirectory(folder.File("analytics"));
        using (var big = File.Create(OutboxPath))
        {
            // One byte over the limit, the smallest size that must be turned away. Setting the
            // length avoids writing 64 MiB of data.
            big.SetLength(HttpAnalyticsSink.MaxOutboxBytes + 1L);
        }

        var sink = Sink(server.Url);
        RecordAndSend(new AnalyticsClient(sink), "new");
        await Drain(sink);

        Assert.Contains("it holds more than 64 MiB", Assert.Single(log.Warnings));
        // The full length shows that the file was moved and not cut down to the limit.
        Assert.Equal(HttpAnalyticsSink.MaxOutboxBytes + 1L, new FileInfo(OutboxPath + ".bad").Length);
        Assert.Equal(new[] { "new" }, Assert.Single(server.Requests).Events().Select(e => e.Name));
    }

    // The exit line may say events wait in the outbox only when the outbox holds them: a write that failed to the end
    // makes it say they are lost instead.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task The_exit_line_counts_the_events_the_outbox_holds(bool writable)
    {
        if (!writable)
        {
            // A plain file in the folder's place makes every write of the outbox fail.
            File.WriteAllText(folder.File("analytics"), "mine");
        }

        // Nothing listens here, so both events are still unsent when the sink is disposed, and
        // only the disk decides which exit line comes.
        var url = LoopbackServer.UrlFor(LoopbackServer.FreePort());
        var sink = new HttpAnalyticsSink(url, folder.Path, log, Bound);
        var client = new AnalyticsClient(sink);
        RecordAndSend(client, "e1", "e2");
        await Drain(sink);
        sink.Dispose();

        var exit = log.Warnings[^1];
        if (writable)
        {
            // The number is taken from the file itself, which ties the message to what is really
            // on disk; the next check pins it to 2.
            Assert.Equal($"analytics: {File.ReadAllLines(OutboxPath).Length} event(s) wait in '{OutboxPath}' for the next run", exit);
            Assert.Equal(2, File.ReadAllLines(OutboxPath).Length);
        }
        else
        {
            // The reason in the brackets comes from the failed write and may differ between
            // systems, so only the text around it is compared.
            Assert.StartsWith($"analytics: 2 unsent event(s) could not be written to '{OutboxPath}' (", exit);
            Assert.EndsWith(") and are lost", exit);
            Assert.Equal("mine", File.ReadAllText(folder.File("analytics")));
        }
    }

    [Fact]
    public async Task A_file_where_the_analytics_folder_belongs_keeps_the_events_in_memory_with_one_warning()
    {
        var server = Own(new LoopbackServer());
        File.WriteAllText(folder.File("analytics"), "mine");

        var sink = Sink(server.Url);
        RecordAndSend(new AnalyticsClient(sink), "a");
        await Drain(sink);

        Assert.Contains("could not be written", Assert.Single(log.Warnings));
        Assert.Equal("mine", File.ReadAllText(folder.File("analytics")));
        // The outbox failed but the server works, so the event still goes out from memory.
        Assert.Equal(new[] { "a" }, Assert.Single(server.Requests).Events().Select(e => e.Name));
    }

    [Theory]
    [InlineData(400)]
    [InlineData(404)]
    [InlineData(413)]
    public async Task A_client_error_drops_the_batch_with_one_warning(int status)
    {
        var server = Own(new LoopbackServer { Status = status });
        var sink = Sink(server.Url);
        var client = new AnalyticsClient(sink);

        RecordAndSend(client, "e1", "e2");
        await Drain(sink);

        // One warning has to give both the status and the number of events dropped.
        var warning = Assert.Single(log.Warnings);
        Assert.Contains(status.ToString(), warning);
        Assert.Contains("2 event", warning);
        // Unlike 503 or 429, these answers are final: nothing waits in memory or on disk.
        Assert.Equal(0, sink.PendingCount);
        Assert.False(File.Exists(OutboxPath));

        server.Status = 200;
        RecordAndSend(client, "e3");
        await Drain(sink);
        // e3 travels alone. With two requests in all, the refused batch was neither tried again
        // nor joined to this one.
        Assert.Equal(new[] { "e3" }, server.Requests[^1].Events().Select(e => e.Name));
        Assert.Equal(2, server.Requests.Count);
        Assert.Single(log.Warnings);
    }

    /// <summary>
    /// "localhost:8080" looks like an address but parses as a URI whose scheme is "localhost", so
    /// being a well-formed URI is not enough.
    /// </summary>
    [Theory]
    [InlineData("ftp://127.0.0.1/events")]
    [InlineData("file:///tmp/events")]
    [InlineData("localhost:8080")]
    [InlineData("not a url")]
    [InlineData("")]
    public void Only_http_and_https_addresses_are_accepted(string url)
    {
        // The constructor itself has to throw, so a bad address shows up at once and not at the
        // first send. The message must quote the address given and name a form that works.
        var error = Assert.Throws<ArgumentException>(() => new HttpAnalyticsSink(url, folder.Path, log));

        Assert.Contains($"'{url}'", error.Message);
        Assert.Contains("http://", error.Message);
    }
}
