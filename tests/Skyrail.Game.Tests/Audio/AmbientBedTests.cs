/*
 * Reads the shipped level files as text and JSON to check that each plays the ambient sound that
 * suits its kind of place. Layouts works out the kind from the prefab folders a level uses, or
 * from its file name when it uses none, and pairs it with the bed of its AmbientSound component.
 * The tests then filter or group those triples.
 */
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Skyrail.Game.Tests.Support;
using Skyrail.Platform.Audio;

namespace Skyrail.Game.Tests.Audio;

public partial class AmbientBedTests
{
    // The layouts that are built from no kind's kit, each a kind of place of its own.
    private static readonly string[] KitlessKinds = ["Meadow", "Outskirts", "Ridge", "ProvingGround"];

    [Theory]
    [InlineData("harbour", "ambient-harbour")]
    [InlineData("city", "ambient-town")]
    [InlineData("canyon", "ambient-heights")]
    [InlineData("yard", "ambient-range")]
    [InlineData("Meadow", "ambient-meadow")]
    [InlineData("Outskirts", "ambient-town")]
    [InlineData("Ridge", "ambient-heights")]
    [InlineData("ProvingGround", "ambient-range")]
    public void Every_shipped_layout_plays_the_bed_of_its_kind_of_place(string kind, string bed)
    {
        var layouts = Layouts().Where(l => l.Kind == kind).ToList();

        // Without this, a kind that matches no level would pass, since Assert.All accepts an empty
        // list.
        Assert.NotEmpty(layouts);
        Assert.All(layouts, l => Assert.True(l.Bed == bed, $"{l.Name}, a {kind} layout, plays {l.Bed}"));
        Assert.NotNull(StockSounds.Find(bed));
    }

    [Fact]
    public void The_four_kinds_of_place_of_the_level_list_and_the_meadow_each_have_a_bed_of_their_own()
    {
        // Outskirts, Ridge and ProvingGround are left out because they share the beds of city,
        // canyon and yard.
        var beds = Layouts()
            .Where(l => l.Kind is "harbour" or "city" or "canyon" or "yard" or "Meadow")
            .GroupBy(l => l.Bed)
            .ToDictionary(g => g.Key, g => g.Select(l => l.Kind).Distinct().Order(StringComparer.Ordinal).ToList());

        Assert.All(beds, b => Assert.True(b.Value.Count == 1, $"{string.Join(" and ", b.Value)} share {b.Key}"));
        Assert.Equal(5, beds.Count);
    }

    // A layout built from a kind's kit uses its pieces under prefabs/places/KIND/.
    [GeneratedRegex("\"prefabs/places/([a-z]+)/")]
    private static partial Regex KitPiece();

    /// <summary>Every shipped layout with its kind of place (its kit's folder, or its own name) and the bed it plays.</summary>
    private static IEnumerable<(string Name, string Kind, string Bed)> Layouts()
    {
        foreach (var file in Directory.GetFiles(Path.Combine(ShippedGame.ContentRoot, "levels"), "*.json"))
        {
            var name = Path.GetFileNameWithoutExtension(file);
            var text = File.ReadAllText(file);
            var kits = KitPiece().Matches(text).Select(m => m.Groups[1].Value).Distinct().ToList();
            // A level may draw on one kit only. Pieces from "prefabs/places/harbour/" alone give
            // the kind "harbour"; pieces from two kits fail here, as does a level without a kit
            // whose name is not in KitlessKinds.
            Assert.True(kits.Count == 1 || (kits.Count == 0 && KitlessKinds.Contains(name)), $"{name} is built from the kits of [{string.Join(", ", kits)}]");
            // As this is an iterator, a missing bed or a place that PlaceKind does not know throws
            // while the calling test enumerates the levels.
            var place = AmbientPlace(ContentJson.Parse(text)) ?? throw new Xunit.Sdk.XunitException($"{name} has no ambient bed");
            yield return (name, kits.Count == 1 ? kits[0] : name, SoundNames.Ambient(Enum.Parse<PlaceKind>(place)));
        }
    }

    /// <summary>
    /// The first AmbientSound component decides; null means the layout has none, or that it names
    /// no place.
    /// </summary>
    private static string? AmbientPlace(JsonNode layout)
    {
        foreach (var component in layout["components"]?.AsArray() ?? [])
        {
            if ((string?)component?["type"] == nameof(AmbientSound))
            {
                return (string?)component["place"];
            }
        }

        return null;
    }
}
