using System.Text.Json.Nodes;
using Skyrail.Game.Autoplay;
using Skyrail.Game.Tests.Support;
using Skyrail.Platform.Content;
using Skyrail.Testing;

namespace Skyrail.Game.Tests.Autoplay;

/// <summary>
/// The sloppy player (a wide aim that sprays across a unit and around it, slow to react) plays every level of the
/// shipped list headless on a craft that cannot die, so every fight is played to its end: each play must clear every
/// point. A play left unfinished is a level a person could lock, and its fault line names the level and point.
/// </summary>
[Collection(GameStatics.Name)]
public sealed class SloppySweepTests : IDisposable
{
    private readonly TempFolder copy = new();
    private readonly ContentLibrary library;

    public SloppySweepTests()
    {
        ShippedContent.CopyTree(ShippedGame.ContentRoot, copy.Path);
        var craftFile = Path.Combine(copy.Path, "prefabs", "Player.json");
        var craft = JsonNode.Parse(File.ReadAllText(craftFile))!;
        craft["components"]!.AsArray().Single(c => (string?)c!["type"] == "Player")!["hp"] = 1_000_000;
        File.WriteAllText(craftFile, craft.ToJsonString());
        library = ContentLibrary.Load(copy.Path, ContentFolder.Registry());
    }

    public void Dispose() => copy.Dispose();

    public static TheoryData<int> Levels() => Framing.ShippedFraming.ListedLevels();

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_sloppy_player_on_an_undying_craft_clears_every_point_of_every_level(int index)
    {
        var faults = new List<string>();
        for (var seed = 1; seed <= 2; seed++)
        {
            var play = BalanceRunner.PlayOnce(library, index, "sloppy", seed);
            if (!play.Finished || !play.Won)
            {
                faults.Add(BalanceRunner.FaultLine(index, "sloppy", seed, play));
            }
        }

        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [Fact]
    public void An_unfinished_play_is_a_fault_line_naming_the_level_player_seed_and_point()
    {
        var play = new BalancePlay("DeepGorge", Finished: false, Won: false, CraftHp: 41.4f, BuildingHp: 1200, Seconds: 600, Point: 2, Points: 8);

        Assert.Equal(
            "fault: level 11 DeepGorge by sloppy, seed 5: unfinished after 600 s at point 2 of 7 (hull 41, buildings 1200)",
            BalanceRunner.FaultLine(11, "sloppy", 5, play));
    }
}
