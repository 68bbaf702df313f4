using Skyrail.Platform.Analytics;

namespace Skyrail.Platform.Tests.Support;

/// <summary>Analytics events for the sink and file tests: no fields, one session, one fixed time.</summary>
internal static class SampleEvents
{
    public static AnalyticsEvent Event(string name, long sequence) =>
        new(name, [], "session", sequence, new DateTimeOffset(2027, 1, 5, 0, 0, 0, TimeSpan.Zero));
}
