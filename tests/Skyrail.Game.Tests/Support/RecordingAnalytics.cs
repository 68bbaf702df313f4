/*
 * Stands in for analytics in tests, keeping events and sends while adding each call to a journal
 * list the caller owns and can share.
 */
using Skyrail.Platform.Analytics;

namespace Skyrail.Game.Tests.Support;

/// <summary>Keeps what the game reports, and writes each call into a shared journal to show its order.</summary>
public sealed class RecordingAnalytics : IAnalytics
{
    private readonly List<string> journal;

    public RecordingAnalytics(List<string> journal)
    {
        this.journal = journal;
    }

    public List<(string Name, KeyValuePair<string, object>[] Parameters)> Events { get; } = new();

    public int Sends { get; private set; }

    public void Record(string eventName, IReadOnlyList<KeyValuePair<string, object>> parameters)
    {
        // Copied to an array, so a caller that reuses its list cannot alter a stored event.
        Events.Add((eventName, parameters.ToArray()));
        journal.Add("record " + eventName);
    }

    public void Send()
    {
        Sends++;
        journal.Add("send");
    }

    /// <summary>
    /// Evaluated lazily: a matching event without exactly one "result" parameter throws when the
    /// sequence is read.
    /// </summary>
    public IEnumerable<string> Results(string eventName = "level_finish") =>
        Events.Where(e => e.Name == eventName).Select(e => (string)e.Parameters.Single(p => p.Key == "result").Value);
}
