/*
 * Runs one scenario for a settings store that wraps a file store and keeps the listed keys out of
 * the file. One store seeds the temporary folder, the wrapped one is read and changed, and a third
 * reads back what reached the disk.
 */
using Skyrail.Platform.Diagnostics;
using Skyrail.Platform.Storage;

namespace Skyrail.Platform.Tests.Storage;

/// <summary>The listed keys live for the run only; every other key is read from and written to the file as usual.</summary>
public sealed class SessionKeysStoreTests : IDisposable
{
    private readonly TempFolder folder = new();
    private readonly MemoryLog log = new();

    public void Dispose() => folder.Dispose();

    [Fact]
    public void Session_keys_are_neither_read_nor_written_and_the_others_are_saved()
    {
        var saved = new FileSettingsStore(folder.Path, log);
        saved.SetInt("currentLevel", 7);
        saved.SetInt("musicVolume", 30);

        var store = new SessionKeysStore(new FileSettingsStore(folder.Path, log), ["currentLevel", "levelCount"]);
        Assert.False(store.HasKey("currentLevel"));
        Assert.Equal(30, store.GetInt("musicVolume"));

        store.SetInt("currentLevel", 2);
        store.SetInt("levelCount", 1);
        store.SetInt("musicVolume", 60);

        Assert.Equal((2, 1), (store.GetInt("currentLevel"), store.GetInt("levelCount")));
        // A new store over the same folder shows the saved state: currentLevel keeps 7 rather than
        // the session's 2, and levelCount is absent.
        var after = new FileSettingsStore(folder.Path, log);
        Assert.Equal(new[] { KeyValuePair.Create("currentLevel", 7), KeyValuePair.Create("musicVolume", 60) }, after.Entries);
        Assert.Empty(log.Warnings);
    }
}
