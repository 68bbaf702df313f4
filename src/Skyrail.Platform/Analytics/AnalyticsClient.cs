namespace Skyrail.Platform.Analytics;

/// <summary>
/// Buffers recorded events and hands them to a sink on <see cref="Send"/>. One client is one session: its events
/// share a fresh session id and are numbered 1, 2, 3, ... in the order they were recorded. Used from one thread.
/// </summary>
public sealed class AnalyticsClient : IAnalytics
{
    private readonly IAnalyticsSink sink;
    private readonly TimeProvider time;
    private readonly List<AnalyticsEvent> buffer = new();
    private long sequence;

    public AnalyticsClient(IAnalyticsSink sink, TimeProvider? time = null)
    {
        ArgumentNullException.ThrowIfNull(sink);
        this.sink = sink;
        this.time = time ?? TimeProvider.System;
    }

    public string Session { get; } = Guid.NewGuid().ToString();

    /// <summary>Events recorded and not yet sent.</summary>
    public IReadOnlyList<AnalyticsEvent> Buffered => buffer;

    /// <exception cref="ArgumentException">A parameter value is not an int or a string, or a key is empty or repeated.</exception>
    public void Record(string eventName, IReadOnlyList<KeyValuePair<string, object>> parameters)
    {
        // A rejected event takes no number, so the numbers a server sees have no gaps.
        var recorded = new AnalyticsEvent(eventName, parameters, Session, sequence + 1, time.GetUtcNow());
        sequence++;
        buffer.Add(recorded);
    }

    /// <summary>Hands the buffered events to the sink, which may pass them on later; a send with none still lets a sink retry.</summary>
    public void Send()
    {
        var events = buffer.ToArray();
        sink.Send(events);
        buffer.Clear();
    }

    /// <summary>Waits for the sink's background work, for example before the program exits.</summary>
    public Task<bool> FlushAsync(TimeSpan timeout) => sink.FlushAsync(timeout);
}
