namespace Skyrail.Platform.Analytics;

/// <summary>Hands every send to several sinks in turn, for example the events file and an HTTP endpoint.</summary>
public sealed class CompositeAnalyticsSink : IAnalyticsSink, IDisposable
{
    private readonly IAnalyticsSink[] sinks;

    public CompositeAnalyticsSink(params IAnalyticsSink[] sinks)
    {
        ArgumentNullException.ThrowIfNull(sinks);
        if (sinks.Any(s => s is null))
        {
            throw new ArgumentException("a composite analytics sink was given a missing sink");
        }

        this.sinks = sinks.ToArray();
    }

    public void Send(IReadOnlyList<AnalyticsEvent> events)
    {
        foreach (var sink in sinks)
        {
            sink.Send(events);
        }
    }

    public async Task<bool> FlushAsync(TimeSpan timeout)
    {
        // The sinks wait side by side, so the whole flush is bounded by one timeout.
        var results = await Task.WhenAll(sinks.Select(s => s.FlushAsync(timeout))).ConfigureAwait(false);
        return results.All(done => done);
    }

    public void Dispose()
    {
        foreach (var sink in sinks)
        {
            (sink as IDisposable)?.Dispose();
        }
    }
}
