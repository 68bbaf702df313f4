/*
 * Runs the built program as a separate process and checks how it judges content, both the shipped
 * tree and a temporary copy that a test has damaged. The constructor makes the copy, a test
 * changes it through Edit, EditJson, ContentCopy.Edit or raw bytes, and ProgramProcess.Run then
 * hands back the exit code with both output streams. Exit code 0 means the content was accepted
 * and 2 that it was refused, with a line that starts with the file at fault. Several tests run
 * --validate and a short headless game on the same damage, because both have to refuse it.
 */
using System.Text.Json.Nodes;
using Skyrail.Desktop.Tests.Support;

namespace Skyrail.Desktop.Tests.Program;

/// <summary><c>--validate</c> on the shipped content and on broken copies of it.</summary>
public sealed class ValidateTests : IDisposable
{
    /// <summary>
    /// xUnit constructs the class anew for each fact and each theory row, so the damage done by one
    /// case does not reach the next.
    /// </summary>
    private readonly string copy = TempFolder.NewPath("skyrail-content");

    /// <summary>
    /// Runs before each case. The tests write into this copy only, which leaves the shipped tree as
    /// it was for the other cases.
    /// </summary>
    public ValidateTests()
    {
        ShippedContent.CopyTree(ProgramProcess.ShippedContent, copy);
    }

    /// <summary>
    /// xUnit calls this after each case, failed ones included. The data folders that the headless
    /// runs are given lie inside the copy, so they belong to the same tree.
    /// </summary>
    public void Dispose() => TempFolder.Delete(copy);

    /// <summary>
    /// Replaces literal text, each occurrence of it, so the wanted text has to match the file's
    /// spacing exactly. It also matches the start of a longer number: "hp": 100 would be found
    /// inside "hp": 1000.
    /// </summary>
    private void Edit(string file, string from, string to)
    {
        var path = Path.Combine(copy, file);
        var text = File.ReadAllText(path);
        // Without this check, text that no longer occurs would leave the file intact, and the case
        // would fail later on a puzzling exit code 0.
        Assert.Contains(from, text);
        File.WriteAllText(path, text.Replace(from, to));
    }

    /// <summary>
    /// Passes no --content, so the temporary copy plays no part here. Both streams serve as the
    /// failure message, which puts the problem lines in the test report.
    /// </summary>
    [Fact]
    public void The_shipped_content_is_clean()
    {
        var (code, stdout, stderr) = ProgramProcess.Run("--validate");
        Assert.True(code == 0, stdout + stderr);
    }

    /// <summary>
    /// One row puts a string where a number belongs, the other a name that the difficulty does not
    /// know. Only the start of the line is compared, up to the JSON path, so the wording after it
    /// may change freely.
    /// </summary>
    [Theory]
    [InlineData("prefabs/Player.json", "\"speed\": 9", "\"speed\": \"fast\"", "prefabs/Player.json: $.components[2].speed")]
    [InlineData("levels/Meadow.json", "\"difficulty\": \"Easy\"", "\"difficulty\": \"Easiest\"", "levels/Meadow.json: $.components[0].difficulty")]
    public void A_broken_copy_exits_2_naming_the_file_and_the_json_path(string file, string from, string to, string where)
    {
        Edit(file, from, to);
        var (code, stdout, _) = ProgramProcess.Run("--validate", "--content", copy);
        Assert.Equal(2, code);
        Assert.Contains(stdout.Split('\n'), line => line.StartsWith(where, StringComparison.Ordinal));
    }

    // A picture or font the window's decoders would crash on or quietly drop is a problem line, in --validate and at play.
    [Theory]
    [InlineData("ui/fonts/DejaVuSans-Bold.ttf", "scrambled after byte 300", "assets/ui/DejaVuSansBold.json: $.file: \"ui/fonts/DejaVuSans-Bold.ttf\" is not a TrueType or OpenType font a decoder can read whole")]
    [InlineData("ui/fonts/DejaVuSans.ttf", "cut in half", "assets/ui/DejaVuSans.json: $.file: \"ui/fonts/DejaVuSans.ttf\" is not a TrueType or OpenType font a decoder can read whole")]
    [InlineData("ui/sprites/Reticle.png", "cut in half", "assets/ui/Reticle.json: $.file: \"ui/sprites/Reticle.png\" is not a PNG picture a decoder can read whole")]
    [InlineData("ui/sprites/Ring.png", "scrambled after byte 300", "assets/ui/Ring.json: $.file: \"ui/sprites/Ring.png\" is not a PNG picture a decoder can read whole")]
    public void A_damaged_picture_or_font_is_one_line_and_exit_2(string file, string damage, string line)
    {
        var path = Path.Combine(copy, file);
        var bytes = File.ReadAllBytes(path);
        // Integer division keeps the first half: 1001 bytes become 500. The start of the file
        // stays intact, so a look at its first bytes alone would not reveal the damage.
        if (damage == "cut in half")
        {
            bytes = bytes[..(bytes.Length / 2)];
        }
        else
        {
            // The fixed seed gives the same garbage on each run with the same runtime. The first
            // 300 bytes are kept, and a file no longer than that would come through unchanged and
            // make the case fail.
            var random = new Random(5);
            for (var i = 300; i < bytes.Length; i++)
            {
                bytes[i] = (byte)random.Next(256);
            }
        }

        File.WriteAllBytes(path, bytes);
        foreach (var run in new[] { new[] { "--validate" }, ["--headless", "--frames", "5", "--data-dir", Path.Combine(copy, "data")] })
        {
            var (code, stdout, stderr) = ProgramProcess.Run([.. run, "--content", copy]);
            Assert.Equal(2, code);
            // Assert.Single fails on no line as well as on two, and returns the one line for the
            // prefix check. Joining the streams lets one assertion serve both modes, whichever
            // stream each writes to.
            Assert.StartsWith(line, Assert.Single((stdout + stderr).Split('\n', StringSplitOptions.RemoveEmptyEntries)), StringComparison.Ordinal);
        }
    }

    // Values the checks once let through though the running code faults on them or never ends with them; the
    // float cases are numbers above 0 as a double that are 0 as the float the game keeps.
    [Theory]
    [InlineData("prefabs/Player.json", "\"mass\": 1,", "\"mass\": 0,", "prefabs/Player.json: $.components[0].mass")]
    [InlineData("prefabs/Player.json", "\"mass\": 1,", "\"mass\": -0.0,", "prefabs/Player.json: $.components[0].mass")]
    [InlineData("prefabs/Player.json", "\"mass\": 1,", "\"mass\": -1,", "prefabs/Player.json: $.components[0].mass")]
    [InlineData("prefabs/Player.json", "\"mass\": 1,", "\"mass\": 1e-320,", "prefabs/Player.json: $.components[0].mass")]
    [InlineData("prefabs/Player.json", "\"speed\": 9,", "\"speed\": 1e-320,", "prefabs/Player.json: $.components[2].speed")]
    [InlineData("prefabs/Player.json", "\"layer\": \"Player\",", "\"layer\": \"Player\", \"scale\": [0, 0, 0],", "prefabs/Player.json: $.scale")]
    [InlineData("prefabs/shots/GunShot.json", "\"speed\": 120,", "\"speed\": 0,", "prefabs/Player.json: $ Player \"Player\": gunPrefab")]
    [InlineData("prefabs/enemies/Walker.json", "\"hp\": 120,", "\"hp\": 1e-320,", "prefabs/enemies/Walker.json: $.children[0].components[0].hp")]
    [InlineData("prefabs/enemies/Walker.json", "\"objectParts\": \\[[^\\]]*\\]", "\"objectParts\": []", "prefabs/enemies/Walker.json: $.children[0] EnemyMod \"Hull\": objectParts is empty")]
    [InlineData("scenes/Game.json", "\"playerPrefab\": \"@prefabs/Player\"", "\"playerPrefab\": null", "scenes/Game.json: $[0]: playerPrefab names no craft template")]
    [InlineData("project.json", "\"firstScene\": \"Boot\"", "\"firstScene\": \"Game\"", "project.json: $.firstScene: the scene \"Game\" holds no GameManager")]
    [InlineData("levels/Meadow.json", "\"path\": \\[\\s*\\[\\s*0,\\s*4,\\s*0\\s*\\],", "\"path\": [[0, 4, 0], [0, 4, 0],", "levels/Meadow.json: $: path[1] lies on path[0]")]
    public void A_value_the_game_would_fault_on_or_never_finish_with_is_one_line_and_exit_2(string file, string pattern, string to, string line)
    {
        // The rows hold regular expressions here, unlike those for Edit, hence the escaped
        // brackets. The smallest float above 0 is about 1.4e-45, so 1e-320 becomes 0 when
        // narrowed. The reported file need not be the edited one: a GunShot speed of 0 is reported
        // at the gunPrefab of Player.json, which uses the shot.
        ContentCopy.Edit(copy, file, pattern, to, count: 1);

        foreach (var run in new[] { new[] { "--validate" }, ["--headless", "--frames", "5", "--data-dir", Path.Combine(copy, "data")] })
        {
            var (code, stdout, stderr) = ProgramProcess.Run([.. run, "--content", copy]);
            Assert.Equal(2, code);
            Assert.Contains((stdout + stderr).Split('\n'), l => l.StartsWith(line, StringComparison.Ordinal));
            // The refusal has to come from a check that names the problem. Output that speaks of
            // an internal fault fails the case even if the exit code and the line are right.
            Assert.DoesNotContain("internal fault", stdout + stderr, StringComparison.Ordinal);
        }
    }

    [Theory]
    [InlineData("--validate")]
    [InlineData("--headless", "--frames", "5")]
    public void A_button_bound_to_a_missing_handler_exits_2_naming_the_file_and_the_json_path(params string[] run)
    {
        // No other file is changed to refer to this prefab, so it has to be found by its place in
        // the folder. The Button is the third component of the first child, which gives
        // $.children[0].components[2] in the expected line.
        File.WriteAllText(Path.Combine(copy, "prefabs", "BrokenButton.json"), """
            { "id": "root", "name": "BrokenButton", "components": [ { "type": "Canvas" } ],
              "children": [ { "name": "Press", "components": [ { "type": "RectTransform" }, { "type": "Image" },
                { "type": "Button", "target": "#root", "behaviour": "Canvas", "handler": "Show" } ] } ] }
            """);

        var (code, stdout, stderr) = ProgramProcess.Run([.. run, "--content", copy, "--data-dir", Path.Combine(copy, "data")]);

        Assert.Equal(2, code);
        // Compares the whole trimmed output, so a second problem line or any other chatter fails
        // the case.
        Assert.Equal(
            "prefabs/BrokenButton.json: $.children[0].components[2].handler: its Button calls Canvas.Show, but Canvas has no parameterless method Show returning nothing",
            (stdout + stderr).Trim());
    }

    [Theory]
    [InlineData("--validate")]
    [InlineData("--headless", "--frames", "5")]
    public void A_content_file_that_is_not_UTF8_exits_2_naming_it(params string[] run)
    {
        var path = Path.Combine(copy, "prefabs/Player.json");
        // In UTF-8 the byte 0xE9 opens a three-byte sequence, and the newline after it cannot
        // continue one, so the text is malformed at that point. The bytes before the addition stay
        // as shipped.
        File.WriteAllBytes(path, [.. File.ReadAllBytes(path), .. "// caf"u8, 0xE9, (byte)'\n']);
        var data = Path.Combine(copy, "data");

        var (code, stdout, stderr) = ProgramProcess.Run([.. run, "--content", copy, "--data-dir", data]);

        Assert.Equal(2, code);
        // The line number between the two checked ends is left open, so adding lines to the
        // shipped prefab does not break the test.
        Assert.StartsWith("prefabs/Player.json: line ", (stdout + stderr).Trim());
        Assert.EndsWith(": not valid UTF-8 (0xE9); content files are UTF-8 text", (stdout + stderr).Trim());
    }

    /// <summary>Values that load as numbers but give a level that never ends: each is refused with its file and JSON path.</summary>
    [Theory]
    [InlineData("craft speed", "--validate")]
    [InlineData("craft speed", "--headless", "--frames", "5")]
    [InlineData("craft hp", "--validate")]
    [InlineData("craft hp", "--headless", "--frames", "5")]
    [InlineData("far path point", "--validate")]
    [InlineData("far path point", "--headless", "--frames", "5")]
    public void A_number_outside_its_range_exits_2_naming_the_file_and_the_json_path(string row, params string[] run)
    {
        // The row name selects the message here and the edit in the switch below. Both fall
        // through to the far path point, so a new row needs its own arm in each or it will test
        // that case again.
        var expected = row switch
        {
            "craft speed" => "prefabs/Player.json: $.components[2].speed: expected a number from 1 to 10000, found -9",
            "craft hp" => "prefabs/Player.json: $.components[2].hp: expected a number from 0.01 to 1000000, found 99999999999",
            _ => "levels/Meadow.json: $.components[1].path[1][2]: expected a number from -100000 to 100000, found 1e30",
        };
        switch (row)
        {
            case "craft speed":
                Edit("prefabs/Player.json", "\"speed\": 9", "\"speed\": -9");
                break;
            case "craft hp":
                Edit("prefabs/Player.json", "\"hp\": 100", "\"hp\": 99999999999");
                break;
            default:
                // Parsing the number from text keeps its spelling when the node is written back. A
                // double would be written as 1E+30, and the expected message quotes 1e30.
                EditJson("levels/Meadow.json", n => n["components"]![1]!["path"]![1]![2] = JsonNode.Parse("1e30"));
                break;
        }

        var (code, stdout, stderr) = ProgramProcess.Run([.. run, "--content", copy, "--data-dir", Path.Combine(copy, "data")]);

        Assert.Equal(2, code);
        Assert.Equal(expected, (stdout + stderr).Trim());
    }

    /// <summary>
    /// Changes one node by its place in the tree and writes the whole file back without whitespace.
    /// A later Edit that looks for text with a space after the colon would therefore find nothing
    /// in that file. A wrong property name in the path yields null, and the next index into it
    /// throws and fails the test.
    /// </summary>
    private void EditJson(string file, Action<JsonNode> change)
    {
        var path = Path.Combine(copy, file);
        var node = JsonNode.Parse(File.ReadAllText(path))!;
        change(node);
        File.WriteAllText(path, node.ToJsonString());
    }

    /// <summary>Content that only the full check refuses: play refuses it too, before the first frame, with the same lines.</summary>
    [Theory]
    [InlineData("no path points", "levels/Meadow.json: $: path has 0 point(s); at least 2 are needed (the craft starts at 0 heading for 1)")]
    [InlineData("one path point", "levels/Meadow.json: $: path has 1 point(s); at least 2 are needed (the craft starts at 0 heading for 1)")]
    [InlineData("no levels", "scenes/Boot.json: $[0]: levels holds 0 layout(s); at least 2 are needed, the first ordered level is index 1")]
    [InlineData("enemies for fewer points", "levels/Ridge.json: $: enemiesAtPoints has 4 entries for 5 path points; every point needs one")]
    public void Play_refuses_what_validate_refuses_with_the_same_lines(string row, string firstLine)
    {
        switch (row)
        {
            case "no path points":
                EditJson("levels/Meadow.json", n => n["components"]![1]!["path"] = new JsonArray());
                break;
            case "one path point":
                EditJson("levels/Meadow.json", n => n["components"]![1]!["path"] = JsonNode.Parse("[[0, 4, 0]]"));
                break;
            case "no levels":
                EditJson("scenes/Boot.json", n => n[0]!["components"]![0]!["levels"] = new JsonArray());
                break;
            default:
                // Removes the fifth entry, which leaves 4 entries for 5 points.
                EditJson("levels/Ridge.json", n => n["components"]![0]!["enemiesAtPoints"]!.AsArray().RemoveAt(4));
                break;
        }

        var validated = ProgramProcess.Run("--validate", "--content", copy);
        var played = ProgramProcess.Run("--headless", "--frames", "5", "--content", copy, "--data-dir", Path.Combine(copy, "data"));

        Assert.Equal((2, firstLine), (validated.Code, validated.Stdout.Split('\n')[0]));
        // --validate reports on standard output and play on standard error. The two texts must be
        // equal in full, while the row pins down only the first line.
        Assert.Equal((2, validated.Stdout), (played.Code, played.Stderr));
        Assert.False(Directory.Exists(Path.Combine(copy, "data")), "play wrote its data folder before refusing the content");
    }

    [Fact]
    public void An_unknown_level_reference_is_named_where_it_stands()
    {
        // Index 1 is replaced, and the expected path ends in levels[1], so the report must point
        // at the reference itself and not just at the scene.
        EditJson("scenes/Boot.json", n => n[0]!["components"]![0]!["levels"]![1] = "@levels/Nowhere");
        var (code, stdout, _) = ProgramProcess.Run("--validate", "--content", copy);
        Assert.Equal(2, code);
        Assert.Contains(stdout.Split('\n'), line => line.StartsWith("scenes/Boot.json: $[0].components[0].levels[1]", StringComparison.Ordinal));
    }

    /// <summary>
    /// Makes the same edit as the last row of the play test, but asks only that a line starts with
    /// the layout's file, whatever rule or wording follows.
    /// </summary>
    [Fact]
    public void A_layout_missing_an_enemy_entry_for_a_point_breaks_a_game_rule()
    {
        EditJson("levels/Ridge.json", n => n["components"]![0]!["enemiesAtPoints"]!.AsArray().RemoveAt(4));
        var (code, stdout, _) = ProgramProcess.Run("--validate", "--content", copy);
        Assert.Equal(2, code);
        Assert.Contains(stdout.Split('\n'), line => line.StartsWith("levels/Ridge.json", StringComparison.Ordinal));
    }
}
