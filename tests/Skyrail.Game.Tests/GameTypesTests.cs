/*
 * Checks that content files can name the game's component types and fill their authored fields,
 * and that content setting anything else is refused. The tests work on a ContentFolder, which
 * supplies both the files on disk and the type registry. One path loads that folder into a
 * library, attaches it to an engine and reads typed assets and templates back. The other edits one
 * file as text and only validates the folder, so it needs no engine.
 */
using Skyrail.Game.Flow;
using Skyrail.Game.Players;
using Skyrail.Game.Tests.Support;
using Skyrail.Platform.Content;

namespace Skyrail.Game.Tests;

/// <summary>The game's classes as content names and sets them: authored fields by name, run-time state never.</summary>
public class GameTypesTests
{
    [Theory]
    [InlineData("GameManager")]
    [InlineData("LevelManager")]
    [InlineData("LevelSettings")]
    [InlineData("SetPathDraw")]
    [InlineData("Player")]
    [InlineData("Projectile")]
    [InlineData("EnemyBase")]
    [InlineData("BuildBase")]
    public void Content_can_name_the_game_components(string name)
    {
        Assert.True(ContentFolder.Registry().TryGetComponentType(name, out _));
    }

    [Fact]
    public void Authored_values_go_through_the_reader_into_the_fields_they_name()
    {
        // The using declaration covers the folder alone; the engine's physics is released in the
        // finally block, so a failed assertion still frees it, and it goes before the folder does.
        using var folder = new ContentFolder();
        var library = ContentLibrary.Load(folder.Root, ContentFolder.Registry());
        var engine = LibraryEngine.Create(library);
        try
        {
            var content = library.Attach(engine);

            var table = content.GetAsset<DifficultySettings>("assets/DifficultySettings");
            Assert.Equal(
                new[] { (DifficultySettings.Difficulties.Easy, 2f, 4f, 30, 20), (DifficultySettings.Difficulties.Medium, 1f, 3f, 50, 30) },
                table.difficulties.Select(d => (d.difficulty, d.idleTimerMin, d.idleTimerMax, d.playerSelectChance, d.buildSelectChance)));

            var craft = content.GetTemplate<Player>("prefabs/Craft");
            Assert.Equal(100f, craft.hp);
            Assert.Equal(new[] { ("fireDelayRocket", 1f), ("fireDelayFreeze", 2f) }, craft.Cooldowns);

            var level = content.GetTemplate<LevelSettings>("levels/Level0");
            Assert.Equal(DifficultySettings.Difficulties.Medium, level.difficulty);
            // Two points are expected, the second with no enemies: an empty point must survive
            // loading as an empty list, not be dropped.
            Assert.Equal(new[] { new[] { "Walker" }, Array.Empty<string>() }, level.enemiesAtPoints.Select(p => p.enemies.Select(e => e.Name).ToArray()));
        }
        finally
        {
            engine.Physics.Dispose();
        }
    }

    [Theory]
    // Run-time state that others read is a property, never a content field.
    [InlineData("prefabs/Craft.json", "\"hp\": 100", "\"CurrentHP\": 100", "prefabs/Craft.json: $.components[1].CurrentHP: Player has no field \"CurrentHP\"")]
    [InlineData("assets/DifficultySettings.json", "\"playerSelectChance\": 30", "\"playerSelectChance\": 101", "assets/DifficultySettings.json: $.difficulties[0].playerSelectChance: expected a whole number from 0 to 100, found 101")]
    [InlineData("assets/DifficultySettings.json", "\"buildSelectChance\": 20", "\"buildSelectChance\": -1", "assets/DifficultySettings.json: $.difficulties[0].buildSelectChance: expected a whole number from 0 to 100, found -1")]
    public void Content_naming_run_time_state_or_a_chance_outside_0_to_100_is_refused(string file, string from, string to, string problem)
    {
        using var folder = new ContentFolder();
        var path = Path.Combine(folder.Root, file);
        // The replacement is literal, so the old text must match the file's spacing exactly;
        // otherwise the file stays valid and the assertion fails. The first case also removes
        // "hp", and its absence must add no second problem.
        File.WriteAllText(path, File.ReadAllText(path).Replace(from, to, StringComparison.Ordinal));

        Assert.Equal(new[] { problem }, folder.Validate());
    }
}
