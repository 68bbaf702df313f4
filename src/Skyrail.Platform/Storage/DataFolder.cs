namespace Skyrail.Platform.Storage;

/// <summary>
/// The folder that keeps saved progress and analytics files. It is checked before anything is played: progress
/// that could not be written would be lost at the first level finished, so a folder the game cannot keep its files
/// in stops the start instead. The check never touches a file that is there already.
/// </summary>
public static class DataFolder
{
    /// <summary>The temporary file a settings write goes through; the check writes and removes it the same way.</summary>
    private const string Probe = FileSettingsStore.FileName + ".tmp";

    /// <summary>
    /// Makes <paramref name="directory"/> when it is missing, then says what keeps the game from writing its files
    /// there, or null when nothing does. <paramref name="withSettings"/> is false when progress is kept in memory.
    /// </summary>
    public static string? Problem(string directory, bool withSettings = true)
    {
        try
        {
            Directory.CreateDirectory(directory);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"it cannot be made ({e.Message})";
        }

        if (withSettings && Directory.Exists(Path.Combine(directory, FileSettingsStore.FileName)))
        {
            return $"\"{FileSettingsStore.FileName}\" in it is a folder, not a file";
        }

        var probe = Path.Combine(directory, Probe);
        try
        {
            using (new FileStream(probe, FileMode.Create, FileAccess.Write, FileShare.None))
            {
            }

            File.Delete(probe);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"it cannot be written ({e.Message})";
        }

        return null;
    }
}
