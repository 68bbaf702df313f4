using System.Text.Json;

namespace Skyrail.Platform.Tests.Analytics;

public sealed record ReceivedRequest(string Method, string ContentType, string Body)
{
    /// <summary>The body's events as (session, seq, event name), in the order they were sent.</summary>
    public IReadOnlyList<(string Session, long Seq, string Name)> Events()
    {
        using var document = JsonDocument.Parse(Body);
        return document.RootElement.EnumerateArray()
            .Select(e => (e.GetProperty("session").GetString()!, e.GetProperty("seq").GetInt64(), e.GetProperty("event").GetString()!))
            .ToArray();
    }
}
