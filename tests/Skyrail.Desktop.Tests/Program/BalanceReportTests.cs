using System.Text.Json.Nodes;

namespace Skyrail.Desktop.Tests.Program;

/// <summary><c>--balance N</c> on a copy of the shipped content whose level list holds the first level twice.</summary>
public sealed class BalanceReportTests : IDisposable
{
    private readonly string copy = Path.Combine(Path.GetTempPath(), "skyrail-balance-" + Guid.NewGuid().ToString("N"));
    private readonly string data;

    public BalanceReportTests()
    {
        data = Path.Combine(copy, "data");
        var content = Path.Combine(copy, "content");
        foreach (var file in Directory.EnumerateFiles(ProgramProcess.ShippedContent, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(content, Path.GetRelativePath(ProgramProcess.ShippedContent, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }

        EditJson("scenes/Boot.json", n =>
        {
            var manager = n[0]!["components"]![0]!;
            manager["levels"] = new JsonArray("@levels/FishQuay", "@levels/OldTown");
            manager["randomLevels"] = new JsonArray("@levels/FishQuay");
        });
    }

    public void Dispose() => Directory.Delete(copy, recursive: true);

    private string Content => Path.Combine(copy, "content");

    private void EditJson(string file, Action<JsonNode> change)
    {
        var path = Path.Combine(Content, file);
        var node = JsonNode.Parse(File.ReadAllText(path))!;
        change(node);
        File.WriteAllText(path, node.ToJsonString());
    }

    // A sound craft wins the teaching levels every time with hit points left; one with a single hit point, against
    // units that fire at it without a pause, loses plays, and a lost play leaves it none. The rows and the CSV agree.
    [Theory]
    [InlineData(100)]
    [InlineData(1)]
    public void Every_level_is_played_once_per_seed_and_reported_in_rows_and_csv(float craftHp)
    {
        EditJson("prefabs/Player.json", n => n["components"]!.AsArray().Single(c => (string?)c!["type"] == "Player")!["hp"] = craftHp);
        if (craftHp <= 1)
        {
            EditJson("assets/DifficultySettings.json", n =>
            {
                foreach (var record in n["difficulties"]!.AsArray())
                {
                    (record!["idleTimerMin"], record["idleTimerMax"], record["playerSelectChance"], record["buildSelectChance"]) = (0, 0.05, 100, 0);
                }
            });
        }

        var (code, stdout, stderr) = ProgramProcess.Run("--balance", "2", "--content", Content, "--data-dir", data);

        Assert.True(code == 0, stdout + stderr);
        var lines = stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.TrimEnd('\r')).ToList();
        Assert.Contains("win rate", lines[0]);
        var rows = lines.Skip(1).Take(2).Select(l => l.Split(' ', StringSplitOptions.RemoveEmptyEntries)).ToList();
        Assert.Equal(new[] { ("0", "FishQuay", "2"), ("1", "OldTown", "2") }, rows.Select(r => (r[0], r[1], r[2])));
        var printedRates = rows.Select(r => int.Parse(r[3], System.Globalization.CultureInfo.InvariantCulture)).ToList();
        if (craftHp > 1)
        {
            Assert.All(printedRates, r => Assert.Equal(100, r));
        }
        else
        {
            Assert.True(printedRates.Sum() < 200, string.Join(", ", printedRates));
        }

        var csv = File.ReadAllLines(Path.Combine(data, "balance.csv"));
        Assert.Equal("index,level,plays,win_rate,mean_craft_hp,mean_building_hp,mean_level_seconds,unfinished", csv[0]);
        Assert.Equal(3, csv.Length);
        foreach (var (line, (name, rate)) in csv.Skip(1).Zip(new[] { "FishQuay", "OldTown" }.Zip(printedRates)))
        {
            var cells = line.Split(',');
            Assert.Equal((name, "2", (rate / 100.0).ToString(System.Globalization.CultureInfo.InvariantCulture), "0"), (cells[1], cells[2], cells[3], cells[7]));
            var (hp, buildings, seconds) = (double.Parse(cells[4], System.Globalization.CultureInfo.InvariantCulture),
                double.Parse(cells[5], System.Globalization.CultureInfo.InvariantCulture),
                double.Parse(cells[6], System.Globalization.CultureInfo.InvariantCulture));
            // Each play leaves the craft its hit points on a win and none on a loss.
            Assert.True(Math.Abs(hp - (craftHp * rate / 100.0)) < 1e-6 || (craftHp > 1 && hp is > 0 and <= 100), line);
            Assert.True(buildings > 0 && seconds > 0, line);
        }
    }

    [Theory]
    [InlineData(new[] { "--balance", "0" }, "skyrail: --balance needs a whole number from 1 to 10000, not \"0\"")]
    [InlineData(new[] { "--balance", "2", "--level", "OldTown" }, "skyrail: --balance plays every level headless on its own; leave out --level, --screenshot, --autoplay, --frames, --levels, --record, --replay and --watch")]
    public void Bad_balance_options_are_refused_before_anything_is_played(string[] args, string expected)
    {
        var (code, _, stderr) = ProgramProcess.Run([.. args, "--data-dir", data]);
        Assert.Equal(2, code);
        Assert.Equal(expected, stderr.Split('\n')[0].TrimEnd('\r'));
        Assert.False(File.Exists(Path.Combine(data, "balance.csv")));
    }
}
