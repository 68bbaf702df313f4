using System.Text;
using Skyrail.Platform.Diagnostics;
using Skyrail.Platform.Storage;

namespace Skyrail.Platform.Analytics;

/// <summary>Appends each sent event as one line of <c>analytics/events.jsonl</c> in the data folder.</summary>
public sealed class FileAnalyticsSink : IAnalyticsSink
{
    private readonly ILog log;
    private readonly List<AnalyticsEvent> unwritten = new();
    private bool failing;

    public FileAnalyticsSink(string dataDirectory, ILog log)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(dataDirectory);
        ArgumentNullException.ThrowIfNull(log);
        this.log = log;
        EventsPath = Path.Combine(Path.GetFullPath(dataDirectory), DataFolder.AnalyticsFolder, "events.jsonl");
    }

    public string EventsPath { get; }

    /// <summary>
    /// Appends the events and flushes them to the disk. When that fails, one warning says so and the events wait
    /// for the next send rather than being lost.
    /// </summary>
    public void Send(IReadOnlyList<AnalyticsEvent> events)
    {
        ArgumentNullException.ThrowIfNull(events);
        unwritten.AddRange(events);
        if (unwritten.Count == 0)
        {
            return;
        }

        var lines = new StringBuilder();
        foreach (var e in unwritten)
        {
            lines.Append(e.Json).Append('\n');
        }

        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(EventsPath)!);
            DurableFile.Append(EventsPath, Encoding.UTF8.GetBytes(lines.ToString()));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            if (!failing)
            {
                log.Warning($"analytics file '{EventsPath}' could not be written ({ex.Message}); its events wait for the next send");
                failing = true;
            }

            return;
        }

        unwritten.Clear();
        failing = false;
    }

    public Task<bool> FlushAsync(TimeSpan timeout) => Task.FromResult(true);
}
