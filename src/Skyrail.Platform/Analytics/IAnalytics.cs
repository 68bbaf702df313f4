namespace Skyrail.Platform.Analytics;

/// <summary>Records named events and sends what it has buffered when asked.</summary>
public interface IAnalytics
{
    /// <summary>Buffers one event. Values are <see cref="int"/> or <see cref="string"/>.</summary>
    void Record(string eventName, IReadOnlyList<KeyValuePair<string, object>> parameters);

    /// <summary>Hands the buffered events to the sink. Never blocks a frame.</summary>
    void Send();
}
