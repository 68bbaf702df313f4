/*
 * Holds the content loader to the exact lines it gives for broken content. Each test builds its
 * own ContentFolder, which starts as a valid project, and adds a broken file, raw bytes or a link.
 * The refusal tests compare the lines from Validate with the expected ones, then require Load to
 * throw a ContentException whose Problems hold the same lines. Messages are compared whole, so any
 * change of wording in the loader needs the matching rows changed too. The last test is the
 * counterpart, with links that must load.
 */
using Skyrail.Platform.Content;

namespace Skyrail.Platform.Tests.Content;

public class ContentErrorTests
{
    /// <summary>
    /// Not valid JSON until FIELD is replaced. The component is the first in its list and sits on
    /// the root object, which is why the rows built from this text expect paths that begin with
    /// $.components[0]. Inside this class the name Unit means this text, while the "Unit" within it
    /// is the component class the registry knows.
    /// </summary>
    private const string Unit = """{ "name": "b", "components": [ { "type": "Unit", FIELD } ] }""";

    /// <summary>
    /// Takes a whole key and value and inserts it as it stands, so a string value has to bring its
    /// own quotes and a wrong value arrives unaltered. For example, "speed": 0 gives a component
    /// reading { "type": "Unit", "speed": 0 }, which is refused because speed must be above 0.
    /// </summary>
    private static string WithField(string field) => Unit.Replace("FIELD", field, StringComparison.Ordinal);

    /// <summary>One broken file added to a valid project, and the one line it gives.</summary>
    public static TheoryData<string, string, string> Broken => new()
    {
        { "prefabs/B.json", """{ "name": "b", "components": [ { "type": "Nope" } ] }""",
            "prefabs/B.json: $.components[0].type: unknown component type \"Nope\"" },
        { "prefabs/B.json", """{ "name": "b", "components": [ { "type": "Tuning" } ] }""",
            "prefabs/B.json: $.components[0].type: Tuning is a data asset class, not a component; data assets are files under assets/" },
        { "prefabs/B.json", """{ "name": "b", "components": [ { "speed": 1 } ] }""",
            "prefabs/B.json: $.components[0]: missing key \"type\"" },
        { "prefabs/B.json", WithField("\"sped\": 1"), "prefabs/B.json: $.components[0].sped: Unit has no field \"sped\"" },
        { "prefabs/B.json", WithField("\"runtime\": 1"), "prefabs/B.json: $.components[0].runtime: Unit field \"runtime\" is run-time state, not authored data" },
        { "prefabs/B.json", WithField("\"IsReady\": true"), "prefabs/B.json: $.components[0].IsReady: Unit has no field \"IsReady\"" },
        { "prefabs/B.json", WithField("\"speed\": \"fast\""), "prefabs/B.json: $.components[0].speed: expected a number above 0, up to 100, found \"fast\"" },
        { "prefabs/B.json", WithField("\"chance\": 1.5"), "prefabs/B.json: $.components[0].chance: expected a whole number from 0 to 100, found 1.5" },
        { "prefabs/B.json", WithField("\"chance\": 101"), "prefabs/B.json: $.components[0].chance: expected a whole number from 0 to 100, found 101" },
        { "prefabs/B.json", WithField("\"small\": 256"), "prefabs/B.json: $.components[0].small: expected a whole number from 0 to 255, found 256" },
        { "prefabs/B.json", WithField("\"label\": null"), "prefabs/B.json: $.components[0].label: expected a string, found null" },
        { "prefabs/B.json", WithField("\"enabled\": 0"), "prefabs/B.json: $.components[0].enabled: expected true or false, found 0" },
        { "prefabs/B.json", WithField("\"team\": \"Green\""), "prefabs/B.json: $.components[0].team: expected one of Red, Blue, found \"Green\"" },
        { "prefabs/B.json", WithField("\"team\": \"red\""), "prefabs/B.json: $.components[0].team: expected one of Red, Blue, found \"red\"" },
        { "prefabs/B.json", WithField("\"team\": 1"), "prefabs/B.json: $.components[0].team: expected one of Red, Blue, found 1" },
        { "prefabs/B.json", WithField("\"speed\": -9"), "prefabs/B.json: $.components[0].speed: expected a number above 0, up to 100, found -9" },
        { "prefabs/B.json", WithField("\"speed\": 0"), "prefabs/B.json: $.components[0].speed: expected a number above 0, up to 100, found 0" },
        { "prefabs/B.json", WithField("\"path\": [[0, 0, 0], [0, 0, 1e30]]"),
            "prefabs/B.json: $.components[0].path[1][2]: expected a number from -100000 to 100000, found 1e30" },
        { "prefabs/B.json", """{ "name": "b", "position": [0, -100001, 0] }""", "prefabs/B.json: $.position[1]: expected a number from -100000 to 100000, found -100001" },
        { "prefabs/B.json", """{ "name": "b", "scale": [1, 1, 1e30] }""", "prefabs/B.json: $.scale[2]: expected a number from -100000 to 100000, found 1e30" },
        { "prefabs/B.json", WithField("\"speed\": 1e400"), "prefabs/B.json: $.components[0].speed: expected a number within range, found 1e400" },
        { "prefabs/B.json", WithField("\"aim\": [1e400, 0, 0]"), "prefabs/B.json: $.components[0].aim[0]: expected a number, found 1e400" },
        { "prefabs/B.json", WithField("\"big\": 1e400"), "prefabs/B.json: $.components[0].big: expected a whole number, found 1e400" },
        { "prefabs/B.json", WithField("\"aim\": [1, 2]"), "prefabs/B.json: $.components[0].aim: expected 3 numbers [x, y, z], found a list of 2" },
        { "prefabs/B.json", WithField("\"aim\": [1, \"2\", 3]"), "prefabs/B.json: $.components[0].aim[1]: expected a number, found \"2\"" },
        { "prefabs/B.json", WithField("\"turn\": [0, 0, 0, 1]"), "prefabs/B.json: $.components[0].turn: expected 3 numbers [x, y, z] (Euler angles in degrees), found a list of 4" },
        { "prefabs/B.json", WithField("\"tint\": \"#12345\""), "prefabs/B.json: $.components[0].tint: expected a colour \"#rrggbb\", \"#rrggbbaa\" or [r, g, b, a], found \"#12345\"" },
        { "prefabs/B.json", WithField("\"path\": [[0, 0, 0], [1, 1]]"), "prefabs/B.json: $.components[0].path[1]: expected 3 numbers [x, y, z], found a list of 2" },
        { "prefabs/B.json", WithField("\"waves\": [ { \"count\": 1, \"size\": 2 } ]"), "prefabs/B.json: $.components[0].waves[0].size: Wave has no field \"size\"" },
        { "prefabs/B.json", WithField("\"partner\": \"#ghost\""), "prefabs/B.json: $.components[0].partner: no object with id \"ghost\" in this file" },
        { "prefabs/B.json", """{ "name": "b", "id": "me", "components": [ { "type": "Marker" } ], "children": [ { "name": "c", "components": [ { "type": "Unit", "partner": "#me" } ] } ] }""",
            "prefabs/B.json: $.children[0].components[0].partner: object \"me\" has no Unit component" },
        { "prefabs/B.json", WithField("\"tuning\": \"#x\""), "prefabs/B.json: $.components[0].tuning: \"#x\" names an object, but Tuning is a data asset: write \"@assets/...\"" },
        { "prefabs/B.json", WithField("\"spawn\": \"@prefabs/Nope\""), "prefabs/B.json: $.components[0].spawn: no template or data asset at \"prefabs/Nope\"" },
        { "prefabs/B.json", WithField("\"spawn\": \"@prefabs/Target.json\""), "prefabs/B.json: $.components[0].spawn: no template or data asset at \"prefabs/Target.json\"" },
        { "prefabs/B.json", WithField("\"spawn\": \"@../secret\""), "prefabs/B.json: $.components[0].spawn: path \"../secret\" leaves content/: \"..\" is not allowed" },
        { "prefabs/B.json", WithField("\"spawn\": \"@prefabs/../../secret\""), "prefabs/B.json: $.components[0].spawn: path \"prefabs/../../secret\" leaves content/: \"..\" is not allowed" },
        { "prefabs/B.json", WithField("\"spawn\": \"@/etc/passwd\""), "prefabs/B.json: $.components[0].spawn: path \"/etc/passwd\" leaves content/: it must be relative to content/" },
        { "prefabs/B.json", WithField("\"spawn\": \"@C:/secret\""), "prefabs/B.json: $.components[0].spawn: path \"C:/secret\" leaves content/: it must be relative to content/" },
        { "prefabs/B.json", WithField("\"spawn\": \"@prefabs\\\\Target\""), "prefabs/B.json: $.components[0].spawn: path \"prefabs\\\\Target\" leaves content/: write \"/\" between folders, never \"\\\"" },
        { "prefabs/B.json", WithField("\"spawn\": \"prefabs/Target\""), "prefabs/B.json: $.components[0].spawn: expected a reference \"#id\" or \"@path\" to a GameObject, found \"prefabs/Target\"" },
        { "prefabs/B.json", WithField("\"tuning\": \"@prefabs/Target\""), "prefabs/B.json: $.components[0].tuning: prefabs/Target is a template, not a Tuning" },
        { "prefabs/B.json", WithField("\"partner\": \"@assets/Tuning\""), "prefabs/B.json: $.components[0].partner: assets/Tuning is a Tuning, not a Unit" },
        { "prefabs/B.json", WithField("\"partner\": \"@prefabs/Empty\""), "prefabs/B.json: $.components[0].partner: prefabs/Empty has no Unit component" },
        { "prefabs/B.json", """{ "name": "b", "id": "x", "children": [ { "name": "c", "id": "x" } ] }""",
            "prefabs/B.json: $.children[0].id: duplicate id \"x\" (first at $.id)" },
        { "prefabs/B.json", """{ "name": "b", "tag": "Enemy" }""", "prefabs/B.json: $.tag: unknown tag \"Enemy\": project.json lists Untagged, Ground, Player" },
        { "prefabs/B.json", """{ "name": "b", "layer": "Lava" }""", "prefabs/B.json: $.layer: unknown layer \"Lava\": not named in project.json" },
        { "prefabs/B.json", """{ "name": "b", "layer": 32 }""", "prefabs/B.json: $.layer: expected a layer name or a layer number from 0 to 31, found 32" },
        { "prefabs/B.json", """{ "name": "b", "position": [1, 2] }""", "prefabs/B.json: $.position: expected 3 numbers [x, y, z], found a list of 2" },
        { "prefabs/B.json", """{ "name": "b", "colour": "red" }""",
            "prefabs/B.json: $.colour: unknown key \"colour\" (an object has id, name, tag, layer, active, position, rotation, scale, components, children, prefab)" },
        { "prefabs/B.json", """{ "name": "a", "name": "b" }""", "prefabs/B.json: $.name: duplicate key \"name\"" },
        { "prefabs/B.json", """{ "components": [] }""", "prefabs/B.json: $: missing key \"name\"" },
        { "prefabs/B.json", """[ { "name": "b" } ]""", "prefabs/B.json: $: expected an object, found a list of 1" },
        { "prefabs/B.json", "{ \"name\": \"b\",\n  \"components\": [ }", "prefabs/B.json: line 2, column 19: malformed JSON: '}' is an invalid start of a value." },
        { "prefabs/B.json", "{ \"name\": \"b\" ", "prefabs/B.json: line 1, column 15: malformed JSON: Expected depth to be zero at the end of the JSON payload. There is an open JSON object or array that should be closed." },
        { "prefabs/B.json", """{ "name": "b", "children": [ { "prefab": "prefabs/Nope" } ] }""",
            "prefabs/B.json: $.children[0].prefab: no template at \"prefabs/Nope\" (templates are under prefabs/ and levels/)" },
        { "prefabs/B.json", """{ "name": "b", "children": [ { "prefab": "@prefabs/Target" } ] }""",
            "prefabs/B.json: $.children[0].prefab: expected a template path like \"prefabs/enemies/Walker\", found \"@prefabs/Target\"" },
        { "prefabs/B.json", """{ "name": "b", "children": [ { "prefab": "assets/Tuning" } ] }""",
            "prefabs/B.json: $.children[0].prefab: assets/Tuning is a data asset, not a template" },
        { "prefabs/B.json", """{ "name": "b", "children": [ { "prefab": "prefabs/Target", "components": [ { "type": "Marker" } ] } ] }""",
            "prefabs/B.json: $.children[0].components[0]: prefabs/Target has no Marker component on its root to override" },
        { "prefabs/B.json", """{ "name": "b", "children": [ { "prefab": "prefabs/Target", "components": [ { "type": "Unit" }, { "type": "Unit" } ] } ] }""",
            "prefabs/B.json: $.children[0].components[1]: prefabs/Target has only 1 Unit component(s) on its root to override" },
        { "prefabs/B.json", """{ "name": "b", "children": [ { "prefab": "prefabs/Target", "components": [ { "type": "Unit", "speed": true } ] } ] }""",
            "prefabs/B.json: $.children[0].components[0].speed: expected a number above 0, up to 100, found true" },
        { "scenes/Level.json", """{ "objects": [] }""", "scenes/Level.json: $: expected a list of root objects, found an object" },
        { "scenes/Level.json", """[ { "name": "a", "components": [ { "type": "Watcher", "target": "#u" } ] }, { "name": "u", "id": "u" } ]""",
            "scenes/Level.json: $[0].components[0].target: object \"u\" has no Unit component" },
        { "assets/B.json", """{ "type": "Nope" }""", "assets/B.json: $.type: unknown data asset type \"Nope\"" },
        { "assets/B.json", """{ "type": "Unit" }""", "assets/B.json: $.type: Unit is a component class, not a data asset" },
        { "assets/B.json", """{ "damage": 1 }""", "assets/B.json: $: missing key \"type\"" },
        { "assets/B.json", """{ "type": "Tuning", "waves": [ { "units": ["#u"] } ] }""", "assets/B.json: $.waves[0].units[0]: \"#u\": a data asset has no objects to refer to" },
        { "assets/B.json", """{ "type": "Tuning", "damage": 1e39 }""", "assets/B.json: $.damage: expected a number within range, found 1e39" },
        { "project.json", """{ "layers": [], "tags": [], "firstScene": "Nope" }""", "project.json: $.firstScene: no scene \"Nope\" (scenes/Nope.json)" },
        { "project.json", """{ "layers": ["Default", "Default"], "tags": [], "firstScene": "Boot" }""", "project.json: $.layers[1]: \"Default\" is already at $.layers[0]" },
        { "project.json", """{ "layers": [], "tags": ["Untagged", ""], "firstScene": "Boot" }""", "project.json: $.tags[1]: expected a name, found \"\"" },
        { "project.json", """{ "layers": [], "tags": [] }""", "project.json: $: missing key \"firstScene\"" },
    };

    /// <summary>
    /// A row needs a file, its text and the full line expected, and may contain only one mistake.
    /// Several rows sit just past a limit: 101 where 100 is the highest chance, 256 where 255 is
    /// the highest small, layer 32 where 31 is the last. Numbers too big for their type are covered
    /// as well, since 1e39 is beyond the largest float, about 3.4e38, and 1e400 is beyond the
    /// largest double, about 1.8e308. Such a number must give a line and not turn into infinity.
    /// </summary>
    [Theory]
    [MemberData(nameof(Broken))]
    public void A_broken_file_gives_one_line_naming_the_file_and_the_json_path(string file, string json, string expected)
    {
        using var folder = new ContentFolder();
        folder.Write("prefabs/Empty.json", """{ "name": "Empty" }""");
        // A row for project.json takes the place of the valid project file, while the other rows
        // add a file beside the valid ones.
        folder.Write(file, json);

        // The whole list is compared, so a follow-on error caused by the same mistake fails the
        // test just as a missing line does.
        Assert.Equal(new[] { expected }, folder.Validate());
        // Validate only reports, whereas Load must refuse. Asking both for the same list keeps a
        // checking tool and a running game in agreement.
        var thrown = Assert.Throws<ContentException>(() => folder.Load());
        Assert.Equal(new[] { expected }, thrown.Problems);
    }

    /// <summary>Bytes that are not UTF-8, in a string, a comment or a whole file in another encoding.</summary>
    public static TheoryData<string, byte[], string> NotUtf8 => new()
    {
        { "prefabs/B.json", [.. "{ \"name\": \"b"u8, 0xFF, .. "\" }"u8],
            "prefabs/B.json: line 1, byte 13: not valid UTF-8 (0xFF); content files are UTF-8 text" },
        { "assets/B.json", [.. "{ \"type\": \"Tuning\",\n  // caf"u8, 0xE9, .. "\n  \"damage\": 1 }"u8],
            "assets/B.json: line 2, byte 9: not valid UTF-8 (0xE9); content files are UTF-8 text" },
        { "project.json", [0xFF, 0xFE, .. System.Text.Encoding.Unicode.GetBytes(ContentFolder.Project)],
            "project.json: line 1, byte 1: not valid UTF-8 (0xFF); content files are UTF-8 text" },
    };

    [Theory]
    [MemberData(nameof(NotUtf8))]
    public void A_file_that_is_not_UTF8_gives_one_line_naming_it_and_where(string file, byte[] bytes, string expected)
    {
        using var folder = new ContentFolder();
        // The file is written as raw bytes because text encoded as UTF-8 could never contain these
        // sequences.
        folder.WriteBytes(file, bytes);

        Assert.Equal(new[] { expected }, folder.Validate());
        Assert.Equal(new[] { expected }, Assert.Throws<ContentException>(() => folder.Load()).Problems);
    }

    /// <summary>Links into a folder beside the content root ("OUT" in the line), each refused where it stands.</summary>
    public static TheoryData<string, string, bool, string> LinksOut => new()
    {
        { "prefabs/Secret.json", "OUT/Secret.json", false, "prefabs/Secret.json: leaves content/: it is a link to \"OUT/Secret.json\", outside the content folder" },
        { "prefabs/Up.json", "../../OUTNAME/Secret.json", false, "prefabs/Up.json: leaves content/: it is a link to \"OUT/Secret.json\", outside the content folder" },
        { "prefabs/pack", "OUT/pack", true, "prefabs/pack/: leaves content/: it is a link to \"OUT/pack\", outside the content folder" },
        { "levels", "OUT/pack", true, "levels/: leaves content/: it is a link to \"OUT/pack\", outside the content folder" },
        { "assets/deep/Tuning2.json", "../../prefabs/Hop.json", false, "assets/deep/Tuning2.json: leaves content/: it is a link to \"OUT/Secret.json\", outside the content folder" },
        { "prefabs/Loop.json", "Loop.json", false, "prefabs/Loop.json: a link that cannot be followed (it loops or leads nowhere)" },
    };

    /// <summary>
    /// Relative targets start from the folder that holds the link. From prefabs/, ../../OUTNAME
    /// climbs to the content root and then to its parent, where the outside folder lies. The row
    /// under assets/deep/ points at prefabs/Hop.json, inside the root, which is itself a link
    /// leading out; its line names the final target, so a check of the first step alone would not
    /// be enough. Loop.json points at itself and has no final target, hence its different message.
    /// </summary>
    [Theory]
    [MemberData(nameof(LinksOut))]
    public void A_link_that_leaves_the_content_folder_is_refused_like_a_dotdot_path(string link, string target, bool folder, string expected)
    {
        using var folderRoot = new ContentFolder();
        // The outside folder is a sibling whose path begins with the whole path of the root, so
        // comparing the two as plain text, without a separator after the root, would wrongly count
        // it as inside.
        var outside = folderRoot.Root + "-outside";
        Directory.CreateDirectory(Path.Combine(outside, "pack"));
        // The targets exist and hold valid templates, so a line can only come from where the link
        // leads, not from a missing or broken file.
        File.WriteAllText(Path.Combine(outside, "Secret.json"), """{ "name": "Secret" }""");
        File.WriteAllText(Path.Combine(outside, "pack/Secret.json"), """{ "name": "Secret" }""");
        try
        {
            // A link inside the root that leads out through a second link.
            File.CreateSymbolicLink(Path.Combine(folderRoot.Root, "prefabs/Hop.json"), Path.Combine(outside, "Secret.json"));
            // OUTNAME has to be replaced before OUT, because it begins with the same letters. The
            // other way round, ../../OUTNAME/Secret.json would become the outside folder's full
            // path with NAME stuck to it, and the link would lead nowhere.
            folderRoot.Link(link, target.Replace("OUTNAME", Path.GetFileName(outside), StringComparison.Ordinal).Replace("OUT", outside, StringComparison.Ordinal), folder);
            var hop = "prefabs/Hop.json: leaves content/: it is a link to \"OUT/Secret.json\", outside the content folder";
            // The Hop link is present for every row and always gives a line of its own, so two
            // lines are expected. They must be in ordinal order, where capitals come before small
            // letters: assets/deep/Tuning2.json and levels/ go ahead of prefabs/Hop.json, while
            // prefabs/Loop.json and prefabs/pack/ follow it.
            var lines = new[] { hop, expected }.Select(l => l.Replace("OUT", outside, StringComparison.Ordinal)).Distinct().Order(StringComparer.Ordinal).ToArray();

            Assert.Equal(lines, folderRoot.Validate());
            // Load has to refuse with the same sorted lines, so neither way in follows a link that
            // the other rejects.
            Assert.Equal(lines, Assert.Throws<ContentException>(() => folderRoot.Load()).Problems);
        }
        finally
        {
            // This folder lies beside the content root and not under it, so the test removes it
            // itself, even when an assertion fails.
            Directory.Delete(outside, recursive: true);
        }
    }

    [Fact]
    public void Links_that_stay_inside_the_content_folder_are_followed_and_a_folder_linked_twice_is_read_once()
    {
        using var folder = new ContentFolder();
        // Both targets are relative to the link's own folder, so Alias.json leads to
        // prefabs/Target.json and scenes/again leads to the prefabs folder. That folder can now be
        // reached in two ways, directly and through scenes/.
        folder.Link("prefabs/Alias.json", "Target.json").Link("scenes/again", "../prefabs", folder: true);

        // Load throws when there is any problem, so getting a library back already shows that both
        // links were accepted.
        var library = folder.Load();

        // A linked file is a template under the link's own path, next to the one it points to, so
        // one file on disk gives two templates here.
        Assert.True(library.HasTemplate("prefabs/Alias"));
        Assert.True(library.HasTemplate("prefabs/Target"));
        // The prefabs folder is read under its own name only. Reading it again through
        // scenes/again would bring in Target.json a second time as a scene, although it holds a
        // single object and a scene must be a list.
        Assert.False(library.HasScene("again/Target"));
    }
}
