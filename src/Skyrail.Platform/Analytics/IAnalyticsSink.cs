namespace Skyrail.Platform.Analytics;

/// <summary>Where an analytics client's sent events go.</summary>
public interface IAnalyticsSink
{
    /// <summary>Takes the events, in order; from here on keeping them is the sink's job. Never waits on a network.</summary>
    void Send(IReadOnlyList<AnalyticsEvent> events);

    /// <summary>Waits until work started by earlier sends is over, or the timeout passes; true when it is over.</summary>
    Task<bool> FlushAsync(TimeSpan timeout);
}
