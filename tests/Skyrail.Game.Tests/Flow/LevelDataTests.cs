/*
 * Tests that GetDifficulty returns the first record in table order whose difficulty matches, and
 * null when there is none.
 */
using Skyrail.Game.Flow;
using static Skyrail.Game.Flow.DifficultySettings;

namespace Skyrail.Game.Tests.Flow;

public class LevelDataTests
{
    private static readonly Difficulty EasyRecord = new() { difficulty = Difficulties.Easy };
    /// <summary>
    /// The two Medium records hold equal values, so only a comparison by reference, as Assert.Same
    /// makes, can tell which one was returned.
    /// </summary>
    private static readonly Difficulty FirstMedium = new() { difficulty = Difficulties.Medium, idleTimerMin = 1 };
    private static readonly Difficulty SecondMedium = new() { difficulty = Difficulties.Medium, idleTimerMin = 1 };

    /// <summary>
    /// Hard and the cast values 3 and -1 have no record and must give null, not an exception.
    /// </summary>
    public static TheoryData<Difficulties, Difficulty?> Lookups => new()
    {
        { Difficulties.Easy, EasyRecord },
        { Difficulties.Medium, FirstMedium },
        { Difficulties.Hard, null },
        { (Difficulties)3, null },
        { (Difficulties)(-1), null },
    };

    [Theory]
    [MemberData(nameof(Lookups))]
    public void A_difficulty_gives_its_first_record_in_table_order_or_none(Difficulties difficulty, Difficulty? expected)
    {
        var table = new DifficultySettings { difficulties = { EasyRecord, FirstMedium, SecondMedium } };

        Assert.Same(expected, table.GetDifficulty(difficulty));
    }
}
