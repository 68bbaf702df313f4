/*
 * Writes a small sound content folder, breaks it with one text replacement and compares the
 * validator's full output with one expected line. Sound holds the files by path, Shot builds the
 * three shot templates among them, and Folder writes them all, changing one on request. The first
 * test proves the unbroken folder gives no lines, which the theory depends on: any line from the
 * base would show up in all its rows.
 */
using Skyrail.Game.Tests.Support;

namespace Skyrail.Game.Tests.Flow;

/// <summary>
/// Buildings and their pieces, shield walls, units' spots and shot templates, checked the way the game uses them: one broken
/// rule in an otherwise sound folder gives exactly one line, naming the file and the object.
/// </summary>
public class AuthoredPartRulesTests
{
    /// <summary>
    /// Path to JSON text. The find strings in Breaks must match these texts to the letter, spaces
    /// included, so reformatting here means editing the rows too. The objects "plate" and "spot"
    /// are referenced by nothing in the sound state; they are there for broken rows to point at. A
    /// layer's number is its place in the list, which makes Player 8 and Building 9.
    /// </summary>
    private static readonly Dictionary<string, string> Sound = new()
    {
        ["project.json"] = """
            { "layers": ["Default", "TransparentFX", "Ignore Raycast", "", "Water", "UI", "", "", "Player", "Building"],
              "tags": ["Untagged", "Ground", "Shield", "MainCamera", "Player"], "firstScene": "Boot" }
            """,
        ["prefabs/Hall.json"] = """
            { "name": "Hall", "components": [ { "type": "BuildBase", "hp": 20, "buildParts": ["#a", "#b"] } ],
              "children": [
                { "id": "a", "name": "A", "layer": "Building", "components": [ { "type": "BoxCollider" }, { "type": "RigidBody", "isKinematic": true }, { "type": "BuildPart" } ] },
                { "id": "b", "name": "B", "layer": "Building", "components": [ { "type": "BoxCollider" }, { "type": "RigidBody", "isKinematic": true }, { "type": "BuildPart" } ] } ] }
            """,
        ["prefabs/Wall.json"] = """
            { "id": "wall", "name": "Wall", "tag": "Shield", "layer": "Building", "components": [
                { "type": "Animator" }, { "type": "ParticleEffect" }, { "type": "BoxCollider" },
                { "type": "ShieldController", "Anim": "#wall", "ShieldP": "#wall", "Protector": "#wall" } ],
              "children": [ { "id": "plate", "name": "Plate", "layer": "Building", "components": [ { "type": "BoxCollider" } ] } ] }
            """,
        ["prefabs/Scout.json"] = """
            { "name": "Scout", "components": [ { "type": "EnemyBase" } ], "children": [ { "id": "spot", "name": "Spot" } ] }
            """,
        ["prefabs/shots/GunShot.json"] = Shot("GunShot", "Gun", "Player", trigger: false),
        ["prefabs/shots/Rocket.json"] = Shot("Rocket", "Rocket", "Player", trigger: true),
        ["prefabs/shots/FreezeShot.json"] = Shot("FreezeShot", "Freeze", "Player", trigger: true),
        ["prefabs/Armed.json"] = """
            { "name": "Armed", "layer": "Player", "components": [
                { "type": "RigidBody", "useGravity": false },
                { "type": "Player", "hp": 100, "speed": 20, "distanceFlyFromGround": 2, "rotationSpeed": 4, "vcam": "#vcam",
                  "gunPrefab": "@prefabs/shots/GunShot", "rocketPrefab": "@prefabs/shots/Rocket", "freezePrefab": "@prefabs/shots/FreezeShot",
                  "gunPoolSize": 1, "fireDelayRocket": 1, "fireDelayFreeze": 2 } ],
              "children": [ { "id": "vcam", "name": "Vcam", "position": [0, 3, -8], "components": [ { "type": "VirtualCamera" } ] } ] }
            """,
    };

    /// <summary>
    /// The doubled dollar sign makes double braces the placeholders and leaves single braces as
    /// plain JSON. The component is named by "$type" here because "type" holds the projectile's own
    /// kind, such as Gun. The bool is spelled out by hand, as its ToString would give "True", which
    /// is not JSON.
    /// </summary>
    private static string Shot(string name, string type, string fraction, bool trigger) => $$"""
        { "name": "{{name}}", "components": [ { "type": "RigidBody", "useGravity": false },
            { "type": "SphereCollider", "radius": 0.1, "isTrigger": {{(trigger ? "true" : "false")}} },
            { "$type": "Projectile", "type": "{{type}}", "fraction": "{{fraction}}", "speed": 10, "maxDistanceToReturnInPool": 100 } ] }
        """;

    /// <summary>
    /// Without arguments no path equals null, so the files are written unchanged. With a file
    /// given, find and replace must be given too. The caller owns the returned folder and disposes
    /// it.
    /// </summary>
    private static ContentFolder Folder(string? file = null, string? find = null, string? replace = null)
    {
        var folder = new ContentFolder();
        foreach (var (path, text) in Sound)
        {
            if (path == file)
            {
                // Replace does nothing when the text is not found, so a stale find string would
                // leave the folder sound; this stops at the cause instead.
                Assert.Contains(find!, text, StringComparison.Ordinal);
                // Changes all occurrences, so a find string has to be unique in its file for a row
                // to break a single rule.
                folder.Write(path, text.Replace(find!, replace, StringComparison.Ordinal));
            }
            else
            {
                folder.Write(path, text);
            }
        }

        return folder;
    }

    /// <summary>
    /// The baseline for the theory below. When this fails, fix it first, as the rows there fail
    /// with it.
    /// </summary>
    [Fact]
    public void Sound_buildings_walls_and_shots_validate_clean()
    {
        using var folder = Folder();

        Assert.Empty(folder.Validate());
    }

    /// <summary>
    /// Columns are the file to edit, the text to find, its replacement and the expected line.
    /// Adding null after "#b" makes it the third entry, hence buildParts[2]; inserting Annex before
    /// piece A makes it $.children[0]. Pieces A and B have the same component text, so the rows
    /// that strip a component start their find string at B's name. The line may name another file
    /// than the edited one: the changed FreezeShot is reported on Armed, whose freezePrefab refers
    /// to it.
    /// </summary>
    public static TheoryData<string, string, string, string> Breaks => new()
    {
        {
            "prefabs/Hall.json", "[\"#a\", \"#b\"]", "[\"#a\", \"#b\", null]",
            "prefabs/Hall.json: $ BuildBase \"Hall\": buildParts[2] is missing"
        },
        {
            "prefabs/Hall.json", "[\"#a\", \"#b\"]", "[\"#a\", \"#b\", \"#a\"]",
            "prefabs/Hall.json: $ BuildBase \"Hall\": buildParts[2] \"A\" is listed twice; a piece is listed once, or the shares would not add up to hp"
        },
        {
            "prefabs/Hall.json", "[\"#a\", \"#b\"]", "[\"#a\"]",
            "prefabs/Hall.json: $.children[1] BuildPart \"B\": not in buildParts of its building \"Hall\", so it holds no hit points and ignores every hit"
        },
        {
            "prefabs/Hall.json", "\"children\": [", "\"children\": [ { \"name\": \"Annex\", \"components\": [ { \"type\": \"BuildBase\", \"hp\": 5, \"buildParts\": [\"#b\"] } ] },",
            "prefabs/Hall.json: $.children[0] BuildBase \"Annex\": buildParts[0] \"B\" is already a piece of \"Hall\"; a piece belongs to one building"
        },
        {
            "prefabs/Hall.json", "\"B\", \"layer\": \"Building\", \"components\": [ { \"type\": \"BoxCollider\" }, { \"type\": \"RigidBody\", \"isKinematic\": true },", "\"B\", \"layer\": \"Building\", \"components\": [ { \"type\": \"BoxCollider\" },",
            "prefabs/Hall.json: $ BuildBase \"Hall\": buildParts[1] \"B\" has no RigidBody; a building piece is held by one and falls with it"
        },
        {
            "prefabs/Hall.json", "\"B\", \"layer\": \"Building\", \"components\": [ { \"type\": \"BoxCollider\" },", "\"B\", \"layer\": \"Building\", \"components\": [",
            "prefabs/Hall.json: $ BuildBase \"Hall\": buildParts[1] \"B\" has no Collider; a building piece needs one to be hit"
        },
        {
            "prefabs/Wall.json", "\"tag\": \"Shield\", ", string.Empty,
            "prefabs/Wall.json: $ ShieldController \"Wall\": the wall's object is tagged \"Untagged\"; shots react only to a wall tagged \"Shield\""
        },
        {
            "prefabs/Wall.json", "\"Protector\": \"#wall\"", "\"Protector\": \"#plate\"",
            "prefabs/Wall.json: $ ShieldController \"Wall\": Protector is on \"Plate\", not on the wall's own object; a shot looks the controller up on the collider it hits"
        },
        {
            "prefabs/shots/Rocket.json", "\"isTrigger\": true", "\"isTrigger\": false",
            "prefabs/shots/Rocket.json: $ Projectile \"Rocket\": a Rocket shot has the solid collider \"Rocket\"; it hits through trigger contacts, and a solid contact hands it back without effect"
        },
        {
            "prefabs/shots/GunShot.json", "\"isTrigger\": false", "\"isTrigger\": true",
            "prefabs/shots/GunShot.json: $ Projectile \"GunShot\": a Gun shot's colliders are all triggers; it hits only through a solid collider"
        },
        {
            "prefabs/shots/FreezeShot.json", "\"fraction\": \"Player\"", "\"fraction\": \"Enemy\"",
            "prefabs/Armed.json: $ Player \"Armed\": freezePrefab prefabs/shots/FreezeShot.json: $ has fraction Enemy; the craft's pools hold shots of fraction Player, the others never come back"
        },
        {
            "prefabs/Scout.json", "{ \"type\": \"EnemyBase\" }", "{ \"type\": \"EnemyBase\", \"speed\": 0.5, \"movePoint\": \"#spot\" }",
            "prefabs/Scout.json: $ EnemyBase \"Scout\": movePoint \"Spot\" is the unit or inside it, so it moves with the unit and is never reached; place the spot outside the unit"
        },
    };

    [Theory]
    [MemberData(nameof(Breaks))]
    public void Each_broken_rule_gives_exactly_its_line(string file, string find, string replace, string expected)
    {
        using var folder = Folder(file, find, replace);

        // Compares the whole output, so a second line caused by the same break fails as surely as
        // a missing one.
        Assert.Equal(new[] { expected }, folder.Validate());
    }
}
