/*
 * Exercises the file-backed store of named integers that keeps the settings and, under a second
 * file name, the records. Tests commonly write through one store and open another on the same
 * folder, because the second can know only what reached the disk. Damaged or non-regular files are
 * planted at the store's path before it is opened, and failing writes are staged through the
 * BeforeReplace hook. The stores in a test share one log, so a warning count covers the reopening
 * as well as the first start.
 */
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

    /// <summary>The two stores over one file each: the settings and the best results, held to the same cases.</summary>
    public static readonly string[] StoreFiles = [FileSettingsStore.FileName, DataFolder.RecordsFileName];

    /// <summary>
    /// Any name other than the settings file's is opened as the records store, with its own wording
    /// for warnings.
    /// </summary>
    private FileSettingsStore Open(string file) => file == FileSettingsStore.FileName
        ? new FileSettingsStore(folder.Path, log)
        : new FileSettingsStore(folder.Path, log, file, "records", "the records start empty");

    public void Dispose() => folder.Dispose();

    [Fact]
    public void Values_survive_into_a_second_store_on_the_same_folder_in_the_order_first_set()
    {
        var first = new FileSettingsStore(folder.Path, log);
        first.SetInt("currentLevel", 1);
        first.SetInt("visibleLevel", 1);
        first.SetInt("levelCount", -7);
        // Setting a key again changes its value in place: currentLevel stays first in the file
        // instead of moving behind levelCount. The largest int and a negative number must both
        // survive the trip.
        first.SetInt("currentLevel", int.MaxValue);

        Assert.Equal("{\"currentLevel\": 2147483647, \"visibleLevel\": 1, \"levelCount\": -7}\n", File.ReadAllText(SettingsPath));

        var second = new FileSettingsStore(folder.Path, log);
        Assert.True(second.HasKey("levelCount"));
        Assert.Equal(int.MaxValue, second.GetInt("currentLevel"));
        Assert.Equal(-7, second.GetInt("levelCount"));
        Assert.False(second.HasKey("lastLevel"));
        Assert.Equal(5, second.GetInt("lastLevel", 5));
        Assert.Empty(log.Warnings);
        // Nothing but the settings file may remain, so the temporary file of each write has to be
        // gone.
        Assert.Equal(new[] { "settings.json" }, Directory.GetFiles(folder.Path).Select(Path.GetFileName));
    }

    [Fact]
    public void A_missing_data_folder_is_created_and_a_missing_file_is_an_empty_store()
    {
        // Two levels are missing here, so the store must create the parent folder as well as the
        // data folder.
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
        // The first store's answer could come from memory alone; only a reopened one shows that
        // the erasure reached the disk.
        var reopened = new FileSettingsStore(folder.Path, log);
        Assert.False(reopened.HasKey("currentLevel"));
        Assert.False(reopened.HasKey("somethingElse"));
        Assert.Empty(log.Warnings);
    }

    [Fact]
    public void Keys_that_need_escaping_round_trip()
    {
        var store = new FileSettingsStore(folder.Path, log);
        // Unescaped, the quote would end the key early, the backslash would start an escape, and a
        // raw newline is not allowed inside a JSON string. The Cyrillic letters check that text
        // beyond ASCII survives as well.
        store.SetInt("quote\" back\\slash\nуровень", 4);

        Assert.Equal(4, new FileSettingsStore(folder.Path, log).GetInt("quote\" back\\slash\nуровень"));
        Assert.Empty(log.Warnings);
    }

    /// <summary>
    /// Pairs each unusable content with each store file, so both stores are held to the same list.
    /// Contents travel as bytes so that the kept copy can be compared exactly.
    /// </summary>
    public static TheoryData<string, string, byte[], string> UnusableFiles()
    {
        var cases = new TheoryData<string, string, byte[], string>();
        foreach (var file in StoreFiles)
        {
            foreach (var (what, contents, reason) in UnusableDataFiles.Cases)
            {
                cases.Add(file, what, contents, reason);
            }
        }

        return cases;
    }

    [Theory]
    [MemberData(nameof(UnusableFiles))]
    public void An_unusable_file_is_kept_aside_with_one_warning_beside_an_older_one_and_the_store_starts_empty(string file, string what, byte[] contents, string reason)
    {
        var path = folder.File(file);
        // Takes the first free name in advance, so the store must choose ".bad.2" and leave this
        // file's text alone.
        File.WriteAllBytes(path + ".bad", Encoding.UTF8.GetBytes("an older bad file"));
        File.WriteAllBytes(path, contents);

        var store = Open(file);

        var warning = Assert.Single(log.Warnings);
        Assert.Contains(path, warning);
        Assert.Contains(reason, warning);
        // The copy an earlier start kept aside stays; this one takes the next name.
        Assert.Contains($"it was kept as '{path}.bad.2'", warning);
        Assert.Equal("an older bad file", File.ReadAllText(path + ".bad"));
        Assert.Equal(contents, File.ReadAllBytes(path + ".bad.2"));
        Assert.False(File.Exists(path), what);
        Assert.False(store.HasKey("currentLevel"));
        Assert.Equal(1, store.GetInt("currentLevel", 1));

        // Starting over writes a clean file that the next run reads without complaint.
        store.SetInt("currentLevel", 1);
        Assert.Equal(1, Open(file).GetInt("currentLevel"));
        // Still the one warning from the first start: the reopened store writes to the same log,
        // so a complaint about the fresh file would make it two.
        Assert.Single(log.Warnings);
    }

    [Fact]
    public void A_warning_repeats_only_a_short_slice_of_a_long_key_or_value()
    {
        var key = new string('k', 100_000);
        // The key and the number are each 100,000 characters long, so quoting either whole would
        // break the 600-character limit. The repeated key is what gets reported.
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
        // The hook runs once per write of the file, just before the new content takes its place,
        // so counting its calls counts writes. Setting the 60,000 keys one at a time would rewrite
        // the growing file each time.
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
    [InlineData("settings.json", false)]
    [InlineData("settings.json", true)]
    [InlineData("records.json", false)]
    [InlineData("records.json", true)]
    public void A_write_interrupted_before_the_rename_leaves_the_old_file_whole(string file, bool eraseAll)
    {
        var store = Open(file);
        var path = folder.File(file);
        store.SetInt("currentLevel", 1);
        store.SetInt("visibleLevel", 1);
        var before = File.ReadAllBytes(path);

        // Fails at the last moment before the rename, when the old file is still in place.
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

        // The simulated message holds no path, so the store has to add it when it reports the
        // failure.
        Assert.Contains(path, error.Message);
        Assert.Equal(before, File.ReadAllBytes(path));
        // A new store sees the old values while the first one already holds the new ones: memory
        // and disk differ until a write succeeds.
        var fresh = Open(file);
        Assert.Equal(1, fresh.GetInt("currentLevel"));
        Assert.Equal(1, fresh.GetInt("visibleLevel"));
        Assert.Empty(log.Warnings);

        // The store keeps what it was told; once the disk is back, the next change writes the whole set.
        Assert.Equal(eraseAll ? 0 : 2, store.GetInt("currentLevel"));
        Assert.True(store.HasUnsavedChanges);
        store.BeforeReplace = null;
        // An unrelated key is enough to bring the disk up to date. After a failed erase only
        // lastLevel remains; after a failed set currentLevel is 2 and all three keys keep their
        // order.
        store.SetInt("lastLevel", 3);
        Assert.False(store.HasUnsavedChanges);
        var after = Open(file);
        Assert.Equal(eraseAll ? ["lastLevel"] : ["currentLevel", "visibleLevel", "lastLevel"], after.Entries.Select(e => e.Key));
        Assert.Equal(eraseAll ? 0 : 2, after.GetInt("currentLevel"));
    }

    /// <summary>
    /// A store that skipped the write because the value equals the one in memory would lose it
    /// here, since the first attempt never reached the file.
    /// </summary>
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
    [InlineData("settings.json", "a named pipe", "it is a named pipe, not a regular file")]
    [InlineData("settings.json", "a link to /dev/zero", "it is a device, not a regular file")]
    [InlineData("settings.json", "a link to /dev/null", "it is a device, not a regular file")]
    [InlineData("records.json", "a named pipe", "it is a named pipe, not a regular file")]
    [InlineData("records.json", "a link to /dev/zero", "it is a device, not a regular file")]
    public void A_store_path_that_is_no_regular_file_is_moved_aside_unopened(string file, string what, string reason)
    {
        // The pipe and device cases run on Linux only; elsewhere the case ends here and counts as
        // passed.
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        var path = folder.File(file);
        NonRegularFiles.Make(what, path);

        var store = Open(file);

        Assert.Contains($"'{path}': {reason}; it was kept as '{path}.bad'", Assert.Single(log.Warnings));
        Assert.Empty(store.Entries);
        // What sits under the ".bad" name must be the pipe or link itself, moved and not copied by
        // reading. That frees the path for the ordinary write that follows.
        Assert.True(NonRegularFiles.Unchanged(what, path + ".bad"), what);
        store.SetInt("currentLevel", 2);
        Assert.Equal(2, Open(file).GetInt("currentLevel"));
    }
}
