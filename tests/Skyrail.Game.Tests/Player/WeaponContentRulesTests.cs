/*
 * Writes small content folders as JSON, each with a craft, its three shot templates and a few aim
 * targets, and checks the problems that Validate lists for them. Armed lays down the common base
 * of project file, shots and craft. A test passes in the craft's weapon fields, adds prefabs or a
 * scene of its own, then validates the folder and compares the messages. Because the messages are
 * compared as text, a change to their wording, and in some tests their order, shows up here.
 */
using Skyrail.Game.Tests.Support;

namespace Skyrail.Game.Tests.Players;

[Collection(GameStatics.Name)]
public class WeaponContentRulesTests
{
    /// <summary>
    /// A layer's number is its place in this list, so the empty names matter: they put "Player" at
    /// 8, "Enemy" at 9 and "Ground" at 10. The aim target messages quote that 8.
    /// </summary>
    private const string Layers = """["Default", "TransparentFX", "Ignore Raycast", "Projectile", "Water", "UI", "", "", "Player", "Enemy", "Ground"]""";

    /// <summary>
    /// The craft fields are spliced in after a comma, so they must be at least one JSON member with
    /// no trailing comma, and craftLayer should name one of the given layers. The caller owns the
    /// returned folder and disposes it.
    /// </summary>
    private static ContentFolder Armed(string craftFields, string layers = Layers, string craftLayer = "Player")
    {
        var folder = new ContentFolder();
        folder.Write("project.json", $$"""
            { "layers": {{layers}}, "tags": ["Untagged", "Ground", "MainCamera", "Player"], "firstScene": "Boot" }
            """);
        foreach (var (name, type) in new[] { ("GunShot", "Gun"), ("Rocket", "Rocket"), ("FreezeShot", "Freeze") })
        {
            // "$type" names the component here because "type" is already the shot's own weapon
            // field. The Gun shot alone gets a solid collider.
            folder.Write($"prefabs/shots/{name}.json", $$"""
                { "name": "{{name}}", "components": [ { "type": "RigidBody", "useGravity": false }, { "type": "SphereCollider", "radius": 0.1, "isTrigger": {{(type == "Gun" ? "false" : "true")}} },
                    { "$type": "Projectile", "type": "{{type}}", "speed": 10, "maxDistanceToReturnInPool": 100 } ] }
                """);
        }

        folder.Write("prefabs/Craft.json", $$"""
            { "name": "Craft", "layer": "{{craftLayer}}", "components": [
                { "type": "RigidBody", "useGravity": false },
                { "type": "Player", "hp": 100, "speed": 20, "distanceFlyFromGround": 2, "rotationSpeed": 4, "vcam": "#vcam", {{craftFields}} } ],
              "children": [ { "id": "vcam", "name": "Vcam", "position": [0, 3, -8], "components": [ { "type": "VirtualCamera" } ] } ] }
            """);
        return folder;
    }

    /// <summary>
    /// Each prefab field points at a shot of its own weapon type, and both delays are above 0, so a
    /// test that starts from these fields sees only the problems it adds itself.
    /// </summary>
    private const string Sound = """
        "gunPrefab": "@prefabs/shots/GunShot", "rocketPrefab": "@prefabs/shots/Rocket", "freezePrefab": "@prefabs/shots/FreezeShot",
        "gunPoolSize": 1, "fireDelayRocket": 1, "fireDelayFreeze": 2
        """;

    [Fact]
    public void A_craft_with_its_own_templates_positive_cooldowns_and_aim_targets_above_Player_is_clean()
    {
        using var folder = Armed(Sound);
        folder.Write("prefabs/Hill.json", """{ "name": "Hill", "tag": "Ground", "layer": "Ground", "components": [ { "type": "SphereCollider" } ] }""");

        Assert.Empty(folder.Validate());
    }

    /// <summary>
    /// The Gun template sits correctly in gunPrefab and wrongly in freezePrefab, so only the second
    /// use is named. Leaving fireDelayFreeze out makes it 0, which the last message reports.
    /// </summary>
    [Fact]
    public void Pool_templates_of_another_weapons_type_and_cooldowns_not_above_zero_are_named()
    {
        using var folder = Armed("""
            "gunPrefab": "@prefabs/shots/GunShot", "rocketPrefab": "@prefabs/shots/FreezeShot", "freezePrefab": "@prefabs/shots/GunShot",
            "gunPoolSize": 1, "fireDelayRocket": 1
            """);

        Assert.Equal(
            new[]
            {
                "prefabs/Craft.json: $ Player \"Craft\": rocketPrefab prefabs/shots/FreezeShot.json: $ has type Freeze; its copies would fill the Freeze pool, not the Rocket pool",
                "prefabs/Craft.json: $ Player \"Craft\": freezePrefab prefabs/shots/GunShot.json: $ has type Gun; its copies would fill the Gun pool, not the Freeze pool",
                "prefabs/Craft.json: $ Player \"Craft\": fireDelayFreeze is 0; a cooldown needs a length above 0 seconds",
            },
            folder.Validate());
    }

    [Fact]
    public void Aim_targets_on_the_Player_layer_or_below_are_named_once_where_they_were_authored()
    {
        // Hill names no layer and so lands on 0, while Wall sits on 8 itself, which is not above
        // 8. Block's copy of Hill overrides the layer to "Ground" (10), so the fault is named at
        // Hill and not again at the Mound.
        using var folder = Armed(Sound);
        folder.Write("prefabs/Hill.json", """{ "name": "Hill", "tag": "Ground", "components": [ { "type": "SphereCollider" } ] }""");
        folder.Write("prefabs/Block.json", """
            { "name": "Block", "components": [ { "type": "BuildBase", "hp": 10, "buildParts": ["#wall"] } ],
              "children": [ { "id": "wall", "name": "Wall", "layer": "Player", "components": [ { "type": "BoxCollider" }, { "type": "RigidBody", "isKinematic": true }, { "type": "BuildPart" } ] },
                            { "prefab": "prefabs/Hill", "name": "Mound", "layer": "Ground" } ] }
            """);

        Assert.Equal(
            new[]
            {
                "prefabs/Block.json: $.children[0] \"Wall\": a building piece on layer 8 \"Player\"; the aim ray meets only layers above \"Player\" (8), so shots would fly past the point aimed at",
                "prefabs/Hill.json: $ \"Hill\": ground on layer 0 \"Default\"; the aim ray meets only layers above \"Player\" (8), so shots would fly past the point aimed at",
            },
            folder.Validate());
    }

    [Fact]
    public void A_project_without_a_Player_layer_is_named()
    {
        using var folder = Armed(Sound, layers: """["Default", "Enemy"]""", craftLayer: "Default");
        folder.Write("scenes/Game.json", """
            [ { "name": "LevelManager", "components": [ { "type": "LevelManager",
                  "difficultySettings": "@assets/DifficultySettings", "playerPrefab": "@prefabs/Craft" } ] },
              { "name": "Main Camera", "tag": "MainCamera", "components": [ { "type": "Camera" } ] } ]
            """);

        var problems = folder.Validate();

        // Looks for this one message and lets others stand beside it, unlike the tests that
        // compare the whole list.
        Assert.Contains("project.json: layers: no layer is named \"Player\"; the aim ray meets only layers above it, so without it every shot would miss", problems);
    }

    [Theory]
    [InlineData("damageRadius", "-1", "expected a number from 0 to 100000, found -1")]
    [InlineData("speed", "-5", "expected a number from 0 to 10000, found -5")]
    [InlineData("maxDistanceToReturnInPool", "1e9", "expected a number from 0 to 100000, found 1e9")]
    public void A_shot_field_out_of_its_range_is_named_with_file_and_path(string field, string value, string expected)
    {
        // No craft field refers to Bad, so its range check does not depend on a weapon using it.
        // The value goes in unquoted and comes back as it was written: 1e9 is not spelled out.
        using var folder = Armed(Sound);
        folder.Write("prefabs/shots/Bad.json", $$"""
            { "name": "Bad", "components": [ { "$type": "Projectile", "type": "Rocket", "{{field}}": {{value}} } ] }
            """);

        Assert.Contains($"prefabs/shots/Bad.json: $.components[0].{field}: {expected}", folder.Validate());
    }
}
