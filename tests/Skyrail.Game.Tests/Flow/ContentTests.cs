/*
 * Validates whole content folders and then plays one, from loading its files to the level after a
 * win. Three tests compare the complete list of complaints for sound, broken and unlisted layouts.
 * The last builds an engine from the loaded library, starts the first scene and drives the level
 * through LevelManager and GameManager. Both managers are reached through static instances, which
 * is why the class joins the GameStatics collection and frees them around its run.
 */
using Skyrail.Game.Flow;
using Skyrail.Game.Tests.Support;
using Skyrail.Platform.Content;
using Skyrail.Platform.Loop;
using Skyrail.Platform.Scene;
using Skyrail.Platform.Storage;

namespace Skyrail.Game.Tests.Flow;

[Collection(GameStatics.Name)]
public class ContentTests
{
    [Fact]
    public void Authored_content_within_the_rules_validates_clean_and_leaves_the_game_singletons_free()
    {
        using var folder = new ContentFolder();

        Assert.Empty(folder.Validate());
        Assert.True(GameManager.Instance.IsAbsent());
        Assert.True(LevelManager.Instance.IsAbsent());
        // A second run over the same folder has to be clean as well, so the first must leave
        // nothing behind that upsets it.
        Assert.Empty(folder.Validate());
    }

    [Fact]
    public void Broken_layouts_and_lists_are_named_by_the_file_they_were_authored_in()
    {
        using var folder = new ContentFolder();
        // The same walker is listed at points 0 and 1, and Hard has no difficulty record, so this
        // layout breaks two rules at once.
        folder.Layout(2, "Hard", "[\"#walker\"]", "[\"#walker\"]");
        // Three levels with one random layout: a pick that must differ from the last one needs at
        // least two to choose from.
        folder.Write("scenes/Boot.json", """
            [ { "name": "GameManager", "components": [ { "type": "GameManager",
                "levels": ["@levels/Level0", "@levels/Level1", "@levels/Level2"], "randomLevels": ["@levels/Level1"] } ] } ]
            """);

        Assert.Equal(
            new[]
            {
                "scenes/Boot.json: $[0]: randomLevels offers 1 distinct layout(s) of levels; with 3 or more levels it needs 2, or a random pick could never differ from the last one",
                "levels/Level2.json: $: enemiesAtPoints[1].enemies[0] \"Walker\" is already listed at point 0; a unit is listed once",
                "levels/Level2.json: $: difficulty Hard has no record in assets/DifficultySettings.json: $",
            },
            folder.Validate());
    }

    // --level plays a layout the level list leaves out, so it is checked too; a listed one is named once.
    [Fact]
    public void A_layout_outside_the_level_list_is_held_to_the_same_rules()
    {
        using var folder = new ContentFolder();
        // Level2 has empty points, so its difficulty is its one fault; Level3 adds the walker
        // listed twice.
        folder.Layout(2, "Hard", "[]", "[]");
        folder.Layout(3, "Hard", "[\"#walker\"]", "[\"#walker\"]");

        Assert.Equal(
            new[]
            {
                "levels/Level2.json: $: difficulty Hard has no record in assets/DifficultySettings.json: $",
                "levels/Level3.json: $: enemiesAtPoints[1].enemies[0] \"Walker\" is already listed at point 0; a unit is listed once",
                "levels/Level3.json: $: difficulty Hard has no record in assets/DifficultySettings.json: $",
            },
            folder.Validate());
    }

    [Fact]
    public void A_level_authored_in_content_is_chosen_loaded_fought_flown_and_won_headless()
    {
        using var folder = new ContentFolder();
        var library = ContentLibrary.Load(folder.Root, ContentFolder.Registry());
        // Frees the static managers before the engine is made, so that the scene loaded below sets
        // up its own.
        GameStatics.Release();
        var journal = new List<string>();
        var analytics = new RecordingAnalytics(journal);
        var settings = new MemorySettingsStore();
        var engine = LibraryEngine.Create(library, seed: 1, settings: settings, analytics: analytics);
        try
        {
            library.Attach(engine);
            engine.Scenes.LoadScene(library.Project.FirstScene);
            engine.RunFrames(3);

            var manager = LevelManager.Instance!;
            Assert.Equal("Level1", manager.Level!.Name);
            Assert.Equal(40f, manager.AllBuildsHp);
            manager.StartLevel();
            var walker = Assert.Single(manager.CurrentEnemiesAtPoint!);
            Assert.Equal("Walker", walker.Name);
            // Reports the death straight to the manager instead of shooting the walker, so the
            // flight goes on without any weapon in play.
            manager.DeadEnemy(walker);
            // At most 300 frames, or 5 s at 60 a second, so a level that never finishes fails the
            // check below instead of hanging.
            for (var i = 0; i < 300 && !journal.Contains("record level_finish"); i++)
            {
                engine.Step();
            }

            Assert.Equal(new[] { "record level_start", "send", "record level_finish", "send" }, journal);
            Assert.Equal("win", analytics.Results().Single());
            Assert.Equal(1, settings.GetInt("levelCount"));

            GameManager.Instance!.NextLevel();
            engine.Step();
            Assert.Equal("Level2", LevelManager.Instance!.Level!.Name);
            // The win alone had brought levelCount to 1; moving on to Level2 makes it 2, along
            // with the current and the visible level.
            Assert.Equal((2, 2, 2), (settings.GetInt("currentLevel"), settings.GetInt("visibleLevel"), settings.GetInt("levelCount")));
        }
        finally
        {
            // Runs after a failed check too, so the next test in the collection does not meet this
            // game's managers.
            GameStatics.Release();
            engine.Physics.Dispose();
        }
    }
}
