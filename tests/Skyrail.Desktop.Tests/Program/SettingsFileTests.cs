/*
 * Plants a settings.json in a new data folder, runs the game headless for ten frames and checks
 * its whole output and the files left afterwards. A file that cannot be parsed is moved aside and
 * replaced by defaults. A file that parses but holds values out of range stays in place with those
 * values unchanged, and only the running game uses the nearest allowed ones.
 */
using System.Text.Json;

namespace Skyrail.Desktop.Tests.Program;

/// <summary>A settings file the game cannot use: kept aside whole, one warning, and the game plays from the defaults.</summary>
public sealed class SettingsFileTests : IDisposable
{
    private readonly string data = TempFolder.NewPath("skyrail-settings");

    public void Dispose() => TempFolder.Delete(data);

    /// <summary>
    /// The rows are raw bytes because the faulty ones cannot be written as ordinary UTF-8 text.
    /// Positions count from 1: the text before 0xFF in the first row is six bytes long, so the
    /// fault is at byte 7. The UTF-16 row fails at its very first byte, the start of the byte order
    /// mark.
    /// </summary>
    public static TheoryData<string, byte[], string> Unusable => new()
    {
        { "a key that is not UTF-8", [.. "{\"curr"u8, 0xFF, .. "entLevel\": 2}"u8], "not valid UTF-8 text at line 1, byte 7 (0xFF)" },
        { "a value in Latin-1", [.. "{\"currentLevel\": 2, \"n\": \"caf"u8, 0xE9, .. "\"}"u8], "not valid UTF-8 text at line 1, byte 30 (0xE9)" },
        { "a file in UTF-16", [0xFF, 0xFE, .. System.Text.Encoding.Unicode.GetBytes("{\"currentLevel\": 2}")], "not valid JSON at line 1, byte 1 ('0xFF' is an invalid start of a value)" },
    };

    [Theory]
    [MemberData(nameof(Unusable))]
    public void An_unusable_settings_file_is_kept_aside_and_the_run_plays_from_the_defaults(string row, byte[] bytes, string reason)
    {
        Directory.CreateDirectory(data);
        var path = Path.Combine(data, "settings.json");
        File.WriteAllBytes(path, bytes);

        var (code, stdout, stderr) = ProgramProcess.Run("--headless", "--frames", "10", "--data-dir", data);

        // The row name serves only to label a failure.
        Assert.True(code == 0, row + ": " + stderr);
        // Both streams are joined, so the warning must be the only line printed on either.
        Assert.Equal(
            $"warning: settings file '{path}': {reason}; it was kept as '{path}.bad' and the settings start from their defaults",
            Assert.Single((stdout + stderr).Split('\n', StringSplitOptions.RemoveEmptyEntries)));
        Assert.Equal(bytes, File.ReadAllBytes(path + ".bad"));
        // The file exists again under its own name, now holding the default level.
        Assert.Equal(1, JsonSerializer.Deserialize<Dictionary<string, int>>(File.ReadAllText(path))!["currentLevel"]);
    }

    // The window reads the settings at its start and says the same; --level reads them as any run does and
    // leaves only the progress as it was.
    [Theory]
    [InlineData(null)]
    [InlineData("Meadow")]
    public void A_headless_run_names_each_setting_out_of_range_and_keeps_the_file_s_settings(string? layout)
    {
        // With no layout the array is empty, and the run is an ordinary one.
        string[] level = layout is null ? [] : ["--level", layout];
        Directory.CreateDirectory(data);
        var path = Path.Combine(data, "settings.json");
        File.WriteAllText(path, """{"currentLevel": 3, "visibleLevel": 3, "lastLevel": 2, "levelCount": 4, "musicVolume": 2147483647, "fullscreen": 7, "cameraShake": 0}""");

        var (code, stdout, stderr) = ProgramProcess.Run(["--headless", "--frames", "10", "--data-dir", data, .. level]);

        Assert.True(code == 0, stderr);
        Assert.Equal(
            new[]
            {
                "warning: setting \"musicVolume\" holds 2147483647, outside 0..100; 100 is used",
                "warning: setting \"fullscreen\" holds 7, outside 0..1; 1 is used",
            },
            (stdout + stderr).Split('\n', StringSplitOptions.RemoveEmptyEntries));
        var saved = JsonSerializer.Deserialize<Dictionary<string, int>>(File.ReadAllText(path))!;
        // The warnings speak of 100 and 1, yet the file keeps 2147483647 and 7: the limits apply
        // to use, not to what is stored.
        Assert.Equal((2147483647, 7, 0), (saved["musicVolume"], saved["fullscreen"], saved["cameraShake"]));
        // An ordinary run counts the level it starts, from 4 to 5; with --level the count stays at
        // 4.
        Assert.Equal(level.Length == 0 ? 5 : 4, saved["levelCount"]);
        Assert.Equal(3, saved["currentLevel"]);
    }
}
