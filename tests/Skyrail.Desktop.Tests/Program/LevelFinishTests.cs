/*
 * Lets the automatic player run three levels in a separate process and reads the analytics events
 * it leaves behind. The constructor prepares a private content copy in which the craft is very
 * likely to lose, and the test then checks the order of the start and finish events and that a
 * loss was among them.
 */
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Skyrail.Desktop.Tests.Program;

/// <summary>
/// A craft with one hit point against units that fire at it without a pause, played headless by the automatic player:
/// it loses, and the hits it takes while the lose screen waits for Retry report no further finish.
/// </summary>
public sealed class LevelFinishTests : IDisposable
{
    private readonly string root = TempFolder.NewPath("skyrail-finish");

    public LevelFinishTests()
    {
        // The copy must exist before the edits below, which rewrite its files in place.
        ShippedContent.CopyTree(ProgramProcess.ShippedContent, Content);

        EditJson("prefabs/Player.json", n => n["components"]!.AsArray().Single(c => (string?)c!["type"] == "Player")!["hp"] = 1);
        EditJson("assets/DifficultySettings.json", n =>
        {
            foreach (var record in n["difficulties"]!.AsArray())
            {
                (record!["idleTimerMin"], record["idleTimerMax"], record["playerSelectChance"], record["buildSelectChance"]) = (0, 0.05, 100, 0);
            }
        });
    }

    private string Content => Path.Combine(root, "content");

    private string Data => Path.Combine(root, "data");

    public void Dispose() => TempFolder.Delete(root);

    [Fact]
    public void A_weak_craft_lost_and_hit_again_reports_exactly_one_finish_per_level_start()
    {
        var (code, _, stderr) = ProgramProcess.Run("--headless", "--autoplay", "--levels", "3", "--seed", "1", "--content", Content, "--data-dir", Data);
        Assert.True(code == 0, stderr);

        var events = File.ReadAllLines(Path.Combine(Data, "analytics", "events.jsonl")).Select(l => JsonDocument.Parse(l).RootElement).ToList();
        var names = events.Select(e => e.GetProperty("event").GetString()).ToList();
        // The whole sequence is compared: start, finish, three times over. A second finish after a
        // loss would shift the list and fail, which a mere check for presence would miss.
        Assert.Equal(Enumerable.Range(0, 3).SelectMany(_ => new[] { "level_start", "level_finish" }), names);
        var results = events.Where(e => e.GetProperty("event").GetString() == "level_finish").Select(e => e.GetProperty("params").GetProperty("result").GetString());
        // Without at least one loss the run would never have reached the case under test, and the
        // check above would prove little.
        Assert.Contains("lose", results);
    }

    private void EditJson(string file, Action<JsonNode> change)
    {
        var path = Path.Combine(Content, file);
        var node = JsonNode.Parse(File.ReadAllText(path))!;
        change(node);
        File.WriteAllText(path, node.ToJsonString());
    }
}
