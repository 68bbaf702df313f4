using System.Globalization;
using System.Net.Http.Headers;
using System.Net.Sockets;
using System.Text;
using System.Text.Json;
using Skyrail.Platform.Diagnostics;
using Skyrail.Platform.Storage;

namespace Skyrail.Platform.Analytics;

/// <summary>
/// POSTs sent events to an HTTP endpoint as one JSON array, on a background task so the game never waits on the
/// network. Events the server has not accepted wait in <c>analytics/outbox.jsonl</c>, which is on the disk before
/// any request goes out, and lead the next send, also in a later run. A 2xx answer removes the batch from the
/// outbox; a 4xx other than 429 drops it; anything else (no answer, refused connection, timeout, 5xx, 429) keeps
/// it for the next send. The first failure after a success (or since the start) gives one warning saying what
/// happened; the failures after it in a row are quiet, and <see cref="Dispose"/> ends with one line saying how many
/// events wait in the outbox and how many were dropped.
/// </summary>
/// <remarks>
/// A server that accepts a batch but whose answer never arrives will see that batch again: it cannot be told from
/// one that was never received. Session and sequence number together identify an event for such a server.
/// </remarks>
public sealed class HttpAnalyticsSink : IAnalyticsSink, IDisposable
{
    /// <summary>The longest <see cref="Dispose"/> waits for a request in flight, cutting it off included.</summary>
    public static readonly TimeSpan DefaultExitTimeout = TimeSpan.FromSeconds(2);

    public const string OutboxFileName = "outbox.jsonl";

    /// <summary>
    /// The most an outbox is read to at start. An event is a few hundred bytes, so this holds hundreds of thousands
    /// of them: weeks of play without an answer from the endpoint.
    /// </summary>
    public const int MaxOutboxBytes = 64 << 20;

    // Of the exit wait, the part kept for a request that was cut off to wind down.
    private static readonly TimeSpan CutOffAllowance = TimeSpan.FromMilliseconds(250);

    private readonly ILog log;
    private readonly HttpClient client;
    private readonly CancellationTokenSource stopping = new();
    private readonly object gate = new();

    // The outbox in memory; the file mirrors it, except while outboxStale says the last write failed.
    private readonly List<string> pending = new();
    private readonly TimeSpan exitTimeout;
    private bool outboxStale;
    private string lastWriteFailure = string.Empty;
    private bool sendRequested;
    private bool failing;
    private int dropped;
    private Task? worker;
    private bool disposed;

    /// <param name="url">An absolute http or https address.</param>
    /// <param name="dataDirectory">The folder that holds <c>analytics/outbox.jsonl</c>.</param>
    /// <param name="log">Where dropped batches and file trouble are reported; called from the background task.</param>
    /// <param name="requestTimeout">How long one request may take before its events count as not accepted; 10 s by default.</param>
    /// <param name="handler">The HTTP stack to use instead of the default one; it is not disposed with the sink.</param>
    /// <param name="exitTimeout">The longest <see cref="Dispose"/> waits for a request in flight; <see cref="DefaultExitTimeout"/> by default.</param>
    /// <exception cref="ArgumentException"><paramref name="url"/> is not an http or https address.</exception>
    public HttpAnalyticsSink(
        string url,
        string dataDirectory,
        ILog log,
        TimeSpan? requestTimeout = null,
        HttpMessageHandler? handler = null,
        TimeSpan? exitTimeout = null)
    {
        ArgumentNullException.ThrowIfNull(url);
        ArgumentException.ThrowIfNullOrWhiteSpace(dataDirectory);
        ArgumentNullException.ThrowIfNull(log);
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            throw new ArgumentException($"analytics URL '{url}' is not an http:// or https:// address");
        }

        Url = uri;
        this.log = log;
        OutboxPath = Path.Combine(Path.GetFullPath(dataDirectory), DataFolder.AnalyticsFolder, OutboxFileName);
        client = handler is null ? new HttpClient() : new HttpClient(handler, disposeHandler: false);
        client.Timeout = requestTimeout ?? TimeSpan.FromSeconds(10);
        this.exitTimeout = exitTimeout ?? DefaultExitTimeout;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(OutboxPath)!);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Sending goes on from memory; each later write of the outbox tries the folder again.
            OutboxWriteFailed(ex);
            return;
        }

        LoadOutbox();
    }

    public Uri Url { get; }

    public string OutboxPath { get; }

    /// <summary>Events kept and not yet accepted by the server, this run's and those left by earlier runs.</summary>
    public int PendingCount
    {
        get
        {
            lock (gate)
            {
                return pending.Count;
            }
        }
    }

    /// <summary>Puts the events in the outbox on the disk, then starts a request in the background and returns.</summary>
    public void Send(IReadOnlyList<AnalyticsEvent> events)
    {
        ArgumentNullException.ThrowIfNull(events);
        lock (gate)
        {
            ObjectDisposedException.ThrowIf(disposed, this);
            if (events.Count > 0)
            {
                var lines = events.Select(e => e.Json).ToArray();
                pending.AddRange(lines);
                if (outboxStale)
                {
                    SaveOutbox();
                }
                else
                {
                    AppendToOutbox(lines);
                }
            }

            if (pending.Count == 0)
            {
                return;
            }

            sendRequested = true;
            worker ??= Task.Run(RunAsync);
        }
    }

    public async Task<bool> FlushAsync(TimeSpan timeout)
    {
        var deadline = Task.Delay(timeout);
        while (true)
        {
            Task? running;
            lock (gate)
            {
                running = worker;
            }

            if (running is null)
            {
                return true;
            }

            if (await Task.WhenAny(running, deadline).ConfigureAwait(false) == deadline)
            {
                return false;
            }
        }
    }

    /// <summary>
    /// Lets a request in flight finish, then cuts it off, within the exit timeout in all; whatever is not accepted
    /// stays in the outbox. When events wait there or some were dropped in this run, one line says how many.
    /// </summary>
    public void Dispose()
    {
        lock (gate)
        {
            if (disposed)
            {
                return;
            }

            disposed = true;
        }

        var allowance = exitTimeout > CutOffAllowance * 2 ? CutOffAllowance : exitTimeout / 2;
        if (!FlushAsync(exitTimeout - allowance).GetAwaiter().GetResult())
        {
            stopping.Cancel();
            FlushAsync(allowance).GetAwaiter().GetResult();
        }

        int waiting;
        int lost;
        bool kept;
        lock (gate)
        {
            // The outbox on the disk must hold what the line below says waits there: a failed write gets one more try.
            if (outboxStale)
            {
                SaveOutbox(quiet: true);
            }

            waiting = pending.Count;
            lost = dropped;
            kept = !outboxStale;
        }

        if (waiting > 0 || lost > 0)
        {
            var droppedPart = lost > 0 ? $"; {lost} refused by the server were dropped" : string.Empty;
            log.Warning(kept || waiting == 0
                ? $"analytics: {waiting} event(s) wait in '{OutboxPath}' for the next run{droppedPart}"
                : $"analytics: {waiting} unsent event(s) could not be written to '{OutboxPath}' ({lastWriteFailure}) and are lost{droppedPart}");
        }

        client.Dispose();
        stopping.Dispose();
    }

    private async Task RunAsync()
    {
        try
        {
            while (true)
            {
                string[] batch;
                lock (gate)
                {
                    if (!sendRequested || pending.Count == 0)
                    {
                        sendRequested = false;
                        worker = null;
                        return;
                    }

                    // Sends that come in while this request is out are served by the next pass.
                    sendRequested = false;
                    batch = pending.ToArray();
                }

                var (status, reason) = await PostAsync(batch).ConfigureAwait(false);
                var accepted = status is >= 200 and < 300;
                var refused = status is >= 400 and < 500 and not 429;
                string? warning = null;
                lock (gate)
                {
                    if (accepted || refused)
                    {
                        // Only this task removes events, and only from the front, so the batch is still the front.
                        pending.RemoveRange(0, batch.Length);
                        SaveOutbox();
                    }

                    if (refused)
                    {
                        dropped += batch.Length;
                    }

                    // One warning when sending starts to fail; a request cut off at exit is told by the exit line.
                    if (!accepted && !failing && !stopping.IsCancellationRequested)
                    {
                        warning = refused
                            ? $"analytics: {Url} refused {batch.Length} event(s) with {status} {reason}; they were dropped"
                            : $"analytics: {Url} did not take {batch.Length} event(s) ({(status > 0 ? $"{status} {reason}" : reason)}); they wait in the outbox for the next send";
                    }

                    failing = !accepted;
                }

                if (warning is not null)
                {
                    log.Warning(warning);
                }
            }
        }
        catch (Exception ex)
        {
            lock (gate)
            {
                worker = null;
            }

            log.Warning($"analytics sending to {Url} stopped ({ex.Message}); unsent events stay in '{OutboxPath}'");
        }
    }

    /// <summary>The answer's status code and reason, or 0 when there was none (refused, timed out, cut off).</summary>
    private async Task<(int Status, string Reason)> PostAsync(string[] batch)
    {
        var body = Encoding.UTF8.GetBytes("[" + string.Join(", ", batch) + "]");
        try
        {
            using var content = new ByteArrayContent(body);
            content.Headers.ContentType = new MediaTypeHeaderValue("application/json");
            using var response = await client.PostAsync(Url, content, stopping.Token).ConfigureAwait(false);
            return ((int)response.StatusCode, response.ReasonPhrase ?? response.StatusCode.ToString());
        }
        catch (Exception ex) when (ex is HttpRequestException or OperationCanceledException or ObjectDisposedException or IOException)
        {
            return (0, Describe(ex));
        }
    }

    private string Describe(Exception ex) => ex switch
    {
        _ when stopping.IsCancellationRequested => "cut off at exit",
        OperationCanceledException => string.Create(CultureInfo.InvariantCulture, $"no answer within {client.Timeout.TotalSeconds:0.###} s"),
        HttpRequestException { InnerException: SocketException { SocketErrorCode: SocketError.ConnectionRefused } } => "connection refused",
        _ => ex.Message,
    };

    private void AppendToOutbox(string[] lines)
    {
        try
        {
            DurableFile.Append(OutboxPath, Encoding.UTF8.GetBytes(string.Concat(lines.Select(l => l + "\n"))));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            OutboxWriteFailed(ex);
        }
    }

    private void SaveOutbox(bool quiet = false)
    {
        try
        {
            if (pending.Count == 0 && PathKinds.IsLink(OutboxPath))
            {
                // A link the user made stays; the file it leads to is emptied.
                DurableFile.Replace(OutboxPath, []);
            }
            else if (pending.Count == 0)
            {
                SafeFile.Delete(OutboxPath);
            }
            else
            {
                DurableFile.Replace(OutboxPath, Encoding.UTF8.GetBytes(string.Concat(pending.Select(l => l + "\n"))));
            }

            outboxStale = false;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            if (quiet)
            {
                outboxStale = true;
                lastWriteFailure = ex.Message;
            }
            else
            {
                OutboxWriteFailed(ex);
            }
        }
    }

    private void OutboxWriteFailed(Exception ex)
    {
        lastWriteFailure = ex.Message;

        // The events are still held in memory and go out with the next request; the file is rewritten whole later.
        if (!outboxStale)
        {
            log.Warning($"analytics outbox '{OutboxPath}' could not be written ({ex.Message}); unsent events are kept in memory only");
        }

        outboxStale = true;
    }

    /// <summary>
    /// Reads what earlier runs left unsent. Lines that are not JSON objects (a crash mid-write tears the last one)
    /// cannot be sent; the file as found is kept as outbox.jsonl.bad, one warning names the lines, and the rest go out.
    /// </summary>
    private void LoadOutbox()
    {
        byte[]? bytes;
        try
        {
            if (DataFile.TryRead(OutboxPath, MaxOutboxBytes, out bytes) is { } unreadable)
            {
                MoveOutboxAside(unreadable);
                return;
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            MoveOutboxAside($"it cannot be read ({ex.Message})");
            return;
        }

        if (bytes is null)
        {
            return;
        }

        var text = Encoding.UTF8.GetString(bytes);

        var bad = new List<int>();
        var lines = text.Split('\n');
        for (var i = 0; i < lines.Length; i++)
        {
            var line = lines[i].TrimEnd('\r');
            if (line.Trim().Length == 0)
            {
                continue;
            }

            if (IsJsonObject(line))
            {
                pending.Add(line);
            }
            else
            {
                bad.Add(i + 1);
            }
        }

        if (bad.Count > 0)
        {
            // However many lines are bad, the warning stays one short line.
            var shown = string.Join(", ", bad.Take(10)) + (bad.Count > 10 ? $" and {bad.Count - 10} more" : string.Empty);
            var which = bad.Count == 1 ? $"line {bad[0]} is" : $"lines {shown} are";
            SetOutboxAside($"{which} not a JSON object", "the other events will be sent", bytes);
            SaveOutbox();
        }
    }

    /// <summary>Moves an outbox that cannot be read out of the way by its name, without opening it; this run starts with an empty outbox.</summary>
    private void MoveOutboxAside(string problem)
    {
        string outcome;
        try
        {
            // An earlier copy set aside stays: this one takes the next free name.
            var aside = AsideFile.Move(OutboxPath, OutboxPath + ".bad");
            outcome = $"it was kept as '{aside}'";
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Still there: the next write replaces it whole instead of opening it to append.
            outcome = $"it could not be kept aside ({ex.Message})";
            outboxStale = true;
        }

        log.Warning($"analytics outbox '{OutboxPath}': {problem}; {outcome}; this run starts with an empty outbox");
    }

    private void SetOutboxAside(string problem, string consequence, byte[] found)
    {
        string outcome;
        try
        {
            // The bytes as read, written by the rule of every file; an earlier copy set aside stays.
            var aside = AsideFile.Free(OutboxPath + ".bad");
            SafeFile.Replace(aside, found);
            outcome = $"the file as found was kept as '{aside}'";
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            outcome = $"it could not be kept aside ({ex.Message})";
        }

        log.Warning($"analytics outbox '{OutboxPath}': {problem}; {outcome}; {consequence}");
    }

    private static bool IsJsonObject(string line)
    {
        try
        {
            using var document = JsonDocument.Parse(line);
            return document.RootElement.ValueKind == JsonValueKind.Object;
        }
        catch (JsonException)
        {
            return false;
        }
    }
}
