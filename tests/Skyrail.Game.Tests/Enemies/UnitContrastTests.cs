using System.Text.Json.Nodes;
using Skyrail.Game.Tests.Support;

namespace Skyrail.Game.Tests.Enemies;

/// <summary>
/// Every kind of unit stands out in every kind of place, also to a player with one of the three common kinds of
/// colour blindness: its body colour (its plating, which its broken-off pieces keep), and the brick that falling
/// buildings scatter, is at least
/// <see cref="MinimumDeltaE"/> (CIE76) from every colour of the place's ground, terrain and sky, as each vision sees
/// them. Read from the shipped materials.
/// </summary>
public class UnitContrastTests
{
    /// <summary>CIE76 ΔE below which a unit would blend into its place; about ten times a just-noticeable difference.</summary>
    public const float MinimumDeltaE = 20f;

    private static readonly Dictionary<string, string> UnitBodies = new()
    {
        ["Walker"] = "enemies/WalkerHull",
        ["Heavy"] = "enemies/HeavyPlate",
        ["Drone"] = "enemies/DroneShell",
        ["Turret"] = "enemies/TurretConcrete",
    };

    // Debris that flies through the fight besides the units' own pieces: the brick of a falling building.
    private static readonly Dictionary<string, string> Debris = new()
    {
        ["Brick debris"] = "Brick",
    };

    // The green levels (meadow, ridge, outskirts) lay their own ground of the shared grass under the camera's sky.
    private const string Meadow = "meadow";
    private static readonly string[] MeadowGround = ["Grass", "GrassDark", "Rock"];

    // The sky the green levels keep: the camera's own background colour (Camera.BackgroundColor).
    private const string MeadowSky = "#8cadd9";

    // What a unit is seen against in each place: its ground and terrain (besides the sky).
    private static readonly Dictionary<string, string[]> PlaceTerrain = new()
    {
        [Meadow] = MeadowGround,
        ["harbour"] = ["Quay", "Seabed", "Water", "Breakwater"],
        ["city"] = ["Asphalt", "Pavement", "Kerb"],
        ["canyon"] = ["Sand", "RockRed", "RockDark", "RockPale"],
        ["yard"] = ["Concrete", "Gravel"],
    };

    public static TheoryData<string, string, Vision> Cases()
    {
        var data = new TheoryData<string, string, Vision>();
        foreach (var unit in UnitBodies.Keys.Concat(Debris.Keys))
        {
            foreach (var place in PlaceTerrain.Keys)
            {
                foreach (var vision in Enum.GetValues<Vision>())
                {
                    data.Add(unit, place, vision);
                }
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_unit_kind_stands_out_against_every_colour_of_a_place_in_each_kind_of_vision(string unit, string place, Vision vision)
    {
        var body = MaterialColour(UnitBodies.TryGetValue(unit, out var material) ? material : Debris[unit]);
        foreach (var (name, colour) in PlaceColours(place))
        {
            var difference = ColourVision.DeltaE(body, colour, vision);
            Assert.True(difference >= MinimumDeltaE, $"{unit} {body} on {place} {name} {colour} seen with {vision}: ΔE {difference:0.0}");
        }
    }

    [Theory]
    [InlineData("harbour")]
    [InlineData("city")]
    [InlineData("canyon")]
    [InlineData("yard")]
    public void The_table_of_a_place_holds_every_material_of_its_ground(string place)
    {
        var ground = JsonNode.Parse(File.ReadAllText(Path.Combine(ShippedGame.ContentRoot, "prefabs", "places", place, "Ground.json")), documentOptions: ContentJson.Options)!;
        var materials = ground.ToJsonString();
        var prefix = $"@assets/materials/places/{place}/";
        var used = materials.Split('"').Where(s => s.StartsWith(prefix, StringComparison.Ordinal)).Select(s => s[prefix.Length..]).ToArray();
        Assert.NotEmpty(used);
        Assert.All(used, m => Assert.Contains(m, PlaceTerrain[place]));
    }

    [Fact]
    public void The_unit_kinds_differ_from_one_another_as_well()
    {
        var bodies = UnitBodies.Values.Select(MaterialColour).ToArray();
        for (var i = 0; i < bodies.Length; i++)
        {
            for (var j = i + 1; j < bodies.Length; j++)
            {
                Assert.True(ColourVision.DeltaE(bodies[i], bodies[j]) >= MinimumDeltaE, $"{bodies[i]} and {bodies[j]}");
            }
        }
    }

    [Fact]
    public void The_simulations_keep_grey_grey_and_fold_red_and_green_together_for_the_red_green_kinds()
    {
        // Each row of the matrices sums to 1: a grey stays the grey it was.
        foreach (var vision in Enum.GetValues<Vision>())
        {
            Assert.True(ColourVision.DeltaE("#808080", "#808080", vision) < 1e-3f);
            var grey = ColourVision.Lab(ColourVision.Parse("#808080"), vision);
            Assert.True(Math.Abs(grey.Y) < 0.5f && Math.Abs(grey.Z) < 0.5f, $"{vision} tints grey to {grey}");
        }

        // A red and a green of like lightness, far apart to normal vision, come close for protanopia and deuteranopia.
        var normal = ColourVision.DeltaE("#b0502a", "#6a7a2a");
        Assert.True(normal > 40, $"{normal}");
        Assert.True(ColourVision.DeltaE("#b0502a", "#6a7a2a", Vision.Protanopia) < normal / 2);
        Assert.True(ColourVision.DeltaE("#b0502a", "#6a7a2a", Vision.Deuteranopia) < normal / 2);
    }

    private static IEnumerable<(string Name, string Colour)> PlaceColours(string place)
    {
        foreach (var name in PlaceTerrain[place])
        {
            yield return (name, MaterialColour(place == Meadow ? name : $"places/{place}/{name}"));
        }

        if (place == Meadow)
        {
            yield return ("sky", MeadowSky);
            yield break;
        }

        var sky = File.ReadAllText(Path.Combine(ShippedGame.ContentRoot, "prefabs", "places", place, "Sky.json"));
        var air = FindComponent(JsonNode.Parse(sky, documentOptions: ContentJson.Options)!, "AmbientSettings") ?? throw new InvalidOperationException($"no sky colours in {place}");
        yield return ("sky", (string)air["background"]!);
    }

    private static string MaterialColour(string path) =>
        (string)JsonNode.Parse(File.ReadAllText(Path.Combine(ShippedGame.ContentRoot, "assets", "materials", path + ".json")), documentOptions: ContentJson.Options)!["color"]!;

    private static JsonNode? FindComponent(JsonNode node, string type)
    {
        foreach (var component in node["components"]?.AsArray() ?? new JsonArray())
        {
            if ((string?)component!["type"] == type)
            {
                return component;
            }
        }

        foreach (var child in node["children"]?.AsArray() ?? new JsonArray())
        {
            if (FindComponent(child!, type) is { } found)
            {
                return found;
            }
        }

        return null;
    }
}
