namespace Skyrail.Platform.Analytics;

/// <summary>Analytics turned off: records and sends nothing.</summary>
public sealed class NullAnalytics : IAnalytics
{
    public void Record(string eventName, IReadOnlyList<KeyValuePair<string, object>> parameters)
    {
    }

    public void Send()
    {
    }
}
