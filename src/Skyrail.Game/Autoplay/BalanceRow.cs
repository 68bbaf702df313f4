namespace Skyrail.Game.Autoplay;

/// <summary>
/// How one level fared over its plays by one automatic player. The hit points and times are kept as sums of
/// hundredths, so rows of parts of a seed range add up to exactly the row of the whole range.
/// </summary>
public sealed record BalanceRow(
    int Index,
    string Level,
    string Player,
    int Plays,
    int Wins,
    int Unfinished,
    long CraftHpHundredths,
    long BuildingHpHundredths,
    long SecondsHundredths,
    string WinScores = "")
{
    /// <summary>The scores of the won plays, in the order they were played (<see cref="WinScores"/> holds them parted by ';').</summary>
    public IReadOnlyList<int> Scores => WinScores.Length == 0
        ? []
        : WinScores.Split(';').Select(s => int.Parse(s, System.Globalization.CultureInfo.InvariantCulture)).ToList();

    /// <summary>
    /// The score that <paramref name="share"/> of the won plays reach or pass (0.1: about the best tenth's), by the
    /// nearest rank; null without a win.
    /// </summary>
    public int? ScoreReachedBy(double share)
    {
        var sorted = Scores.OrderByDescending(s => s).ToList();
        if (sorted.Count == 0)
        {
            return null;
        }

        var rank = Math.Clamp((int)Math.Ceiling(share * sorted.Count), 1, sorted.Count);
        return sorted[rank - 1];
    }

    /// <summary>The sums count this many to the unit.</summary>
    public const int Scale = 100;

    public double WinRate => Plays == 0 ? 0 : (double)Wins / Plays;

    public double MeanCraftHp => Mean(CraftHpHundredths);

    public double MeanBuildingHp => Mean(BuildingHpHundredths);

    public double MeanSeconds => Mean(SecondsHundredths);

    /// <summary>The row of one play.</summary>
    public static BalanceRow Of(int index, string level, string player, BalancePlay play)
    {
        ArgumentNullException.ThrowIfNull(play);
        return new BalanceRow(
            index,
            level,
            player,
            1,
            play.Won ? 1 : 0,
            play.Finished ? 0 : 1,
            Hundredths(play.CraftHp),
            Hundredths(play.BuildingHp),
            Hundredths(play.Seconds),
            play.Won && play.Score is { } score ? score.ToString(System.Globalization.CultureInfo.InvariantCulture) : "");
    }

    /// <summary>The sum given as a mean over <paramref name="plays"/>, as a table of that many plays shows it.</summary>
    public static long FromMean(double mean, int plays) => (long)Math.Round(mean * plays * Scale);

    /// <summary>This row and <paramref name="other"/>, of the same level and player over other seeds, as one row.</summary>
    public BalanceRow Add(BalanceRow other)
    {
        ArgumentNullException.ThrowIfNull(other);
        if (other.Index != Index || other.Player != Player)
        {
            throw new ArgumentException($"rows of level {other.Index} by {other.Player} and of level {Index} by {Player} do not add up", nameof(other));
        }

        // Counts that wrap would be a table of nonsense: an OverflowException says so instead.
        return this with
        {
            Plays = checked(Plays + other.Plays),
            Wins = checked(Wins + other.Wins),
            Unfinished = checked(Unfinished + other.Unfinished),
            CraftHpHundredths = checked(CraftHpHundredths + other.CraftHpHundredths),
            BuildingHpHundredths = checked(BuildingHpHundredths + other.BuildingHpHundredths),
            SecondsHundredths = checked(SecondsHundredths + other.SecondsHundredths),
            WinScores = WinScores.Length == 0 ? other.WinScores : other.WinScores.Length == 0 ? WinScores : WinScores + ";" + other.WinScores,
        };
    }

    private double Mean(long hundredths) => Plays == 0 ? 0 : hundredths / (double)((long)Plays * Scale);

    private static long Hundredths(float value) => (long)Math.Round((double)value * Scale);
}
