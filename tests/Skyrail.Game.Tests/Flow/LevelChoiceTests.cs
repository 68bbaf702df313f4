/*
 * Tests which level NextLevel moves to and what it saves on the way. While the index after the
 * current one exists, play goes on in order and saves currentLevel; past the end, a level is
 * picked from the random list and saved as lastLevel, while the saved currentLevel stays put. Most
 * tests seed the settings, launch a rig with straight layouts, call Next and compare the loaded
 * level with the saved keys. The class sits in a shared xUnit collection, so it does not run in
 * parallel with others that use the same static game state.
 */
using Skyrail.Game.Flow;
using Skyrail.Game.Tests.Support;

namespace Skyrail.Game.Tests.Flow;

[Collection(GameStatics.Name)]
public class LevelChoiceTests
{
    /// <summary>
    /// Seeds only the two keys that decide the choice. visibleLevel and levelCount stay unset and
    /// get their first-launch defaults, which is why the first NextLevel below writes visibleLevel
    /// 2.
    /// </summary>
    private static GameRig WithProgress(int currentLevel, int lastLevel, int seed = 1)
    {
        var settings = new RecordingSettings();
        settings.Seed("currentLevel", currentLevel);
        settings.Seed("lastLevel", lastLevel);
        return new GameRig(seed, settings);
    }

    /// <summary>
    /// Clears the recorded calls first, so that what is recorded afterwards belongs to this one
    /// move. NextLevel only requests the scene; the step carries out the load.
    /// </summary>
    private static void Next(GameRig rig)
    {
        rig.Settings.Calls.Clear();
        rig.Game.NextLevel();
        rig.Step();
    }

    /// <summary>
    /// Leaves out levelCount, which is written when the load arrives and not when the level is
    /// chosen.
    /// </summary>
    private static string[] WritesBeforeLoad(GameRig rig) => rig.Settings.Writes.Where(w => !w.StartsWith("set levelCount", StringComparison.Ordinal)).ToArray();

    [Fact]
    public void Five_levels_from_index_3_go_on_in_order_to_4_then_pick_at_random_without_touching_currentLevel()
    {
        using var rig = WithProgress(currentLevel: 3, lastLevel: 0);
        var levels = rig.Straights(5);
        rig.Launch(levels);
        Assert.Equal("Level3", rig.Manager.Level!.Name);

        Next(rig);
        Assert.Equal(new[] { "set visibleLevel 2", "set currentLevel 4" }, WritesBeforeLoad(rig));
        Assert.Equal("Level4", rig.Manager.Level!.Name);

        Next(rig);
        var pick = rig.Game.CurrentLevel;
        // Index 0 is excluded because it equals the seeded lastLevel. Index 4 remains possible
        // although it was just played, since the pick is held against lastLevel and not against
        // the level on screen.
        Assert.InRange(pick, 1, 4);
        Assert.Equal(new[] { "set visibleLevel 3", $"set lastLevel {pick}" }, WritesBeforeLoad(rig));
        Assert.Equal(4, rig.Settings.Peek("currentLevel"));
        Assert.Equal("Level" + pick, rig.Manager.Level!.Name);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(7)]
    public void Over_many_next_levels_the_order_is_kept_and_no_random_pick_repeats_the_last_one(int seed)
    {
        using var rig = new GameRig(seed);
        var levels = rig.Straights(5);
        var random = new[] { levels[0], levels[2], levels[3], levels[4] };
        var game = rig.Launch(levels, random);
        // Leaves out index 1, so a pick that ignored the random list would show up here.
        var randomIndices = new[] { 0, 2, 3, 4 };
        var picks = 0;

        for (var call = 0; call < 30; call++)
        {
            var before = game.CurrentLevel;
            var lastBefore = rig.Settings.Peek("lastLevel");
            var currentKeyBefore = rig.Settings.Peek("currentLevel");
            var visibleBefore = game.VisibleLevel;
            Next(rig);

            Assert.Equal(visibleBefore + 1, game.VisibleLevel);
            Assert.DoesNotContain("set currentLevel 0", rig.Settings.Calls);
            Assert.Equal("Level" + game.CurrentLevel, rig.Manager.Level!.Name);
            // The order resumes from wherever a random pick landed: with five levels, a pick of 2
            // is followed by 3 and 4 in order, and only then by another pick.
            if (before + 1 < levels.Length)
            {
                Assert.Equal(before + 1, game.CurrentLevel);
                Assert.Equal(before + 1, rig.Settings.Peek("currentLevel"));
                Assert.Equal(lastBefore, rig.Settings.Peek("lastLevel"));
            }
            else
            {
                picks++;
                Assert.Contains(game.CurrentLevel, randomIndices);
                Assert.NotEqual(lastBefore, game.CurrentLevel);
                Assert.Equal(game.CurrentLevel, rig.Settings.Peek("lastLevel"));
                Assert.Equal(currentKeyBefore, rig.Settings.Peek("currentLevel"));
            }
        }

        // Guards against a run that hardly reaches the random branch. Even if the picks alternate
        // between 2 and 0, which bring two and four ordered moves after them, 30 calls give more
        // than 5 picks.
        Assert.True(picks >= 5, $"only {picks} random picks");
    }

    /// <summary>
    /// Starting at index 1 of two levels, the next index 2 does not exist, so a pick is due.
    /// Candidate 0 with lastLevel 0 is a repeat and gives level 1 with lastLevel untouched;
    /// candidate 0 with lastLevel 1 is accepted and saved.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1 }, 1, 1, false)]
    [InlineData(new[] { 0 }, 0, 1, false)]
    [InlineData(new[] { 0 }, 1, 0, true)]
    public void With_two_levels_a_pick_at_lastLevel_falls_back_to_level_1_and_leaves_lastLevel(
        int[] randomIndices, int lastLevel, int expected, bool lastLevelWritten)
    {
        using var rig = WithProgress(currentLevel: 1, lastLevel);
        var levels = rig.Straights(2);
        var game = rig.Launch(levels, randomIndices.Select(i => levels[i]));

        Next(rig);

        Assert.Equal(expected, game.CurrentLevel);
        Assert.Equal("Level" + expected, rig.Manager.Level!.Name);
        Assert.Equal(lastLevelWritten, rig.Settings.Calls.Any(c => c.StartsWith("set lastLevel", StringComparison.Ordinal)));
        Assert.Equal(lastLevelWritten ? expected : lastLevel, rig.Settings.Peek("lastLevel"));
        Assert.Equal(1, rig.Settings.Peek("currentLevel"));
    }

    [Fact]
    public void With_two_levels_both_outcomes_come_up_and_every_fallback_plays_level_1()
    {
        using var rig = new GameRig(seed: 5);
        var levels = rig.Straights(2);
        var game = rig.Launch(levels);
        var outcomes = new HashSet<string>();

        for (var call = 0; call < 40; call++)
        {
            var lastBefore = rig.Settings.Peek("lastLevel");
            Next(rig);
            var wrote = rig.Settings.Calls.Contains($"set lastLevel {game.CurrentLevel}");
            if (wrote)
            {
                Assert.NotEqual(lastBefore, game.CurrentLevel);
                outcomes.Add("pick");
            }
            else
            {
                // The ordered move from level 0 to level 1 also lands here, as it too plays 1 and
                // leaves lastLevel alone.
                Assert.Equal(1, game.CurrentLevel);
                Assert.Equal(lastBefore, rig.Settings.Peek("lastLevel"));
                outcomes.Add("fallback");
            }
        }

        Assert.Equal(2, outcomes.Count);
    }

    // Candidates: an index of levels, or -1 for a layout that is not one of them.
    [Theory]
    [InlineData(3, new int[0], 2, 0, 1, 0)]
    [InlineData(3, new[] { -1 }, 2, 0, 1, 0)]
    [InlineData(2, new[] { -1 }, 1, 0, 1, 0)]
    [InlineData(3, new[] { 2 }, 2, 2, 2, 2)]
    [InlineData(4, new[] { 3, 3 }, 3, 3, 3, 3)]
    [InlineData(3, new[] { -1, 1 }, 2, 0, 1, 1)]
    [InlineData(4, new[] { -1, 2, -1, 3 }, 3, 3, 2, 2)]
    public void Random_lists_outside_the_authored_rules_still_give_a_playable_level(
        int levelCount, int[] candidates, int currentLevel, int lastLevel, int expectedLevel, int expectedLastLevel)
    {
        using var rig = WithProgress(currentLevel, lastLevel);
        var levels = rig.Straights(levelCount);
        var stranger = rig.Straight("Stranger");
        var game = rig.Launch(levels, candidates.Select(i => i < 0 ? stranger : levels[i]));

        Next(rig);

        Assert.Equal(expectedLevel, game.CurrentLevel);
        Assert.Equal("Level" + expectedLevel, rig.Manager.Level!.Name);
        Assert.Equal(expectedLastLevel, rig.Settings.Peek("lastLevel"));
        Assert.Equal(currentLevel, rig.Settings.Peek("currentLevel"));
    }

    /// <summary>
    /// Valid indices here are 0 to 4. Values above the range become 4, the last index, while a
    /// negative one becomes 1, not 0. The replacement is also saved, so the next launch reads a
    /// valid index.
    /// </summary>
    [Theory]
    [InlineData(99, 4)]
    [InlineData(5, 4)]
    [InlineData(-2, 1)]
    public void A_saved_currentLevel_outside_the_list_is_replaced_by_a_valid_index_with_a_warning(int stored, int expected)
    {
        using var rig = WithProgress(stored, 0);
        var game = rig.Launch(rig.Straights(5));

        Assert.Equal(expected, game.CurrentLevel);
        Assert.Equal(expected, rig.Settings.Peek("currentLevel"));
        Assert.Equal("Level" + expected, rig.Manager.Level!.Name);
        Assert.Contains(rig.Log.Warnings, w => w.Contains("\"currentLevel\" " + stored, StringComparison.Ordinal));
    }
}
