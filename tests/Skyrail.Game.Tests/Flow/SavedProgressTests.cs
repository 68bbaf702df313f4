/*
 * Tests how GameManager reads, counts and saves progress across launches, scene loads and
 * failures, and how duplicate managers behave. RecordingSettings logs each access, so tests can
 * check which keys are touched and in what order, while Peek shows what is stored. A launch takes
 * two steps: the first prepares the settings and requests the game scene, the second completes the
 * load, raises levelCount and hands the level to LevelManager. The shared xUnit collection matters
 * because both managers publish themselves through a static Instance.
 */
using Skyrail.Game.Flow;
using Skyrail.Game.Tests.Support;
using Skyrail.Platform.Scene;

namespace Skyrail.Game.Tests.Flow;

[Collection(GameStatics.Name)]
public class SavedProgressTests
{
    [Fact]
    public void First_launch_writes_the_four_defaults_then_counts_the_load_and_hands_over_level_1()
    {
        using var rig = new GameRig();
        var levels = rig.Straights(3);
        rig.Boot(levels);

        // Each key is looked up before its default is written, so saved values would survive. The
        // requested scene is not there yet, which is why LevelManager is still absent after this
        // step.
        rig.Step();
        Assert.Equal(60, rig.Engine.Time.TargetFrameRate);
        Assert.Equal(
            new[]
            {
                "has currentLevel", "set currentLevel 1", "has visibleLevel", "set visibleLevel 1",
                "has lastLevel", "set lastLevel 0", "has levelCount", "set levelCount 0",
            },
            rig.Settings.Calls);
        Assert.True(LevelManager.Instance.IsAbsent());

        rig.Step();
        Assert.Equal(1, rig.Settings.Peek("levelCount"));
        Assert.Equal((1, 1, 1), (rig.Game.LevelCount, rig.Game.CurrentLevel, rig.Game.VisibleLevel));
        var level = rig.Manager.Level!;
        Assert.Equal("Level1", level.Name);
        Assert.False(level.GameObject.IsTemplate);
        Assert.Equal(GameManager.GameSceneName, level.GameObject.Scene!.Name);
    }

    [Fact]
    public void Saved_progress_is_read_as_it_is_and_only_the_load_count_is_written()
    {
        var settings = new RecordingSettings();
        settings.Seed("currentLevel", 2);
        settings.Seed("visibleLevel", 7);
        settings.Seed("lastLevel", 1);
        settings.Seed("levelCount", 12);
        using var rig = new GameRig(settings: settings);

        rig.Launch(rig.Straights(3));

        Assert.Equal(new[] { "set levelCount 13" }, settings.Writes);
        Assert.Equal((13, 2, 7), (rig.Game.LevelCount, rig.Game.CurrentLevel, rig.Game.VisibleLevel));
        Assert.Equal("Level2", rig.Manager.Level!.Name);
    }

    /// <summary>
    /// The launch and the NextLevel load each add one to levelCount, so int.MinValue ends two
    /// higher, while visibleLevel rises once, from -5 to -4. Starting one below int.MaxValue,
    /// levelCount reaches the maximum on the first load and stays there on the second instead of
    /// turning negative.
    /// </summary>
    [Theory]
    [InlineData(int.MaxValue, int.MaxValue, int.MaxValue, int.MaxValue)]
    [InlineData(int.MaxValue - 1, int.MaxValue - 1, int.MaxValue, int.MaxValue)]
    [InlineData(-5, int.MinValue, -4, int.MinValue + 2)]
    public void Stored_counts_are_used_as_they_are_and_counting_on_never_wraps(int visible, int count, int visibleAfter, int countAfter)
    {
        var settings = new RecordingSettings();
        settings.Seed("visibleLevel", visible);
        settings.Seed("levelCount", count);
        using var rig = new GameRig(settings: settings);
        rig.Launch(rig.Straights(3));

        rig.Game.NextLevel();
        rig.Step();

        Assert.Equal((visibleAfter, countAfter), (rig.Game.VisibleLevel, rig.Game.LevelCount));
        Assert.Equal((visibleAfter, countAfter), (settings.Peek("visibleLevel"), settings.Peek("levelCount")));
    }

    [Fact]
    public void Deleting_all_saves_starts_every_launch_from_the_defaults_and_wipes_other_keys_too()
    {
        var settings = new RecordingSettings();
        settings.Seed("currentLevel", 2);
        settings.Seed("visibleLevel", 9);
        settings.Seed("volume", 3);

        // Both rounds share one settings object. The second starts from the 2, 2, 2 left by the
        // first and can only end at the same values if the wipe comes before any key is read.
        for (var launch = 0; launch < 2; launch++)
        {
            using var rig = new GameRig(settings: settings);
            var levels = rig.Straights(3);
            rig.Boot(levels, deleteAllSave: true);
            rig.Step(2);
            rig.Game.NextLevel();
            rig.Step();

            Assert.Equal("delete all", settings.Calls[0]);
            Assert.Equal("Level2", rig.Manager.Level!.Name);
            Assert.Equal((2, 2, 2), (settings.Peek("currentLevel"), settings.Peek("visibleLevel"), settings.Peek("levelCount")));
            Assert.Null(settings.Peek("volume"));
            settings.Calls.Clear();
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Writes_that_fail_leave_one_warning_and_the_progress_goes_on_in_memory(bool deleteAllSave)
    {
        var settings = new RecordingSettings { FailWrites = true };
        settings.Seed("currentLevel", 2);
        settings.Seed("visibleLevel", 2);
        using var rig = new GameRig(settings: settings);
        // Six levels keep both moves in order, 2 to 3 to 4, so no random pick disturbs the
        // expected result.
        rig.Boot(rig.Straights(6), deleteAllSave: deleteAllSave);
        rig.Step(2);

        rig.Game.NextLevel();
        rig.Step();
        rig.Game.NextLevel();
        rig.Step();

        // A delete that failed leaves the saved progress in place, and play reads it as a restart would.
        Assert.Equal((4, 4), (rig.Game.CurrentLevel, rig.Game.VisibleLevel));
        Assert.Equal("Level4", rig.Manager.Level!.Name);
        Assert.Equal((2, 2), (settings.Peek("currentLevel"), settings.Peek("visibleLevel")));
        // Several writes fail along the way, at each load and each move, but only the first may
        // warn.
        var warning = Assert.Single(rig.Log.Warnings);
        Assert.Equal(
            "progress is not being saved: could not write the settings file 'settings.json': No space left on device; "
            + "play goes on and it is written again at the next chance",
            warning);
    }

    [Fact]
    public void Retry_clears_the_running_level_and_loads_the_same_layout_counting_only_the_load()
    {
        using var rig = new GameRig();
        var layout = rig.Straight("Walkers", 2, 1);
        rig.Launch(new[] { rig.Straight("Intro"), layout });
        var manager = rig.Manager;
        manager.StartLevel();
        var unit = Assert.Single(manager.CurrentEnemiesAtPoint!);
        var craft = rig.MyPlayer;
        var level = manager.Level!;
        rig.Settings.Calls.Clear();

        rig.Game.RetryLevel();

        // The old level is torn down inside RetryLevel, before any step, so nothing of it can act
        // while the new scene is pending. The load itself, and the count that goes with it, follow
        // on the next step.
        Assert.True(unit.IsDestroyed);
        Assert.True(craft.IsDestroyed);
        Assert.True(level.IsDestroyed);
        Assert.True(manager.GameObject.IsDestroyed);
        Assert.Null(LevelManager.Instance);
        Assert.Empty(rig.Settings.Calls);

        rig.Step();
        Assert.NotSame(manager, rig.Manager);
        Assert.Equal("Walkers", rig.Manager.Level!.Name);
        Assert.True(rig.Manager.GamePause);
        Assert.Null(rig.Manager.CurrentEnemiesAtPoint);
        Assert.Equal(new[] { "set levelCount 2" }, rig.Settings.Writes);
        Assert.Equal((1, 1, 0), (rig.Settings.Peek("currentLevel"), rig.Settings.Peek("visibleLevel"), rig.Settings.Peek("lastLevel")));
    }

    [Fact]
    public void A_second_game_manager_removes_itself_and_touches_nothing()
    {
        using var rig = new GameRig();
        var first = rig.Launch(rig.Straights(2));
        var manager = rig.Manager;
        // Serves as a marker: a manager that went through its start-up would set the rate back to
        // 60.
        rig.Engine.Time.TargetFrameRate = 30;
        rig.Settings.Calls.Clear();

        var other = rig.Engine.CreateObject("Another");
        var second = other.AddComponent<GameManager>();
        second.levels = rig.Straights(2).ToList();
        rig.Step(3);

        Assert.True(second.IsDestroyed);
        // Only the duplicate component goes; the object carrying it may hold other things and
        // stays.
        Assert.False(other.IsDestroyed);
        Assert.Same(first, GameManager.Instance);
        Assert.Same(manager, LevelManager.Instance);
        Assert.Equal(30, rig.Engine.Time.TargetFrameRate);
        Assert.Empty(rig.Settings.Calls);
        Assert.Equal(1, first.LevelCount);
    }

    [Fact]
    public void The_hook_runs_once_per_requested_load_and_a_load_it_did_not_ask_for_gets_no_level()
    {
        using var rig = new GameRig();
        rig.Launch(rig.Straights(2));

        // Loads the scene behind the game manager's back. The new LevelManager gets no level and
        // the load is not counted, since the manager only acts on loads it requested.
        rig.Engine.Scenes.LoadScene(GameManager.GameSceneName);
        rig.Step();
        Assert.Null(rig.Manager.Level);
        Assert.Equal(1, rig.Game.LevelCount);

        rig.Game.RetryLevel();
        rig.Step();
        Assert.NotNull(rig.Manager.Level);
        // Repeats the outside load after a requested one, to show that the hook was used up by it
        // and does not stay attached.
        rig.Engine.Scenes.LoadScene(GameManager.GameSceneName);
        rig.Step(2);
        Assert.Null(rig.Manager.Level);
        Assert.Equal(2, rig.Game.LevelCount);
        Assert.Equal(2, rig.Settings.Peek("levelCount"));
    }

    [Fact]
    public void A_second_level_manager_in_the_scene_removes_itself_and_the_first_gets_the_level()
    {
        using var rig = new GameRig();
        // Adds the rival while the scene is being filled, so that both managers exist before the
        // level is handed over.
        rig.MoreInGameScene = e => e.CreateObject("Second").AddComponent<LevelManager>();

        rig.Launch(rig.Straights(2));

        var second = rig.Engine.Scenes.ActiveScene.RootObjects.Single(o => o.Name == "Second");
        Assert.Null(second.GetComponent<LevelManager>());
        Assert.False(second.IsDestroyed);
        Assert.Equal("LevelManager", rig.Manager.Name);
        Assert.NotNull(rig.Manager.Level);
    }
}
