/*
 * Checks that replaying a passed level from the select leaves saved progress alone, and which
 * levels count as passed. The tests launch a GameRig with a few levels, play starting at index 1,
 * and compare the four progress values before and after a replay. PlayPassedLevel sets
 * ReplayIndex, which survives a retry and is null again once the game returns to the current
 * level.
 */
using Skyrail.Game.Flow;
using Skyrail.Game.Tests.Support;
using Skyrail.Game.UI;
using Skyrail.Platform.Storage;

namespace Skyrail.Game.Tests.Flow;

[Collection(GameStatics.Name)]
public class LevelSelectTests
{
    /// <summary>
    /// A missing key shows as -1, so a key created or removed by a replay changes the tuple as
    /// well.
    /// </summary>
    private static (int, int, int, int) Progress(GameRig rig) =>
        (rig.Settings.Peek("currentLevel") ?? -1, rig.Settings.Peek("visibleLevel") ?? -1, rig.Settings.Peek("lastLevel") ?? -1, rig.Settings.Peek("levelCount") ?? -1);

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_passed_level_played_from_the_select_reports_its_own_events_and_leaves_the_saved_progress_exactly_as_it_was(bool win)
    {
        using var rig = new GameRig();
        rig.Launch(new[] { rig.Straight("Zero"), rig.Straight("First"), rig.Straight("Second", 3, 0, 1), rig.Straight("Third") });
        rig.PlayToWin();
        rig.Game.NextLevel();
        rig.Step(2);
        Assert.Equal("Second", rig.Manager.Level!.Name);
        // Play began at index 1, so "Zero" was never won and is not in the list.
        Assert.Equal(new[] { 1 }, rig.Game.PassedLevels());
        var before = Progress(rig);
        // Counting writes also catches a replay that saves the same values again, which comparing
        // Progress alone would miss.
        var writes = rig.Settings.Writes.Count();
        var events = rig.Analytics.Events.Count;

        rig.Game.PlayPassedLevel(1);
        rig.Step(2);
        Assert.Equal(("First", 1), (rig.Manager.Level!.Name, rig.Game.ReplayIndex));
        if (win)
        {
            rig.PlayToWin();
        }
        else
        {
            // A loss: 1000 damage is far more than the hull holds, and one step lets the game
            // settle the outcome.
            rig.Manager.StartLevel();
            rig.MyPlayer.Damage(1000);
            rig.Step();
        }

        // The play's own events, named for its level, as any play of it sends them.
        var sent = rig.Analytics.Events.Skip(events).ToList();
        Assert.Equal(new[] { "level_start", "level_finish" }, sent.Select(e => e.Name));
        Assert.All(sent, e => Assert.Contains(new KeyValuePair<string, object>("level_name", "First"), e.Parameters));
        Assert.Contains(new KeyValuePair<string, object>("result", win ? "win" : "lose"), sent[1].Parameters);

        // The card's button comes back to the level of the progress, on its start screen.
        if (win)
        {
            rig.Game.NextLevel();
        }
        else
        {
            rig.Game.BackFromReplay();
        }

        rig.Step(2);
        Assert.Equal(("Second", null), (rig.Manager.Level!.Name, rig.Game.ReplayIndex));
        Assert.True(rig.Manager.GamePause);
        Assert.Equal(before, Progress(rig));
        Assert.Equal(writes, rig.Settings.Writes.Count());
        Assert.Equal((2, 2), (rig.Game.CurrentLevel, rig.Game.VisibleLevel));
        Assert.Equal(before.Item4, rig.Game.LevelCount);
    }

    [Fact]
    public void A_retry_of_a_replay_is_still_the_select_s_and_a_level_not_passed_cannot_be_picked()
    {
        using var rig = new GameRig();
        rig.Launch(new[] { rig.Straight("Zero"), rig.Straight("First"), rig.Straight("Second") });
        rig.PlayToWin();
        rig.Game.NextLevel();
        rig.Step(2);
        var before = Progress(rig);

        // Index 2 is the level now due and index 0 was skipped at launch, so neither has been won.
        Assert.Throws<ArgumentOutOfRangeException>(() => rig.Game.PlayPassedLevel(2));
        Assert.Throws<ArgumentOutOfRangeException>(() => rig.Game.PlayPassedLevel(0));
        rig.Game.PlayPassedLevel(1);
        rig.Step(2);
        rig.Game.RetryLevel();
        rig.Step(2);

        Assert.Equal(("First", 1), (rig.Manager.Level!.Name, rig.Game.ReplayIndex));
        Assert.Equal(before, Progress(rig));
    }

    [Fact]
    public void A_level_won_once_counts_as_passed_by_its_records_and_its_row_shows_medal_and_best()
    {
        var records = new MemorySettingsStore();
        // Best score, medal, best time in milliseconds, plays and wins. The single win is what
        // makes the level count as passed.
        LevelRecords.Write(records, "Zero", new LevelRecord(2400, Medal.Silver, 30_000, 2, 1));
        using var rig = new GameRig(records: records);
        rig.Launch(new[] { rig.Straight("Zero"), rig.Straight("First"), rig.Straight("Second") });

        // Index 0 comes from the records alone, as nothing has been played in this rig.
        Assert.Equal(new[] { 0 }, rig.Game.PassedLevels());
        Assert.Equal("SILVER  BEST 2 400", LevelSelectScreen.Detail(LevelRecords.Of(records, "Zero")));
        Assert.Equal("no best yet", LevelSelectScreen.Detail(LevelRecord.None));
    }
}
