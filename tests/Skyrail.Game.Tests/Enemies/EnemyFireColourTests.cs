using System.Text.RegularExpressions;
using Skyrail.Game.Tests.Support;

namespace Skyrail.Game.Tests.Enemies;

/// <summary>
/// Enemy fire has a colour of its own: the shot, its streak and trail, its muzzle flash and its hit are the only
/// shipped content near it. Any other material, effect or interface colour is at least <see cref="MinimumDeltaE"/>
/// (CIE76) away from each of its colours, so nothing else on screen can be taken for a shot.
/// </summary>
public partial class EnemyFireColourTests
{
    public const float MinimumDeltaE = 25f;

    // The enemy fire's own content, relative to the content folder.
    private static readonly string[] FireFiles =
    [
        "assets/materials/ShotEnemy.json",
        "assets/materials/ShotEnemyStreak.json",
        "prefabs/shots/EnemyShot.json",
        "prefabs/shots/effects/EnemyHit.json",
        "prefabs/enemies/effects/MuzzleFlash.json",
    ];

    // The colours a shot in flight shows: its streak, lit and unlit, and its core's glow.
    private static readonly (string File, string Field)[] KeptColours =
    [
        ("assets/materials/ShotEnemyStreak.json", "color"),
        ("assets/materials/ShotEnemyStreak.json", "emission"),
        ("assets/materials/ShotEnemy.json", "emission"),
    ];

    [GeneratedRegex("\"(#[0-9a-fA-F]{6}(?:[0-9a-fA-F]{2})?)\"")]
    private static partial Regex ColourString();

    [Fact]
    public void No_other_shipped_colour_comes_near_the_colour_kept_for_enemy_fire()
    {
        var root = ShippedGame.ContentRoot;
        var kept = KeptColours.Select(k => Field(root, k.File, k.Field)).ToArray();
        var fire = FireFiles.Select(f => Path.GetFullPath(Path.Combine(root, f))).ToHashSet();
        var checkedColours = 0;
        foreach (var file in Directory.EnumerateFiles(root, "*.json", SearchOption.AllDirectories))
        {
            if (fire.Contains(Path.GetFullPath(file)))
            {
                continue;
            }

            foreach (Match match in ColourString().Matches(File.ReadAllText(file)))
            {
                var colour = match.Groups[1].Value;
                // A colour faded out to nothing is never seen.
                if (colour.Length == 9 && colour[7..] == "00")
                {
                    continue;
                }

                checkedColours++;
                foreach (var own in kept)
                {
                    var difference = ColourVision.DeltaE(own, colour);
                    Assert.True(difference >= MinimumDeltaE, $"{Path.GetRelativePath(root, file)} uses {colour}, ΔE {difference:0.0} from enemy fire's {own}");
                }
            }
        }

        Assert.True(checkedColours > 100, $"only {checkedColours} colours found");
    }

    [Fact]
    public void The_enemy_shot_glows_is_larger_than_the_craft_gun_shot_and_trails_a_streak_and_particles()
    {
        var root = ShippedGame.ContentRoot;
        var shot = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(Path.Combine(root, "prefabs/shots/EnemyShot.json")))!;
        var size = shot["components"]![0]!["size"]!.AsArray().Select(v => (float)v!).ToArray();
        Assert.All(size, s => Assert.True(s >= 0.6f, $"a core of {s}"));
        Assert.NotEqual("#000000", Field(root, "assets/materials/ShotEnemy.json", "emission"));
        var children = shot["children"]!.AsArray().Select(c => (string)c!["name"]!).ToArray();
        Assert.Contains("Streak", children);
        Assert.Contains("Trail", children);
        Assert.Equal("#trail", (string?)shot["components"]!.AsArray().Single(c => (string?)c!["$type"] == "Projectile")!["trailParticle"]);
    }

    private static string Field(string root, string file, string field) =>
        (string)System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(Path.Combine(root, file)))![field]!;
}
