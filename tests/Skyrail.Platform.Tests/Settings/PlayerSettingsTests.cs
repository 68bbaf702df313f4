/*
 * Checks how player settings are defaulted, clamped, saved and announced on top of a settings
 * store, for the most part a real JSON file in a temporary folder. A typical test opens
 * PlayerSettings over that folder, changes or damages something, then opens it again to stand for
 * a restart, so what it reads back must have come from the disk. xUnit builds a new instance of
 * the class for each test case, so cases share no folder, and Dispose removes it afterwards. A
 * store that throws on writes takes the file's place where a failed change must leave no trace.
 */
using Skyrail.Platform.Audio;
using Skyrail.Platform.Diagnostics;
using Skyrail.Platform.Loop;
using Skyrail.Platform.Rendering;
using Skyrail.Platform.Settings;
using Skyrail.Platform.Storage;

namespace Skyrail.Platform.Tests.Settings;

public sealed class PlayerSettingsTests : IDisposable
{
    /// <summary>
    /// Created up front, because some tests put a settings file in it before a store is opened.
    /// </summary>
    private readonly string dataDir = Directory.CreateDirectory(TempFolder.NewPath("skyrail-settings")).FullName;

    public void Dispose() => TempFolder.Delete(dataDir);

    /// <summary>
    /// A given log serves both the store and the settings, so a count of its warnings covers both
    /// layers.
    /// </summary>
    private PlayerSettings Open(MemoryLog? log = null) => new(new FileSettingsStore(dataDir, log ?? new MemoryLog()), log);

    private string SettingsFile => Path.Combine(dataDir, FileSettingsStore.FileName);

    /// <summary>
    /// The row for showFrameRate -4 expects 1, so a switch has to be tested against 0 before its
    /// range is applied; a plain clamp to 0..1 would give 0. Quality is no switch, so its -1 does
    /// become 0.
    /// </summary>
    public static TheoryData<string, int, int> Keys() => new()
    {
        // key, value written, value read back after a restart (clamped to the setting's range; a switch is on unless 0)
        { "effectsVolume", 30, 30 },
        { "effectsVolume", 0, 0 },
        { "interfaceVolume", 70, 70 },
        { "musicVolume", 10, 10 },
        { "musicVolume", 130, 100 },
        { "fullscreen", 1, 1 },
        { "cameraShake", 0, 0 },
        { "pauseOnFocusLoss", 0, 0 },
        { "showFrameRate", 0, 0 },
        { "showFrameRate", -4, 1 },
        { "dragSpeed", 400, 400 },
        { "dragSpeed", 10, 25 },
        { "stickSpeed", 250, 250 },
        { "gameSpeed", 50, 50 },
        { "gameSpeed", 30, 50 },
        { "interfaceScale", 200, 150 },
        { "toggleFire", 1, 1 },
        { "quality", 2, 2 },
        { "quality", 0, 0 },
        { "quality", 9, 4 },
        { "quality", -1, 0 },
    };

    /// <summary>
    /// Single throws on a missing or doubled key, so a mistyped row fails instead of testing
    /// nothing.
    /// </summary>
    private static PlayerSetting ByKey(string key) => PlayerSettings.All.Single(s => s.Key == key);

    [Theory]
    [MemberData(nameof(Keys))]
    public void Each_key_is_written_at_once_under_its_own_name_and_read_back_after_a_restart(string key, int written, int read)
    {
        var setting = ByKey(key);
        // True means saved, not taken unaltered: musicVolume 130 returns true and is stored as
        // 100. Writing a default, such as showFrameRate 0, must reach the file too.
        Assert.True(Open().Set(setting, written));

        // Written through at once: the file on the disk holds it before anything else happens.
        Assert.Contains($"\"{key}\": {read}", File.ReadAllText(SettingsFile), StringComparison.Ordinal);
        var restarted = Open();
        Assert.Equal(read, restarted.Get(setting));
        // Read past PlayerSettings, straight from the store, to show that the clamped number was
        // stored and not merely clamped again on reading.
        Assert.Equal(read, restarted.Store.GetInt(key));
        foreach (var other in PlayerSettings.All.Where(s => s != setting))
        {
            Assert.False(restarted.Store.HasKey(other.Key), $"changing {key} wrote {other.Key}");
        }
    }

    [Fact]
    public void An_empty_store_gives_the_defaults_and_writes_nothing()
    {
        var settings = Open();
        var defaults = PlayerSettings.All.ToDictionary(s => s.Key, settings.Get);
        // Dictionaries are compared by content, so a setting added to All fails here until its
        // default is listed.
        Assert.Equal(
            new Dictionary<string, int>
            {
                ["effectsVolume"] = 100, ["interfaceVolume"] = 100, ["musicVolume"] = 100, ["fullscreen"] = 0,
                ["cameraShake"] = 1, ["pauseOnFocusLoss"] = 1, ["showFrameRate"] = 0, ["interfaceScale"] = 100,
                ["gameSpeed"] = 100, ["enemyDamage"] = 100, ["toggleFire"] = 0, ["dragSpeed"] = 100, ["stickSpeed"] = 100,
                ["quality"] = 4,
            },
            defaults);
        Assert.False(File.Exists(SettingsFile));
    }

    /// <summary>
    /// In turn: an object cut short, an array in place of an object, a text where a number belongs,
    /// and an empty file. One wrong value is enough to reject the whole file.
    /// </summary>
    [Theory]
    [InlineData("{\"effectsVolume\": 40, ")]
    [InlineData("[1, 2]")]
    [InlineData("{\"cameraShake\": \"off\"}")]
    [InlineData("")]
    public void A_corrupt_store_is_set_aside_with_one_warning_and_the_defaults_are_used(string contents)
    {
        File.WriteAllText(SettingsFile, contents);
        var log = new MemoryLog();
        var settings = Open(log);

        Assert.All(PlayerSettings.All, s => Assert.Equal(s.Default, settings.Get(s)));
        var warning = Assert.Single(log.Warnings);
        Assert.Contains(SettingsFile, warning, StringComparison.Ordinal);
        Assert.Equal(contents, File.ReadAllText(SettingsFile + ".bad"));

        // The next change starts a sound file that holds only what was written since.
        Assert.True(settings.Set(PlayerSettings.CameraShake, 0));
        Assert.Equal("{\"cameraShake\": 0}\n", File.ReadAllText(SettingsFile));
        Assert.False(Open().IsOn(PlayerSettings.CameraShake));
    }

    [Fact]
    public void A_stored_value_out_of_range_is_used_clamped_and_said_once_by_key()
    {
        File.WriteAllText(SettingsFile, "{\"musicVolume\": 250, \"fullscreen\": 7, \"effectsVolume\": 50}");
        var log = new MemoryLog();
        var settings = Open(log);

        Assert.Equal(100, settings.Get(PlayerSettings.MusicVolume));
        Assert.True(settings.IsOn(PlayerSettings.Fullscreen));
        Assert.Equal(50, settings.Get(PlayerSettings.EffectsVolume));
        // Collection demands exactly these two warnings in this order; effectsVolume at 50 is in
        // range and must add none.
        Assert.Collection(
            log.Warnings,
            w => Assert.Equal("setting \"musicVolume\" holds 250, outside 0..100; 100 is used", w),
            w => Assert.Equal("setting \"fullscreen\" holds 7, outside 0..1; 1 is used", w));
    }

    // A full disk: the settings file keeps the new value in memory and writes it with the next change.
    [Fact]
    public void A_change_the_disk_refuses_holds_in_play_and_is_saved_with_the_next_change()
    {
        var log = new MemoryLog();
        var settings = Open(log);
        var changes = new List<PlayerSetting>();
        settings.Changed += changes.Add;
        // A folder sitting where the temporary file goes makes the write fail without needing a
        // full disk.
        var blocker = Directory.CreateDirectory(SettingsFile + ".tmp");

        // False here says only that the value is not on the disk; it is in force, and Changed has
        // been raised for it.
        Assert.False(settings.Set(PlayerSettings.MusicVolume, 20));

        Assert.Equal(20, settings.Get(PlayerSettings.MusicVolume));
        Assert.Equal(new[] { PlayerSettings.MusicVolume }, changes);
        Assert.StartsWith("setting \"musicVolume\" is not saved yet: could not write the settings file", Assert.Single(log.Warnings), StringComparison.Ordinal);
        Assert.False(File.Exists(SettingsFile));

        blocker.Delete();
        // Saving cameraShake also saves the waiting musicVolume, because the store writes its
        // whole set and not just the changed key.
        Assert.True(settings.Set(PlayerSettings.CameraShake, 0));
        var reopened = Open();
        Assert.Equal((20, 0), (reopened.Get(PlayerSettings.MusicVolume), reopened.Get(PlayerSettings.CameraShake)));
    }

    /// <summary>
    /// Unlike the refused disk above, this store does not hold the new value after throwing. One
    /// step down would give 90, so reading 100 and counting no events shows the change was dropped
    /// entirely.
    /// </summary>
    [Fact]
    public void A_write_that_fails_keeps_the_old_value_says_so_and_raises_no_change()
    {
        var log = new MemoryLog();
        var store = new FailingStore();
        var settings = new PlayerSettings(store, log);
        var changes = 0;
        settings.Changed += _ => changes++;

        Assert.False(settings.Change(PlayerSettings.EffectsVolume, -1));

        Assert.Equal(100, settings.Get(PlayerSettings.EffectsVolume));
        Assert.Equal(0, changes);
        Assert.Contains("\"effectsVolume\" was not changed: disk full", Assert.Single(log.Warnings), StringComparison.Ordinal);
    }

    /// <summary>
    /// Steps count from the default of 100: -10 lands exactly on 0, -11 would be -10 and stops at
    /// 0, and +1 would be 110 and stays at 100.
    /// </summary>
    [Theory]
    [InlineData(-1, 90)]
    [InlineData(1, 100)]
    [InlineData(-10, 0)]
    [InlineData(-11, 0)]
    public void A_volume_moves_by_tens_within_0_and_100(int steps, int expected)
    {
        var settings = Open();
        settings.Change(PlayerSettings.InterfaceVolume, steps);
        Assert.Equal(expected, settings.Get(PlayerSettings.InterfaceVolume));
    }

    [Fact]
    public void The_stored_volumes_are_given_to_the_audio_groups()
    {
        var settings = Open();
        settings.Set(PlayerSettings.EffectsVolume, 20);
        settings.Set(PlayerSettings.MusicVolume, 0);
        var engine = new Engine(new EngineOptions());
        try
        {
            // Percentages become fractions: 20 gives 0.2 and 0 gives 0, while the interface volume
            // was never set and so arrives as its default, 100, or 1.
            settings.ApplyVolumes(engine.Audio);
            Assert.Equal(0.2f, engine.Audio.GetVolume(AudioGroup.Effects), 5);
            Assert.Equal(1f, engine.Audio.GetVolume(AudioGroup.Interface), 5);
            Assert.Equal(0f, engine.Audio.GetVolume(AudioGroup.Music), 5);
        }
        finally
        {
            engine.Physics.Dispose();
        }
    }

    /// <summary>
    /// Looks like an empty store whose writes throw. GetInt hands back the caller's default, so
    /// nothing survives a failed SetInt.
    /// </summary>
    private sealed class FailingStore : ISettingsStore
    {
        public bool HasKey(string key) => false;

        public int GetInt(string key, int defaultValue = 0) => defaultValue;

        public void SetInt(string key, int value) => throw new IOException("disk full");

        public void DeleteAll() => throw new IOException("disk full");
    }

    /// <summary>
    /// The stored number is the position in the list of names, so 0 is off and the default 4 is
    /// auto, and the cast to RenderQuality relies on the same numbering. Parse takes "High" though
    /// the name is spelled "high", and gives null for an unknown word.
    /// </summary>
    [Fact]
    public void Quality_is_off_low_medium_high_or_auto_by_name_and_auto_until_changed()
    {
        var quality = PlayerSettings.Quality;
        Assert.False(quality.IsSwitch);
        Assert.Equal(Enumerable.Range(0, 5).Select(v => quality.NameOf(v)), ["off", "low", "medium", "high", "auto"]);
        Assert.Equal(RenderQuality.Auto, (RenderQuality)Open().Get(quality));
        Assert.Equal(RenderQuality.High, RenderQualities.Parse("High"));
        Assert.Null(RenderQualities.Parse("ultra"));
    }
}
