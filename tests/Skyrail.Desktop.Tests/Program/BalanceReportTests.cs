/*
 * Runs whole balance sweeps and merges through the program's command line, then compares the
 * printed rows with balance.csv. The constructor copies the shipped content and cuts its level
 * list to FishQuay at index 0 and OldTown at index 1; the expected names, indexes and messages
 * rest on that list. Tests that need another outcome edit the copy further with EditJson before
 * they start the program. Exit code 0 stands for a finished sweep, 1 for one with a fault and 2
 * for a refused command.
 */
using System.Text.Json.Nodes;

namespace Skyrail.Desktop.Tests.Program;

/// <summary><c>--balance N</c> and <c>--merge</c> on a copy of the shipped content whose level list holds two short levels.</summary>
public sealed class BalanceReportTests : IDisposable
{
    private readonly string copy = TempFolder.NewPath("skyrail-balance");
    /// <summary>
    /// Not created here: the program is given a folder that does not exist yet, and a refused
    /// command must leave no balance.csv in it.
    /// </summary>
    private readonly string data;

    public BalanceReportTests()
    {
        data = Path.Combine(copy, "data");
        var content = Path.Combine(copy, "content");
        ShippedContent.CopyTree(ProgramProcess.ShippedContent, content);

        // Has to follow the copy, since it rewrites a file inside it. The manager is taken by
        // position, as the first component of the first object in the scene.
        EditJson("scenes/Boot.json", n =>
        {
            var manager = n[0]!["components"]![0]!;
            manager["levels"] = new JsonArray("@levels/FishQuay", "@levels/OldTown");
            manager["randomLevels"] = new JsonArray("@levels/FishQuay");
        });
    }

    public void Dispose() => TempFolder.Delete(copy);

    private string Content => Path.Combine(copy, "content");

    /// <summary>
    /// The callback must change the node in place, because that same node is written back;
    /// assigning a new one to its parameter would be lost. Single in the callbacks throws if a
    /// prefab has no matching component or two, so an edit cannot silently miss.
    /// </summary>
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
                // Pauses of at most 0.05 s, with the selection chances set to 100 for the player
                // and 0 for buildings, turn the fire on the craft.
                foreach (var record in n["difficulties"]!.AsArray())
                {
                    (record!["idleTimerMin"], record["idleTimerMax"], record["playerSelectChance"], record["buildSelectChance"]) = (0, 0.05, 100, 0);
                }
            });
        }

        var (code, stdout, stderr) = ProgramProcess.Run("--balance", "2", "--bot", "sharp", "--content", Content, "--data-dir", data);

        Assert.True(code == 0, stdout + stderr);
        var lines = stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.TrimEnd('\r')).ToList();
        Assert.Contains("win rate", lines[0]);
        // The two rows after the heading, split at spaces: index, level, player, plays, then the
        // win rate as a whole percentage. The player stands third here but ninth in the CSV.
        var rows = lines.Skip(1).Take(2).Select(l => l.Split(' ', StringSplitOptions.RemoveEmptyEntries)).ToList();
        Assert.Equal(new[] { ("0", "FishQuay", "sharp", "2"), ("1", "OldTown", "sharp", "2") }, rows.Select(r => (r[0], r[1], r[2], r[3])));
        var printedRates = rows.Select(r => int.Parse(r[4], System.Globalization.CultureInfo.InvariantCulture)).ToList();
        if (craftHp > 1)
        {
            Assert.All(printedRates, r => Assert.Equal(100, r));
        }
        else
        {
            // With two plays a rate is 0, 50 or 100, so a sum below 200 means at least one of the
            // four plays was lost, without fixing which.
            Assert.True(printedRates.Sum() < 200, string.Join(", ", printedRates));
        }

        var csv = File.ReadAllLines(Path.Combine(data, "balance.csv"));
        Assert.Equal("index,level,plays,win_rate,mean_craft_hp,mean_building_hp,mean_level_seconds,unfinished,player,win_scores", csv[0]);
        Assert.Equal(3, csv.Length);
        // Pairs each CSV row with its level name and printed rate by position, so a CSV in another
        // order than the printed rows fails.
        foreach (var (line, (name, rate)) in csv.Skip(1).Zip(new[] { "FishQuay", "OldTown" }.Zip(printedRates)))
        {
            var cells = line.Split(',');
            // The CSV holds the rate as a fraction: a printed 50 must be 0.5 and a printed 100
            // must be 1. Cell 7 is the count of unfinished plays.
            Assert.Equal((name, "2", (rate / 100.0).ToString(System.Globalization.CultureInfo.InvariantCulture), "0", "sharp"), (cells[1], cells[2], cells[3], cells[7], cells[8]));
            // The mean hit points depend on the craft. With 1 hit point and a rate of 50 the mean
            // must be 1 * 50 / 100 = 0.5; with 100 it may be anything above 0 up to 100, as a
            // winner may have been hit.
            var (hp, buildings, seconds) = (double.Parse(cells[4], System.Globalization.CultureInfo.InvariantCulture),
                double.Parse(cells[5], System.Globalization.CultureInfo.InvariantCulture),
                double.Parse(cells[6], System.Globalization.CultureInfo.InvariantCulture));
            // Each play leaves the craft its hit points on a win and none on a loss.
            Assert.True(Math.Abs(hp - (craftHp * rate / 100.0)) < 1e-6 || (craftHp > 1 && hp is > 0 and <= 100), line);
            Assert.True(buildings > 0 && seconds > 0, line);
        }
    }

    // Shots that do no harm on both sides: no unit ever dies and neither does the craft, so the level never ends. The
    // play is given up after its 600 s and named as a fault, with its level and point, from one job and from a child.
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void An_unfinished_play_is_a_fault_line_naming_its_level_and_point_and_the_sweep_ends_as_a_fault(int jobs)
    {
        foreach (var shot in new[] { "GunShot", "Rocket", "FreezeShot", "EnemyShot" })
        {
            // The component's type is looked up under either key, "$type" or "type".
            EditJson($"prefabs/shots/{shot}.json", n => n["components"]!.AsArray().Single(c => (string?)c!["$type"] == "Projectile" || (string?)c!["type"] == "Projectile")!["damage"] = 0);
        }

        var (code, stdout, stderr) = ProgramProcess.Run("--balance", "1", "--bot", "sharp", "--balance-level", "0", "--jobs", jobs.ToString(System.Globalization.CultureInfo.InvariantCulture), "--content", Content, "--data-dir", data);

        // 1 and not 2: the command was valid and was played, but ended in a fault.
        Assert.True(code == 1, $"exit {code}\n{stdout}{stderr}");
        Assert.Contains("skyrail: fault: level 0 FishQuay by sharp, seed 1: unfinished after 600 s at point 1 of 3", stderr);
        Assert.Contains("(1 unfinished)", stdout);
        Assert.Equal("1", File.ReadAllLines(Path.Combine(data, "balance.csv"))[1].Split(',')[7]);
    }

    // One level of the list, both players, two seeds: played in one job, in four at once, and in two shards merged.
    [Fact]
    public void Four_jobs_and_two_merged_shards_give_the_table_and_csv_of_one_job()
    {
        // Each sweep gets a data folder of its own, so no run overwrites the balance.csv another
        // is compared with. There is no --bot, so the sweep covers all the players.
        string[] Sweep(string folder, params string[] more) => ["--balance", "2", "--balance-level", "0", "--content", Content, "--data-dir", Path.Combine(copy, folder), .. more];
        (List<string> Rows, string Csv) Table(string stdout, string folder)
        {
            // The heading and the closing "written to" line are checked and then dropped, which
            // leaves only the result rows for comparison between folders.
            var lines = stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.TrimEnd('\r')).ToList();
            Assert.Contains("player", lines[0]);
            Assert.StartsWith("written to ", lines[^1]);
            return (lines.Skip(1).SkipLast(1).ToList(), File.ReadAllText(Path.Combine(copy, folder, "balance.csv")));
        }

        // The CSV is compared as text, so row order and number formatting count as well as the
        // values.
        void Same((List<string> Rows, string Csv) expected, (List<string> Rows, string Csv) actual)
        {
            Assert.Equal(expected.Rows, actual.Rows);
            Assert.Equal(expected.Csv, actual.Csv);
        }

        var one = ProgramProcess.Run(Sweep("one"));
        Assert.True(one.Code == 0, one.Stdout + one.Stderr);
        var expected = Table(one.Stdout, "one");
        // One row per player for the single level, in this order. The later runs are held to it
        // too, through Same.
        Assert.Equal(new[] { "sharp", "human", "sloppy" }, expected.Rows.Select(r => r.Split(' ', StringSplitOptions.RemoveEmptyEntries)[2]));

        // Four jobs may finish in any order; neither the rows nor the CSV may show it.
        var four = ProgramProcess.Run(Sweep("four", "--jobs", "4"));
        Assert.True(four.Code == 0, four.Stdout + four.Stderr);
        Same(expected, Table(four.Stdout, "four"));

        // The first character of "1/2" or "2/2" names the folder, shard1 or shard2. Two plays
        // shared by two shards leave one each, which is the " 1 " sought in the first row; the
        // level index there is 0 and cannot match.
        foreach (var part in new[] { "1/2", "2/2" })
        {
            var shard = ProgramProcess.Run(Sweep("shard" + part[0], "--shard", part));
            Assert.True(shard.Code == 0, shard.Stdout + shard.Stderr);
            Assert.Contains(" 1 ", Table(shard.Stdout, "shard" + part[0]).Rows[0]);
        }

        // Reads the shard tables back from disk, so the CSV must carry enough to rebuild the means
        // of the undivided sweep to the last digit.
        var merged = ProgramProcess.Run("--merge", $"{Path.Combine(copy, "shard1", "balance.csv")},{Path.Combine(copy, "shard2", "balance.csv")}", "--data-dir", Path.Combine(copy, "merged"));
        Assert.True(merged.Code == 0, merged.Stdout + merged.Stderr);
        Same(expected, Table(merged.Stdout, "merged"));
    }

    [Fact]
    public void A_merge_file_with_other_columns_is_refused_naming_the_file()
    {
        // The header lacks player and win_scores, and the row fits that shorter header, so the
        // columns are what is refused.
        var part = Path.Combine(copy, "old.csv");
        File.WriteAllText(part, "index,level,plays,win_rate,mean_craft_hp,mean_building_hp,mean_level_seconds,unfinished\n0,FishQuay,2,1,100,1500,16,0\n");
        var (code, _, stderr) = ProgramProcess.Run("--merge", part, "--data-dir", data);
        Assert.Equal(2, code);
        Assert.Equal(
            $"skyrail: --merge: {part}: line 1: the columns are \"index,level,plays,win_rate,mean_craft_hp,mean_building_hp,mean_level_seconds,unfinished\", not those of balance.csv (\"index,level,plays,win_rate,mean_craft_hp,mean_building_hp,mean_level_seconds,unfinished,player,win_scores\")",
            stderr.Split('\n')[0].TrimEnd('\r'));
        Assert.False(File.Exists(Path.Combine(data, "balance.csv")));
    }

    /// <summary>
    /// Options that are wrong alone, or wrong together. The --merge cases name files that were not
    /// created yet expect a message about the options, so these must be checked before a part is
    /// opened. The --balance-level 2 case relies on the two-level list set up in the constructor:
    /// valid indexes are 0 and 1.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--balance", "0" }, "skyrail: --balance needs a whole number from 1 to 10000, not \"0\"")]
    [InlineData(new[] { "--balance", "2", "--shard", "3/2" }, "skyrail: --shard needs I/N, the I-th of N parts with 1 <= I <= N, not \"3/2\"")]
    [InlineData(new[] { "--balance", "2", "--shard", "1/3" }, "skyrail: --shard 1/3 needs at least 3 plays to share out; --balance 2 has fewer")]
    [InlineData(new[] { "--balance", "2", "--jobs", "0" }, "skyrail: --jobs needs a whole number from 1 to 256, not \"0\"")]
    [InlineData(new[] { "--jobs", "2" }, "skyrail: --jobs, --shard, --balance-level and --enemy-damage choose how --balance plays; add --balance N")]
    [InlineData(new[] { "--headless", "--frames", "10", "--bot", "human" }, "skyrail: --bot picks the automatic player; add --autoplay or --balance N")]
    [InlineData(new[] { "--balance", "2", "--bot", "nobody" }, "skyrail: --bot: no automatic player \"nobody\"; the players are sharp, human, sloppy (profiles in assets/PlayerProfiles.json)")]
    [InlineData(new[] { "--headless", "--autoplay", "--bot", "nobody" }, "skyrail: --bot: no automatic player \"nobody\"; the players are sharp, human, sloppy (profiles in assets/PlayerProfiles.json)")]
    [InlineData(new[] { "--balance", "2", "--balance-level", "2" }, "skyrail: --balance-level 2: the level list holds 2 levels, 0 to 1")]
    [InlineData(new[] { "--merge", "a.csv,,b.csv" }, "skyrail: --merge needs files parted by commas, with no empty name, not \"a.csv,,b.csv\"")]
    [InlineData(new[] { "--merge", "a.csv", "--balance", "2" }, "skyrail: --merge joins balance files already written; leave out --balance, --bot, --jobs, --shard and --balance-level")]
    [InlineData(new[] { "--balance", "2", "--autoplay" }, "skyrail: --balance plays headless on its own; leave out --screenshot, --autoplay, --frames, --levels, --record, --replay and --watch")]
    [InlineData(new[] { "--balance", "2", "--level", "OldTown", "--balance-level", "1" }, "skyrail: --balance plays one layout with --level NAME or one level of the list with --balance-level I; give one of them")]
    public void Bad_balance_options_are_refused_before_anything_is_played(string[] args, string expected)
    {
        // The folders are appended to all cases, so a refusal comes from the options under test
        // and not from a lack of content.
        var (code, _, stderr) = ProgramProcess.Run([.. args, "--content", Content, "--data-dir", data]);
        Assert.Equal(2, code);
        Assert.Equal(expected, stderr.Split('\n')[0].TrimEnd('\r'));
        Assert.False(File.Exists(Path.Combine(data, "balance.csv")));
    }
}
