using System.Text;
using Skyrail.Platform.Diagnostics;
using Skyrail.Platform.Storage;
using Skyrail.Platform.Tests.Support;

namespace Skyrail.Platform.Tests.Storage;

public sealed class FileSettingsStoreTests : IDisposable
{
    private readonly TempFolder folder = new();
    private readonly MemoryLog log = new();

    private string SettingsPath => folder.File("settings.json");

    public void Dispose() => folder.Dispose();

    [Fact]
    public void Values_survive_into_a_second_store_on_the_same_folder_in_the_order_first_set()
    {
        var first = new FileSettingsStore(folder.Path, log);
        first.SetInt("currentLevel", 1);
        first.SetInt("visibleLevel", 1);
        first.SetInt("levelCount", -7);
        first.SetInt("currentLevel", int.MaxValue);

        Assert.Equal("{\"currentLevel\": 2147483647, \"visibleLevel\": 1, \"levelCount\": -7}\n", File.ReadAllText(SettingsPath));

        var second = new FileSettingsStore(folder.Path, log);
        Assert.True(second.HasKey("levelCount"));
        Assert.Equal(int.MaxValue, second.GetInt("currentLevel"));
        Assert.Equal(-7, second.GetInt("levelCount"));
        Assert.False(second.HasKey("lastLevel"));
        Assert.Equal(5, second.GetInt("lastLevel", 5));
        Assert.Empty(log.Warnings);
        Assert.Equal(new[] { "settings.json" }, Directory.GetFiles(folder.Path).Select(Path.GetFileName));
    }

    [Fact]
    public void A_missing_data_folder_is_created_and_a_missing_file_is_an_empty_store()
    {
        var dataDir = folder.File("nested/data");

        var store = new FileSettingsStore(dataDir, log);

        Assert.True(Directory.Exists(dataDir));
        Assert.False(store.HasKey("currentLevel"));
        Assert.Empty(log.Warnings);
    }

    [Fact]
    public void DeleteAll_erases_every_key_on_disk_too()
    {
        var store = new FileSettingsStore(folder.Path, log);
        store.SetInt("currentLevel", 3);
        store.SetInt("somethingElse", 9);

        store.DeleteAll();

        Assert.False(store.HasKey("currentLevel"));
        var reopened = new FileSettingsStore(folder.Path, log);
        Assert.False(reopened.HasKey("currentLevel"));
        Assert.False(reopened.HasKey("somethingElse"));
        Assert.Empty(log.Warnings);
    }

    [Fact]
    public void Keys_that_need_escaping_round_trip()
    {
        var store = new FileSettingsStore(folder.Path, log);
        store.SetInt("quote\" back\\slash\nуровень", 4);

        Assert.Equal(4, new FileSettingsStore(folder.Path, log).GetInt("quote\" back\\slash\nуровень"));
        Assert.Empty(log.Warnings);
    }

    public static TheoryData<string, byte[], string> UnusableFiles => new()
    {
        { "garbage bytes", new byte[] { 0xFF, 0x00, 0x13, 0x9C, 0x42 }, "not valid JSON" },
        { "a torn write", Encoding.UTF8.GetBytes("{\"currentLevel\": 1, \"visi"), "not valid JSON" },
        { "a JSON array", Encoding.UTF8.GetBytes("[1, 2]"), "an array" },
        { "a string value", Encoding.UTF8.GetBytes("{\"currentLevel\": \"1\"}"), "\"currentLevel\" is the string \"1\"" },
        { "a float value", Encoding.UTF8.GetBytes("{\"currentLevel\": 1, \"visibleLevel\": 1.5}"), "\"visibleLevel\" is the number 1.5" },
        { "a value past 32 bits", Encoding.UTF8.GetBytes("{\"levelCount\": 4294967296}"), "\"levelCount\" is the number 4294967296" },
        { "a repeated key", Encoding.UTF8.GetBytes("{\"currentLevel\": 1, \"currentLevel\": 2}"), "\"currentLevel\" appears twice" },
        { "an empty file", Array.Empty<byte>(), "empty" },
        { "a key that is not UTF-8", [.. "{\"curr"u8, 0xFF, .. "entLevel\": 1}"u8], "not valid UTF-8 text at line 1, byte 7 (0xFF)" },
        { "a cut UTF-8 character in a key", [.. "{\"a\": 1,\n \""u8, 0xC3, .. "\": 2}"u8], "not valid UTF-8 text at line 2, byte 3 (0xC3)" },
        { "a string value that is not UTF-8", [.. "{\"a\": \""u8, 0xE9, .. "\"}"u8], "not valid UTF-8 text at line 1, byte 8 (0xE9)" },
        { "a key with a lone low surrogate escape", Encoding.UTF8.GetBytes("{\"\\uDFAA\":0}"), "key number 1 holds a lone surrogate escape" },
        { "a lone high surrogate after a good key", Encoding.UTF8.GetBytes("{\"a\": 1, \"x\\uD800\": 2}"), "key number 2 holds a lone surrogate escape" },
        { "a value with a lone surrogate escape", Encoding.UTF8.GetBytes("{\"a\": \"\\uDFAA\"}"), "\"a\" is the string \"\\uDFAA\"" },
        { "nesting deeper than the reader goes", Encoding.UTF8.GetBytes(new string('[', 100_000)), "not valid JSON" },
        { "a number with a huge exponent", Encoding.UTF8.GetBytes("{\"a\": 1e99999}"), "\"a\" is the number 1e99999" },
        { "a NUL in a key", Encoding.UTF8.GetBytes("{\"a\\u0000\": 1, \"a\\u0000\": 2}"), "appears twice" },
        { "text after the object", Encoding.UTF8.GetBytes("{\"a\": 1} {\"b\": 2}"), "not valid JSON" },
        { "more than the largest settings file", [.. "{\"a\": 1"u8, .. Enumerable.Repeat((byte)' ', FileSettingsStore.MaxFileBytes), .. "}"u8], "it holds more than 1 MiB" },
    };

    [Theory]
    [MemberData(nameof(UnusableFiles))]
    public void An_unusable_file_is_kept_aside_with_one_warning_and_the_store_starts_empty(string what, byte[] contents, string reason)
    {
        File.WriteAllBytes(SettingsPath + ".bad", Encoding.UTF8.GetBytes("an older bad file"));
        File.WriteAllBytes(SettingsPath, contents);

        var store = new FileSettingsStore(folder.Path, log);

        var warning = Assert.Single(log.Warnings);
        Assert.Contains(SettingsPath, warning);
        Assert.Contains(reason, warning);
        // The copy an earlier start kept aside stays; this one takes the next name.
        Assert.Equal("an older bad file", File.ReadAllText(SettingsPath + ".bad"));
        Assert.Equal(contents, File.ReadAllBytes(SettingsPath + ".bad.2"));
        Assert.Contains($"it was kept as '{SettingsPath}.bad.2'", warning, StringComparison.Ordinal);
        Assert.False(File.Exists(SettingsPath), what);
        Assert.False(store.HasKey("currentLevel"));
        Assert.Equal(1, store.GetInt("currentLevel", 1));

        // Starting over writes a clean file that the next run reads without complaint.
        store.SetInt("currentLevel", 1);
        Assert.Equal(1, new FileSettingsStore(folder.Path, log).GetInt("currentLevel"));
        Assert.Single(log.Warnings);
    }

    [Fact]
    public void A_warning_repeats_only_a_short_slice_of_a_long_key_or_value()
    {
        var key = new string('k', 100_000);
        File.WriteAllText(SettingsPath, $"{{\"{key}\": 1, \"{key}\": 2, \"b\": {new string('9', 100_000)}}}");

        _ = new FileSettingsStore(folder.Path, log);

        var warning = Assert.Single(log.Warnings);
        Assert.Contains("appears twice", warning, StringComparison.Ordinal);
        Assert.True(warning.Length < 600, $"{warning.Length} characters");
    }

    [Fact]
    public void Many_keys_replaced_at_once_cost_one_write()
    {
        var store = new FileSettingsStore(folder.Path, log);
        var writes = 0;
        store.BeforeReplace = () => writes++;

        store.ReplaceAll(Enumerable.Range(0, 60_000).Select(i => new KeyValuePair<string, int>($"k{i}", i)));

        Assert.Equal(1, writes);
        var again = new FileSettingsStore(folder.Path, log);
        Assert.Equal(60_000, again.Entries.Count);
        Assert.Equal(59_999, again.GetInt("k59999"));
    }

    [Fact]
    public void A_byte_order_mark_and_hand_written_layout_are_accepted()
    {
        File.WriteAllBytes(SettingsPath, Encoding.UTF8.GetBytes("\uFEFF{\n  \"currentLevel\": 2,\n  \"visibleLevel\": 9\n}\n"));

        var store = new FileSettingsStore(folder.Path, log);

        Assert.Equal(2, store.GetInt("currentLevel"));
        Assert.Equal(9, store.GetInt("visibleLevel"));
        Assert.Empty(log.Warnings);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_write_interrupted_before_the_rename_leaves_the_old_file_whole(bool eraseAll)
    {
        var store = new FileSettingsStore(folder.Path, log);
        store.SetInt("currentLevel", 1);
        store.SetInt("visibleLevel", 1);
        var before = File.ReadAllBytes(SettingsPath);

        store.BeforeReplace = () => throw new IOException("simulated power cut");
        var error = Assert.Throws<IOException>(() =>
        {
            if (eraseAll)
            {
                store.DeleteAll();
            }
            else
            {
                store.SetInt("currentLevel", 2);
            }
        });

        Assert.Contains(SettingsPath, error.Message);
        Assert.Equal(before, File.ReadAllBytes(SettingsPath));
        var fresh = new FileSettingsStore(folder.Path, log);
        Assert.Equal(1, fresh.GetInt("currentLevel"));
        Assert.Equal(1, fresh.GetInt("visibleLevel"));
        Assert.Empty(log.Warnings);

        // The store keeps what it was told; once the disk is back, the next change writes the whole set.
        Assert.Equal(eraseAll ? 0 : 2, store.GetInt("currentLevel"));
        Assert.True(store.HasUnsavedChanges);
        store.BeforeReplace = null;
        store.SetInt("lastLevel", 3);
        Assert.False(store.HasUnsavedChanges);
        var after = new FileSettingsStore(folder.Path, log);
        Assert.Equal(eraseAll ? ["lastLevel"] : ["currentLevel", "visibleLevel", "lastLevel"], after.Entries.Select(e => e.Key));
        Assert.Equal(eraseAll ? 0 : 2, after.GetInt("currentLevel"));
    }

    [Fact]
    public void A_value_set_again_after_a_failed_write_is_written_though_memory_already_holds_it()
    {
        var store = new FileSettingsStore(folder.Path, log);
        store.BeforeReplace = () => throw new IOException("disk full");
        Assert.Throws<IOException>(() => store.SetInt("currentLevel", 4));
        store.BeforeReplace = null;

        store.SetInt("currentLevel", 4);

        Assert.Equal(4, new FileSettingsStore(folder.Path, log).GetInt("currentLevel"));
    }

    // Each is read by its type first: opened, the pipe would wait for a writer and the device would never end.
    [Theory]
    [InlineData("a named pipe", "it is a named pipe, not a regular file")]
    [InlineData("a link to /dev/zero", "it is a device, not a regular file")]
    [InlineData("a link to /dev/null", "it is a device, not a regular file")]
    public void A_settings_path_that_is_no_regular_file_is_moved_aside_unopened(string what, string reason)
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        NonRegularFiles.Make(what, SettingsPath);

        var store = new FileSettingsStore(folder.Path, log);

        Assert.Contains($"'{SettingsPath}': {reason}; it was kept as '{SettingsPath}.bad'", Assert.Single(log.Warnings));
        Assert.Empty(store.Entries);
        Assert.True(NonRegularFiles.Unchanged(what, SettingsPath + ".bad"), what);
        store.SetInt("currentLevel", 2);
        Assert.Equal(2, new FileSettingsStore(folder.Path, log).GetInt("currentLevel"));
    }
}
