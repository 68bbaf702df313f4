/*
 * Checks a Destructible written as JSON from its file to the break. Each test writes prefab or
 * scene files into a temporary ContentFolder and then takes one of three ways: Load and Attach to
 * play the content, Load to provoke a ContentException, or Validate to collect problems as text.
 * Field errors stop the load, while a destructible with nothing to break into is reported by
 * Validate. Messages are compared whole, so their wording and JSON paths are part of what is held
 * fixed.
 */
using System.Numerics;
using Skyrail.Platform.Content;
using Skyrail.Platform.Destruction;
using Skyrail.Platform.Tests.Content;

namespace Skyrail.Platform.Tests.Destruction;

public class DestructibleContentTests
{
    /// <summary>
    /// FIELDS is replaced by With and must become at least one JSON member, since a comma stands
    /// before the closing brace's content. The Destructible is the third component, which is why
    /// the expected error paths below say components[2]; moving it breaks them.
    /// </summary>
    private const string Crate = """
        { "name": "Crate", "position": [0, 0.5, 0],
          "components": [
            { "type": "MeshRenderer", "mesh": "Box", "size": [1, 1, 1] },
            { "type": "BoxCollider", "size": [1, 1, 1] },
            { "type": "Destructible", FIELDS } ] }
        """;

    private static string With(string fields) => Crate.Replace("FIELDS", fields, StringComparison.Ordinal);

    [Fact]
    public void A_destructible_authored_as_content_breaks_as_authored()
    {
        // Each field gets a value of its own, so that two fields read into each other's place
        // would show up in the comparison.
        using var folder = new ContentFolder().Write("prefabs/props/Crate.json", With(
            "\"strength\": 4, \"split\": \"Grid\", \"gridX\": 3, \"gridY\": 1, \"gridZ\": 2, \"pushSpeed\": 2, \"spin\": 0, \"chunkMass\": 0.5, \"chunkLifetime\": 2, \"fadeTime\": 0.5"));
        var content = ContentFolder.Attach(folder.Load());
        var crate = content.Engine.Instantiate(content.GetTemplate("prefabs/props/Crate")).GetComponent<Destructible>()!;
        content.Engine.Step();

        Assert.Equal((4f, DestructionSplit.Grid, (3, 1, 2), 2f, 0f, 0.5f, 2f, 0.5f),
            (crate.Strength, crate.Split, crate.Grid, crate.PushSpeed, crate.Spin, crate.ChunkMass, crate.ChunkLifetime, crate.FadeTime));
        // A total equal to the strength of 4 leaves the crate whole; the next 0.5 makes 4.5 and
        // breaks it into 3 × 1 × 2 = 6 chunks.
        crate.ApplyDamage(4f, new Vector3(0, 0.5f, -0.5f), 0.1f);
        Assert.Equal(DestructibleState.Whole, crate.State);
        crate.ApplyDamage(0.5f, new Vector3(0, 0.5f, -0.5f), 0.1f);
        Assert.Equal((DestructibleState.Broken, 6), (crate.State, crate.ChunkCount));
        content.Engine.Physics.Dispose();
    }

    /// <summary>
    /// Each row holds one bad field and the end of its message. The rows cover values outside a
    /// range, a fraction where a whole number is due, an unknown enum name, a run-time member and
    /// an unknown member.
    /// </summary>
    [Theory]
    [InlineData("\"strength\": 0", "strength: expected a number from 0.001 to 1000000, found 0")]
    [InlineData("\"strength\": -5", "strength: expected a number from 0.001 to 1000000, found -5")]
    [InlineData("\"gridX\": 0", "gridX: expected a whole number from 1 to 8, found 0")]
    [InlineData("\"gridY\": 9", "gridY: expected a whole number from 1 to 8, found 9")]
    [InlineData("\"gridZ\": 1.5", "gridZ: expected a whole number from 1 to 8, found 1.5")]
    [InlineData("\"split\": \"Shards\"", "split: expected one of Grid, Pieces, found \"Shards\"")]
    [InlineData("\"chunkLifetime\": 0", "chunkLifetime: expected a number from 0.05 to 3600, found 0")]
    [InlineData("\"fadeTime\": -1", "fadeTime: expected a number from 0 to 3600, found -1")]
    [InlineData("\"pushSpeed\": -1", "pushSpeed: expected a number from 0 to 1000, found -1")]
    [InlineData("\"chunkMass\": 0", "chunkMass: expected a number from 0.001 to 1000000, found 0")]
    [InlineData("\"damage\": 3", "damage: Destructible field \"damage\" is run-time state, not authored data")]
    [InlineData("\"hp\": 3", "hp: Destructible has no field \"hp\"")]
    public void Bad_destructible_content_is_refused_with_its_file_and_path(string field, string problem)
    {
        using var folder = new ContentFolder().Write("prefabs/props/Crate.json", With(field));

        var error = Assert.Throws<ContentException>(folder.Load);

        // Comparing the whole list also shows that one bad field yields exactly one problem.
        Assert.Equal(new[] { "prefabs/props/Crate.json: $.components[2]." + problem }, error.Problems);
    }

    [Fact]
    public void An_instance_overrides_the_strength_of_its_template()
    {
        using var folder = new ContentFolder()
            .Write("prefabs/props/Crate.json", With("\"strength\": 4"))
            .Write("prefabs/Yard.json", """
                { "name": "Yard", "children": [ { "prefab": "prefabs/props/Crate", "components": [ { "type": "Destructible", "strength": 0 } ] } ] }
                """);

        // The template's strength is valid, so the error must name the overriding file. Its index
        // is components[0], counted in the override's own list and not in the template's, where
        // the Destructible stands at 2.
        var error = Assert.Throws<ContentException>(folder.Load);

        Assert.Equal(new[] { "prefabs/Yard.json: $.children[0].components[0].strength: expected a number from 0.001 to 1000000, found 0" }, error.Problems);
    }

    [Fact]
    public void Validation_names_every_destructible_that_has_nothing_to_break_into()
    {
        // Crate is the sound case and must not be reported. Flat has a renderer, but a box of zero
        // height. Bare has a child, but an inactive one, which does not count as a piece. Yard and
        // Boot repeat the faults through instances.
        using var folder = new ContentFolder()
            .Write("prefabs/props/Crate.json", With("\"strength\": 4"))
            .Write("prefabs/props/Ghost.json", """{ "name": "Ghost", "components": [ { "type": "Destructible" } ] }""")
            .Write("prefabs/props/Flat.json", """
                { "name": "Flat", "components": [ { "type": "MeshRenderer", "size": [1, 0, 1] }, { "type": "Destructible" } ] }
                """)
            .Write("prefabs/props/Bare.json", """
                { "name": "Bare", "components": [ { "type": "Destructible", "split": "Pieces" } ],
                  "children": [ { "name": "Off", "active": false } ] }
                """)
            .Write("prefabs/Yard.json", """
                { "name": "Yard", "children": [ { "prefab": "prefabs/props/Crate" }, { "name": "Lost", "children": [ { "prefab": "prefabs/props/Ghost" } ] } ] }
                """)
            .Write("scenes/Boot.json", """[ { "prefab": "prefabs/props/Bare", "name": "Bare in the scene" } ]""");

        // Ghost and Bare are each named twice, once in their own file and once where they are
        // placed. Ordinal sorting puts "prefabs/Yard" before "prefabs/props" because capitals sort
        // before small letters.
        Assert.Equal(
            new[]
            {
                "prefabs/Yard.json: $.children[1].children[0]: its Destructible cuts a Grid, but the object has neither a BoxCollider nor a MeshRenderer whose box it could cut",
                "prefabs/props/Bare.json: $: its Destructible breaks into Pieces, but the object has no active child to break into",
                "prefabs/props/Flat.json: $: its Destructible cuts a Grid, but the box it would cut is flat (size 1 × 0 × 1)",
                "prefabs/props/Ghost.json: $: its Destructible cuts a Grid, but the object has neither a BoxCollider nor a MeshRenderer whose box it could cut",
                "scenes/Boot.json: $[0]: its Destructible breaks into Pieces, but the object has no active child to break into",
            },
            folder.Validate().Order(StringComparer.Ordinal));
    }
}
