using System.Text;
using Skyrail.Platform.Diagnostics;
using Skyrail.Platform.Storage;

namespace Skyrail.Platform.Analytics;

/// <summary>
/// Appends each sent event as one line of <c>analytics/events.jsonl</c> in the data folder. Events that could not be
/// written wait in memory for the next send; those still unwritten at exit are named as lost in one line.
/// </summary>
public sealed class FileAnalyticsSink : IAnalyticsSink, IDisposable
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
    /// Appends the events and flushes them to the disk. When that fails, one warning says so and the events wait in
    /// memory for the next send; they are lost only if no send before the exit can write them, and then a line says so.
    /// </summary>
    public void Send(IReadOnlyList<AnalyticsEvent> events)
    {
        ArgumentNullException.ThrowIfNull(events);
        unwritten.AddRange(events);
        if (unwritten.Count > 0)
        {
            Write();
        }
    }

    /// <summary>The events no write has kept yet.</summary>
    public int UnwrittenCount => unwritten.Count;

    /// <summary>A last write of what waits; what that cannot keep is named as lost, in one line.</summary>
    public void Dispose()
    {
        if (unwritten.Count == 0)
        {
            return;
        }

        if (Write() is { } reason)
        {
            log.Warning($"analytics: {unwritten.Count} event(s) could not be written to '{EventsPath}' ({reason}) and are lost");
            unwritten.Clear();
        }
    }

    private string? Write()
    {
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
                log.Warning($"analytics file '{EventsPath}' could not be written ({ex.Message}); its events are held in memory and written with the next send, or named as lost at exit");
                failing = true;
            }

            return ex.Message;
        }

        unwritten.Clear();
        failing = false;
        return null;
    }

    public Task<bool> FlushAsync(TimeSpan timeout) => Task.FromResult(true);
}
