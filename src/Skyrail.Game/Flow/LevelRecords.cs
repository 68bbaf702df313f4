using Skyrail.Platform.Storage;

namespace Skyrail.Game.Flow;

/// <summary>
/// The best results per level name, kept in the engine's records store (records.json in the data folder, never the
/// settings file): five integers a level under "NAME.bestScore", "NAME.medal", "NAME.bestTime" (milliseconds),
/// "NAME.plays" and "NAME.wins". A finish is written in one go. Values a hand made impossible (a negative count, an
/// unknown medal) read as nothing.
/// </summary>
public static class LevelRecords
{
    private const string BestScore = ".bestScore";
    private const string MedalKey = ".medal";
    private const string BestTime = ".bestTime";
    private const string Plays = ".plays";
    private const string Wins = ".wins";

    public static LevelRecord Of(ISettingsStore store, string level)
    {
        ArgumentNullException.ThrowIfNull(store);
        ArgumentNullException.ThrowIfNull(level);
        int Read(string key) => Math.Max(0, store.GetInt(level + key));
        var medal = store.GetInt(level + MedalKey);
        return new LevelRecord(
            Read(BestScore),
            Enum.IsDefined((Medal)medal) ? (Medal)medal : Medal.None,
            Read(BestTime),
            Read(Plays),
            Read(Wins));
    }

    /// <summary>The record <paramref name="before"/> with one more finished play: a loss, or a win with its score and time.</summary>
    public static LevelRecord After(LevelRecord before, bool won, int score, Medal medal, float seconds)
    {
        ArgumentNullException.ThrowIfNull(before);
        var plays = Increment(before.Plays);
        if (!won)
        {
            return before with { Plays = plays };
        }

        var ms = (int)Math.Clamp(MathF.Round(seconds * 1000f), 1f, int.MaxValue);
        return new LevelRecord(
            Math.Max(before.BestScore, score),
            (Medal)Math.Max((int)before.Medal, (int)medal),
            before.BestTimeMs > 0 ? Math.Min(before.BestTimeMs, ms) : ms,
            plays,
            Increment(before.Wins));
    }

    /// <summary>Writes <paramref name="record"/> under <paramref name="level"/> in one write; throws the store's <see cref="IOException"/>.</summary>
    public static void Write(ISettingsStore store, string level, LevelRecord record)
    {
        ArgumentNullException.ThrowIfNull(store);
        ArgumentNullException.ThrowIfNull(level);
        ArgumentNullException.ThrowIfNull(record);
        store.SetInts(
        [
            new(level + BestScore, record.BestScore),
            new(level + MedalKey, (int)record.Medal),
            new(level + BestTime, record.BestTimeMs),
            new(level + Plays, record.Plays),
            new(level + Wins, record.Wins),
        ]);
    }

    private static int Increment(int count) => count == int.MaxValue ? count : count + 1;
}
