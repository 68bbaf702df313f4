/*
 * Plays the game in this process over a file settings store, blocks the store's writes for two
 * level changes, unblocks them and checks that the next save brings the file fully up to date. The
 * checks compare three views: the values in the running GameManager, the store's unsaved flag and
 * the JSON on disk.
 */
using System.Text.Json;
using Skyrail.Game.Flow;
using Skyrail.Platform.Diagnostics;
using Skyrail.Platform.Settings;
using Skyrail.Platform.Storage;

namespace Skyrail.Desktop.Tests.Program;

/// <summary>A settings write that fails in the middle of play (a full disk) loses nothing once the disk takes writes again.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class FailedSaveTests : IDisposable
{
    private readonly string data = TempFolder.NewPath("skyrail-failed-save");

    public void Dispose() => TempFolder.Delete(data);

    // A folder at the temporary name makes every write fail, for the superuser too, until it goes.
    [Theory]
    [InlineData("a setting changed")]
    [InlineData("the next level")]
    [InlineData("the exit")]
    public void The_whole_set_is_written_at_the_next_chance_after_a_failed_write(string chance)
    {
        var log = new MemoryLog();
        var store = new FileSettingsStore(data, log);
        // Set before the game starts, to show at the end that a value untouched during the failure
        // is still in the file.
        store.SetInt(PlayerSettings.MusicVolume.Key, 40);
        using var game = new InProcessGame(store, log: log);
        Steps(game, 5);
        NextLevel(game);
        Assert.Equal(2, Saved("currentLevel"));

        // Blocked only after one good save, so the file holds level 2 while the two advances below
        // take the game to 4.
        var blocker = Directory.CreateDirectory(store.FilePath + ".tmp");
        NextLevel(game);
        NextLevel(game);
        Assert.Equal(2, Saved("currentLevel"));
        Assert.True(store.HasUnsavedChanges);
        blocker.Delete();

        switch (chance)
        {
            case "a setting changed":
                // A key of its own: the progress it did not write before goes with it.
                Assert.True(new PlayerSettings(store, log).Set(PlayerSettings.EffectsVolume, 70));
                break;
            case "the next level":
                NextLevel(game);
                break;
            default:
                store.Save();
                break;
        }

        var played = GameManager.Instance!;
        Assert.False(store.HasUnsavedChanges);
        Assert.Equal(played.CurrentLevel, Saved("currentLevel"));
        Assert.Equal(played.VisibleLevel, Saved("visibleLevel"));
        // Three advances from level 1 give 4; the row that saves by advancing once more gives 5.
        Assert.Equal(chance == "the next level" ? 5 : 4, played.CurrentLevel);
        Assert.Equal(40, Saved(PlayerSettings.MusicVolume.Key));
        Assert.Equal(chance == "a setting changed" ? 70 : 100, store.GetInt(PlayerSettings.EffectsVolume.Key, 100));
        // Two level changes went by while writes failed, yet a single warning is expected.
        var warning = Assert.Single(log.Warnings);
        Assert.StartsWith($"progress is not being saved: could not write the settings file '{store.FilePath}': ", warning);
    }

    private static void NextLevel(InProcessGame game)
    {
        GameManager.Instance!.NextLevel();
        Steps(game, 3);
    }

    private static void Steps(InProcessGame game, int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            game.Engine.Step();
        }
    }

    /// <summary>
    /// Reads the file and not the store, so values held only in memory do not count. It throws if
    /// the key is missing or any value is not an integer.
    /// </summary>
    private int Saved(string key) =>
        JsonSerializer.Deserialize<Dictionary<string, int>>(File.ReadAllText(Path.Combine(data, FileSettingsStore.FileName)))![key];
}
