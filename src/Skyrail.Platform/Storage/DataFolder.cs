using Skyrail.Platform.Analytics;

namespace Skyrail.Platform.Storage;

/// <summary>
/// The folder that keeps saved progress and analytics files. It is checked before anything is played: progress
/// that could not be written would be lost at the first level finished, so a folder the game cannot keep its files
/// in stops the start instead. The check never touches a file that is there already.
/// </summary>
public static class DataFolder
{
    /// <summary>The folder of the analytics files, inside the data folder.</summary>
    public const string AnalyticsFolder = "analytics";

    // The files a settings write and a setting aside make; a folder in the place of one would stop them.
    private static readonly string[] SettingsFiles =
        [.. FileSettingsStore.FilesOf(FileSettingsStore.FileName), .. FileSettingsStore.FilesOf(RecordsFileName)];

    /// <summary>The best results per level, a store of its own beside the settings.</summary>
    public const string RecordsFileName = "records.json";

    // The analytics files, under the analytics folder; the outbox's only with an endpoint.
    private static readonly string[] EventsFiles = ["events.jsonl"];

    private static readonly string[] OutboxFiles =
        [HttpAnalyticsSink.OutboxFileName, HttpAnalyticsSink.OutboxFileName + ".bad", HttpAnalyticsSink.OutboxFileName + ".tmp"];

    /// <summary>
    /// The files the program keeps in <paramref name="directory"/>: no output (a screenshot, a recording, a table) may
    /// be written onto one of them.
    /// </summary>
    public static IReadOnlyList<string> KeptFiles(string directory) =>
        SettingsFiles.Select(f => Path.Combine(directory, f))
            .Concat(EventsFiles.Concat(OutboxFiles).Select(f => Path.Combine(directory, AnalyticsFolder, f)))
            .ToArray();

    /// <summary>
    /// Makes <paramref name="directory"/> when it is missing, then says what keeps the game from writing its files
    /// there, or null when nothing does. <paramref name="withSettings"/> is false when progress is kept in memory;
    /// <paramref name="withAnalytics"/> checks the events file and <paramref name="withOutbox"/> the outbox of an
    /// analytics endpoint. Each of those files must be missing or a regular file: a pipe would block the game at
    /// its first read or write, a device would be read for ever or written into.
    /// </summary>
    public static string? Problem(string directory, bool withSettings = true, bool withAnalytics = false, bool withOutbox = false)
    {
        try
        {
            Directory.CreateDirectory(directory);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"it cannot be made ({e.Message})";
        }

        var files = new List<string>();
        if (withSettings)
        {
            files.AddRange(SettingsFiles);
        }

        if (withAnalytics || withOutbox)
        {
            var analytics = Path.Combine(directory, AnalyticsFolder);
            if (File.Exists(analytics))
            {
                return $"\"{AnalyticsFolder}\" in it is {DataFile.NotRegular(analytics) ?? "a file"}, not a folder";
            }

            files.AddRange((withAnalytics ? EventsFiles : []).Concat(withOutbox ? OutboxFiles : []).Select(f => Path.Combine(AnalyticsFolder, f)));
        }

        foreach (var name in files)
        {
            var path = Path.Combine(directory, name);
            if (DataFile.NotRegular(path) is { } what)
            {
                return what == "a folder" ? $"\"{name}\" in it is a folder, not a file" : $"\"{name}\" in it is {what}, not a regular file";
            }

            // The events file is only appended to; every other file is replaced whole, which a locked file refuses.
            if (PathKinds.Locked(path) is { } locked && !(locked == "append-only" && EventsFiles.Any(e => name.EndsWith(e, StringComparison.Ordinal))))
            {
                return $"\"{name}\" in it is {locked}, so the game could not keep its changes there";
            }
        }

        // Files are made, replaced and removed in the folder: one that is locked takes new files but lets none go.
        foreach (var folder in withAnalytics || withOutbox ? [directory, Path.Combine(directory, AnalyticsFolder)] : new[] { directory })
        {
            if (PathKinds.Locked(folder) is { } locked)
            {
                return folder == directory ? $"it is {locked}, so the game could not replace its files there" : $"\"{AnalyticsFolder}\" in it is {locked}, so the game could not replace its files there";
            }
        }

        // A name of this process's own, so a second copy of the game writing its settings here is left alone.
        var probe = Path.Combine(directory, $".write-check-{Environment.ProcessId}");
        try
        {
            using (SafeFile.CreateExclusive(probe))
            {
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"it cannot be written ({e.Message})";
        }
        finally
        {
            SafeFile.TryDelete(probe);
        }

        return null;
    }
}
