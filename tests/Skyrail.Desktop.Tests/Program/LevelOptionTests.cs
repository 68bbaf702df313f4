/*
 * Runs the built program with --level and reads the outcome from its exit code, its first error
 * line and the files it leaves. Played layouts are followed through the analytics events in the
 * data folder, and refusals through exit code 2 and the exact message. The altered copy of the
 * shipped content is placed inside the same temporary folder, so Dispose clears it away together
 * with the data.
 */
using System.Text.Json;

namespace Skyrail.Desktop.Tests.Program;

/// <summary><c>--level NAME</c>: one layout played on its own, the saved progress left as it was.</summary>
public sealed class LevelOptionTests : IDisposable
{
    private readonly string data = TempFolder.NewPath("skyrail-level");

    public void Dispose() => TempFolder.Delete(data);

    // A finish of the named layout leads to the same layout again, not to the next of the level list; a layout
    // outside the list plays too. Saved progress, there or not, is neither read nor written.
    [Theory]
    [InlineData("Meadow", new[] { "--levels", "2" }, new[] { "start", "win", "start", "win" }, false)]
    [InlineData("Meadow", new[] { "--levels", "2" }, new[] { "start", "win", "start", "win" }, true)]
    [InlineData("ProvingGround", new[] { "--frames", "120" }, new[] { "start" }, true)]
    public void The_named_layout_is_played_again_and_again_and_the_saved_progress_is_untouched(string level, string[] stop, string[] expected, bool progressSaved)
    {
        // The file is created only in the rows with saved progress, so the same test covers both a
        // file that must stay the same and one that must not appear.
        var settingsFile = Path.Combine(data, "settings.json");
        const string saved = """{"currentLevel": 2, "visibleLevel": 7, "lastLevel": 1, "levelCount": 9}""";
        if (progressSaved)
        {
            Directory.CreateDirectory(data);
            File.WriteAllText(settingsFile, saved);
        }

        var (code, _, stderr) = ProgramProcess.Run(["--headless", "--level", level, "--autoplay", "--data-dir", data, .. stop]);

        Assert.True(code == 0, stderr);
        // Each line of the events file is one JSON object. An event whose params hold no result
        // counts as "start", so two won levels read start, win, start, win.
        var events = File.ReadAllLines(Path.Combine(data, "analytics", "events.jsonl"))
            .Select(l => JsonDocument.Parse(l).RootElement.GetProperty("params"))
            .Select(p => (p.GetProperty("level_name").GetString(), p.TryGetProperty("result", out var r) ? r.GetString() : "start"));
        // Name and result are compared as ordered pairs, so moving on to another layout after a
        // win fails even if the results match.
        Assert.Equal(expected.Select(e => ((string?)level, (string?)e)), events);
        Assert.Equal(progressSaved, File.Exists(settingsFile));
        if (progressSaved)
        {
            Assert.Equal(saved, File.ReadAllText(settingsFile));
        }
    }

    [Fact]
    public void A_layout_outside_the_level_list_that_breaks_the_flow_rules_stops_the_start_with_its_line()
    {
        var content = Path.Combine(data, "content");
        // The layout is damaged in a copy, which keeps the shipped content intact for other tests.
        ShippedContent.CopyTree(ProgramProcess.ShippedContent, content);

        var layout = Path.Combine(content, "levels", "ProvingGround.json");
        var json = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(layout))!;
        // Single throws unless exactly one such component exists, so a changed layout format fails
        // here and not as a puzzling message later.
        var path = json["components"]!.AsArray().Single(c => (string?)c!["type"] == "SetPathDraw")!["path"]!.AsArray();
        // Points are dropped from the end until only point 0 is left, one short of the two that
        // the expected message asks for.
        while (path.Count > 1)
        {
            path.RemoveAt(path.Count - 1);
        }

        File.WriteAllText(layout, json.ToJsonString());

        var (code, _, stderr) = ProgramProcess.Run("--headless", "--frames", "1", "--content", content, "--data-dir", data, "--level", "ProvingGround");

        Assert.Equal(2, code);
        // Only the first line is compared; whatever follows it on stderr is not checked.
        Assert.Equal("levels/ProvingGround.json: $: path has 1 point(s); at least 2 are needed (the craft starts at 0 heading for 1)", stderr.Split('\n')[0].TrimEnd('\r'));
    }

    /// <summary>
    /// The first three rows spell out every layout name, so adding, renaming or removing a shipped
    /// layout means updating them. The row with a line break in the name expects it printed as a
    /// backslash and n, which keeps the message on one line.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--level", "Nowhere" }, "skyrail: --level: no layout \"Nowhere\" (levels/Nowhere.json); the layouts are ContainerPier, DeepGorge, DryDock, DustPass, FishQuay, MarketSquare, Meadow, OldTown, Outskirts, ProvingGround, RailSiding, RedGully, Ridge, SmelterYard, TankFarm, TowerRow")]
    [InlineData(new[] { "--level", "Meadow\n" }, "skyrail: --level: no layout \"Meadow\\n\" (levels/Meadow\\n.json); the layouts are ContainerPier, DeepGorge, DryDock, DustPass, FishQuay, MarketSquare, Meadow, OldTown, Outskirts, ProvingGround, RailSiding, RedGully, Ridge, SmelterYard, TankFarm, TowerRow")]
    [InlineData(new[] { "--level", "../prefabs/Player" }, "skyrail: --level: no layout \"../prefabs/Player\" (levels/../prefabs/Player.json); the layouts are ContainerPier, DeepGorge, DryDock, DustPass, FishQuay, MarketSquare, Meadow, OldTown, Outskirts, ProvingGround, RailSiding, RedGully, Ridge, SmelterYard, TankFarm, TowerRow")]
    [InlineData(new[] { "--level", "ProvingGround", "--reset-progress" }, "skyrail: --level leaves the saved progress alone; it cannot be used with --reset-progress")]
    [InlineData(new[] { "--level" }, "skyrail: --level needs a value")]
    public void A_name_that_is_no_layout_is_one_line_and_exit_2(string[] args, string line)
    {
        var (code, _, stderr) = ProgramProcess.Run(["--headless", "--frames", "1", "--data-dir", data, .. args]);

        Assert.Equal(2, code);
        Assert.Equal(line, stderr.Split('\n')[0].TrimEnd('\r'));
        // A refused command line must not leave a settings file behind.
        Assert.False(File.Exists(Path.Combine(data, "settings.json")));
    }
}
