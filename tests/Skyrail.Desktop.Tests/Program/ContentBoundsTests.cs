using System.Text.RegularExpressions;
using Skyrail.Desktop.Tests.Support;
using Skyrail.Game;
using Skyrail.Game.Flow;
using Skyrail.Platform.Content;

namespace Skyrail.Desktop.Tests.Program;

/// <summary>
/// The least values the game steps with, repeats at or divides by, checked on a copy of the shipped content: each
/// value below its bound is one line naming the file and the JSON path, the bound itself passes.
/// </summary>
public sealed class ContentBoundsTests : IDisposable
{
    private readonly string copy = TempFolder.NewPath("skyrail-bounds");

    public ContentBoundsTests()
    {
        ShippedContent.CopyTree(ProgramProcess.ShippedContent, copy);
    }

    public void Dispose() => TempFolder.Delete(copy);

    // Each pattern is a regular expression whose every match in the file is replaced; "*" in the line stands for any text
    // (the place of a unit in a generated layout). 1e-46 and 1e-320 are above 0 as written and 0 as a float.
    [Theory]
    [InlineData("prefabs/Player.json", "\"hp\": 100,", "\"hp\": 1e-30,", "prefabs/Player.json: $.components[2].hp: expected a number from 0.01 to 1000000, found 1e-30")]
    [InlineData("prefabs/Player.json", "\"speed\": 9,", "\"speed\": 1e-30,", "prefabs/Player.json: $.components[2].speed: expected a number from 1 to 10000, found 1e-30")]
    [InlineData("prefabs/Player.json", "\"speed\": 9,", "\"speed\": 0.99,", "prefabs/Player.json: $.components[2].speed: expected a number from 1 to 10000, found 0.99")]
    [InlineData("prefabs/Player.json", "\"fireDelayGun\": 0.1", "\"fireDelayGun\": 1e-30", "prefabs/Player.json: $.components[2].fireDelayGun: expected a number from 0.01 to 3600, found 1e-30")]
    [InlineData("prefabs/Player.json", "\"fireDelayGun\": 0.1", "\"fireDelayGun\": 1e-46", "prefabs/Player.json: $.components[2].fireDelayGun: expected a number from 0.01 to 3600, found 1e-46")]
    [InlineData("prefabs/Player.json", "\"fireDelayGun\": 0.1", "\"fireDelayGun\": 0", "prefabs/Player.json: $.components[2].fireDelayGun: expected a number from 0.01 to 3600, found 0")]
    [InlineData("prefabs/Player.json", "\"fireDelayRocket\": 1.5", "\"fireDelayRocket\": 0.0099", "prefabs/Player.json: $.components[2].fireDelayRocket: expected a number from 0.01 to 3600, found 0.0099")]
    [InlineData("prefabs/Player.json", "\"fireDelayFreeze\": 4", "\"fireDelayFreeze\": 1e-320", "prefabs/Player.json: $.components[2].fireDelayFreeze: expected a number from 0.01 to 3600, found 1e-320")]
    [InlineData("prefabs/Player.json", "\"(gun|rocket|freeze)PoolSize\": \\d+", "\"$1PoolSize\": 0", "prefabs/Player.json: $ Player \"Player\": no weapon has both a template and a pool size of at least 1; the craft would have no shot to fire, so no level could be won")]
    [InlineData("prefabs/enemies/Walker.json", "\"hp\": 120,", "\"hp\": 1e-30,", "prefabs/enemies/Walker.json: $.children[0].components[0].hp: expected a number from 0.01 to 1000000, found 1e-30")]
    [InlineData("prefabs/enemies/Walker.json", "\"speed\": 0.5,", "\"speed\": 10.5,", "prefabs/enemies/Walker.json: $.components[1].speed: expected a number from 0 to 10, found 10.5")]
    [InlineData("prefabs/enemies/Walker.json", "\"speed\": 0.5,", "\"speed\": 1e-30,", "levels/*.json: $.children[*] EnemyBase \"* Walker\": speed is 1E-30 with a movePoint; a unit that walks covers at least 0.05 of the way left each second, or it would take hours to reach its spot")]
    [InlineData("prefabs/enemies/Drone.json", "\"fireDelay\": 0.7", "\"fireDelay\": 1e-30", "prefabs/enemies/Drone.json: $.children[1] EnemyMod \"Gun\": fireDelay is 1E-30; a weapon module waits at least 0.01 s between shots, or it fires every frame")]
    [InlineData("assets/anim/enemies/WalkerBody.json", "\"duration\": 2,", "\"duration\": 1e-30,", "assets/anim/enemies/WalkerBody.json: $.states[0].duration: expected a number from 0.01 to 3600, found 1e-30")]
    public void A_value_below_its_bound_is_one_line_naming_the_file_and_the_json_path(string file, string pattern, string to, string line)
    {
        Edit(file, pattern, to);
        var problems = Validate();
        var expected = new Regex("^" + string.Join(".*", line.Split('*').Select(Regex.Escape)) + "$");
        Assert.Contains(problems, p => expected.IsMatch(p));
        Assert.All(problems, p => Assert.DoesNotContain("cannot be loaded", p, StringComparison.Ordinal));
    }

    // The bounds themselves, and a number that becomes the bound as a float (0.009999999999 is 0.01 as a float).
    [Fact]
    public void The_least_accepted_values_pass()
    {
        Edit("prefabs/Player.json", "\"hp\": 100,", "\"hp\": 0.01,");
        Edit("prefabs/Player.json", "\"speed\": 9,", "\"speed\": 1,");
        Edit("prefabs/Player.json", "\"fireDelayGun\": 0.1", "\"fireDelayGun\": 0.009999999999");
        Edit("prefabs/Player.json", "\"fireDelayRocket\": 1.5", "\"fireDelayRocket\": 0.01");
        Edit("prefabs/Player.json", "\"(rocket|freeze)PoolSize\": \\d+", "\"$1PoolSize\": 0");
        Edit("prefabs/Player.json", "\"gunPoolSize\": \\d+", "\"gunPoolSize\": 1");
        EditWalkersToLeast();
        Edit("prefabs/enemies/Heavy.json", "\"speed\": 0.25,", "\"speed\": 10,");
        Edit("prefabs/enemies/Drone.json", "\"fireDelay\": 0.7", "\"fireDelay\": 0.01");
        Assert.Empty(Validate());
    }

    // Every cadence at its least (the guns ask their pools for a shot each frame), walkers with 0.01 hit points that walk
    // at the least rate, their body's idle pass 0.01 s long: the level is played to its end, each empty pool says so a
    // few times at most, and nothing faults.
    [Fact]
    public void A_level_on_the_least_values_is_played_to_its_end()
    {
        Edit("prefabs/Player.json", "\"fireDelayGun\": 0.1", "\"fireDelayGun\": 0.01");
        Edit("prefabs/Player.json", "\"fireDelay(Rocket|Freeze)\": [0-9.]+", "\"fireDelay$1\": 0.01");
        EditWalkersToLeast();
        Assert.Empty(Validate());

        var data = Path.Combine(copy, "data");
        var (code, stdout, stderr) = ProgramProcess.Run("--headless", "--autoplay", "--level", "Meadow", "--levels", "1", "--content", copy, "--data-dir", data);
        Assert.True(code == 0, stdout + stderr);
        Assert.DoesNotContain("internal fault", stdout + stderr, StringComparison.Ordinal);
        Assert.Contains("\"event\": \"level_finish\"", File.ReadAllText(Path.Combine(data, "analytics", "events.jsonl")), StringComparison.Ordinal);
        foreach (var pool in new[] { "gunPool", "rocketPool", "freezePool" })
        {
            Assert.InRange((stdout + stderr).Split('\n').Count(l => l.Contains($"({pool})", StringComparison.Ordinal)), 0, 3);
        }
    }

    private void Edit(string file, string pattern, string to) => ContentCopy.Edit(copy, file, pattern, to);

    // Walkers at their least: 0.01 hit points, the least walking rate, their body's idle pass 0.01 s long.
    private void EditWalkersToLeast()
    {
        Edit("prefabs/enemies/Walker.json", "\"hp\": 120,", "\"hp\": 0.01,");
        Edit("prefabs/enemies/Walker.json", "\"speed\": 0.5,", "\"speed\": 0.05,");
        Edit("assets/anim/enemies/WalkerBody.json", "\"duration\": 2,", "\"duration\": 0.01,");
    }

    private IReadOnlyList<string> Validate()
    {
        var registry = new ComponentRegistry();
        GameTypes.Register(registry);
        return ContentLibrary.Validate(copy, registry, [new GameContentRule()]);
    }
}
