/*
 * Plays short levels through a GameRig whose records go to a real file, then reads that file back
 * to see what was kept. Records opens a store on the test's own folder, Scored makes the level
 * with medal thresholds, and Play runs it to a win or a loss. The last test skips the game and
 * feeds odd stored values straight to LevelRecords.
 */
using Skyrail.Game.Flow;
using Skyrail.Game.Tests.Support;
using Skyrail.Platform.Diagnostics;
using Skyrail.Platform.Storage;

namespace Skyrail.Game.Tests.Flow;

[Collection(GameStatics.Name)]
public sealed class LevelRecordsTests : IDisposable
{
    private readonly TempFolder folder = new();
    private readonly MemoryLog log = new();

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// Makes a new store on the same file at each call, so calling it again after play reads what
    /// reached the disk and not what the first store holds in memory.
    /// </summary>
    private FileSettingsStore Records() =>
        new(folder.Path, log, DataFolder.RecordsFileName, "records", "the records start empty");

    private static LevelSettings Scored(GameRig rig)
    {
        var layout = rig.Straight("Scored", 3);
        (layout.bronzeScore, layout.silverScore, layout.goldScore) = (2000, 3000, 3700);
        // Bronze, silver and gold: 3493 earns silver, 3993 gold.
        return layout;
    }

    // One play of the level to its end: the hull lost on the way, then a win, or a loss when it is all lost.
    private static void Play(GameRig rig, float hullLost)
    {
        var manager = rig.Manager;
        manager.StartLevel();
        rig.MyPlayer.Damage(hullLost);
        rig.StepUntil(() => manager.Outcome != LevelOutcome.Undecided);
    }

    [Fact]
    public void Finishes_count_in_the_records_file_and_a_better_win_is_a_new_best_while_the_progress_keys_stay_in_the_settings()
    {
        var records = Records();
        using var rig = new GameRig(records: records);
        rig.Launch(new[] { rig.Straight("Intro"), Scored(rig) });

        Play(rig, 50);
        var first = rig.Manager;
        Assert.True(first.NewBest);
        Assert.Equal(3493, first.Score);

        rig.Game.RetryLevel();
        rig.Step(2);
        Play(rig, 0);
        Assert.True(rig.Manager.NewBest);
        Assert.Equal(Medal.Gold, rig.Manager.Medal);

        rig.Game.RetryLevel();
        rig.Step(2);
        Play(rig, 20);
        Assert.False(rig.Manager.NewBest);
        rig.Game.RetryLevel();
        rig.Step(2);
        Play(rig, 200);
        Assert.Equal(LevelOutcome.Lost, rig.Manager.Outcome);

        var reread = LevelRecords.Of(Records(), "Scored");
        // Four plays, of which the three that lost 50, 0 and 20 hull were wins; the loss adds a
        // play but no win. The best stays 3993 from the second play. The time is compared with
        // itself here and checked by the range below.
        Assert.Equal(new LevelRecord(3993, Medal.Gold, reread.BestTimeMs, 4, 3), reread);
        Assert.InRange(reread.BestTimeMs, 2000, 2200);
        Assert.DoesNotContain(records.Entries, e => GameManager.ProgressKeys.Contains(e.Key));
        Assert.True(rig.Settings.HasKey("currentLevel"));
        Assert.Empty(log.Warnings);
        Assert.Empty(rig.Log.Warnings);
    }

    // A folder at the temporary name refuses every write, as a full disk does.
    [Fact]
    public void A_finish_the_disk_refuses_warns_once_plays_on_and_is_written_with_the_next_finish()
    {
        var records = Records();
        using var rig = new GameRig(records: records);
        rig.Launch(new[] { rig.Straight("Intro"), Scored(rig) });
        var blocker = Directory.CreateDirectory(records.FilePath + ".tmp");

        Play(rig, 0);
        // The win is counted in memory although nothing has reached the file yet.
        Assert.Equal((LevelOutcome.Won, 1), (rig.Manager.Outcome, rig.Manager.Record!.Wins));
        Assert.Contains("best results of \"Scored\" are not saved yet", Assert.Single(rig.Log.Warnings));
        Assert.False(File.Exists(records.FilePath));

        blocker.Delete();
        rig.Game.RetryLevel();
        rig.Step(2);
        Play(rig, 10);

        var reread = LevelRecords.Of(Records(), "Scored");
        // The best score belongs to the refused first finish, since the second lost 10 hull;
        // finding it here proves the earlier result was kept and written late.
        Assert.Equal((2, 2, 3993), (reread.Plays, reread.Wins, reread.BestScore));
    }

    /// <summary>
    /// A negative score reads as 0 and a medal number outside the enum as None, each without
    /// spoiling the other value; 2 is a valid medal and reads as Silver.
    /// </summary>
    [Theory]
    [InlineData(-5, 7, 0, Medal.None)]
    [InlineData(3000, 9, 3000, Medal.None)]
    [InlineData(3000, 2, 3000, Medal.Silver)]
    public void Values_a_hand_made_impossible_read_as_nothing(int bestScore, int medal, int readScore, Medal readMedal)
    {
        var store = new MemorySettingsStore();
        store.SetInt("L.bestScore", bestScore);
        store.SetInt("L.medal", medal);

        var record = LevelRecords.Of(store, "L");

        Assert.Equal((readScore, readMedal), (record.BestScore, record.Medal));
    }
}
