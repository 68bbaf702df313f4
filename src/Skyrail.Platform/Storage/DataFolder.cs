namespace Skyrail.Platform.Storage;

/// <summary>
/// The folder that keeps saved progress and analytics files. It is checked before anything is played: progress
/// that could not be written would be lost at the first level finished, so a folder the game cannot keep its files
/// in stops the start instead. The check never touches a file that is there already.
/// </summary>
public static class DataFolder
{
    // The files a settings write and a setting aside make; a folder in the place of one would stop them.
    private static readonly string[] SettingsFiles =
        [FileSettingsStore.FileName, FileSettingsStore.FileName + ".bad", FileSettingsStore.FileName + ".tmp"];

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

        foreach (var name in withSettings ? SettingsFiles : [])
        {
            if (Directory.Exists(Path.Combine(directory, name)))
            {
                return $"\"{name}\" in it is a folder, not a file";
            }
        }

        // A name of this process's own, so a second copy of the game writing its settings here is left alone.
        var probe = Path.Combine(directory, $".write-check-{Environment.ProcessId}");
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
