namespace Skyrail.Game.Flow;

/// <summary>
/// The score of a won level, one formula for every level: a thousand points for each of the hull left, the city
/// left and the share of shots that hit, and a thousand for pace, which runs out over <see cref="PaceSeconds"/>:
/// <c>round(1000 × (hull + city + hits + max(0, 1 − seconds / 300)))</c>, each share from 0 to 1. A level is then
/// ranked against its own thresholds (<see cref="LevelSettings.bronzeScore"/> and the two above it), since levels
/// differ in length and danger.
/// </summary>
public static class LevelScore
{
    /// <summary>Seconds after which a level's pace is worth nothing.</summary>
    public const float PaceSeconds = 300f;

    /// <summary>Points for each whole share.</summary>
    public const int PointsPerShare = 1000;

    /// <summary>The best score there is: everything left, every shot a hit, no time taken.</summary>
    public const int Max = 4 * PointsPerShare;

    /// <summary>
    /// The score of a win after <paramref name="seconds"/> with <paramref name="hull"/>, <paramref name="city"/> and
    /// <paramref name="hits"/> as shares (each clamped to 0 … 1; a share that is no number counts as 0).
    /// </summary>
    public static int Of(float seconds, float hull, float city, float hits)
    {
        var pace = float.IsFinite(seconds) ? 1f - (MathF.Max(0, seconds) / PaceSeconds) : 0f;
        var sum = Share(hull) + Share(city) + Share(hits) + Share(pace);
        return (int)MathF.Round(sum * PointsPerShare, MidpointRounding.AwayFromZero);
    }

    /// <summary>The medal <paramref name="score"/> earns against the thresholds; none when the level authors none.</summary>
    public static Medal MedalOf(int score, int bronze, int silver, int gold)
    {
        if (bronze <= 0)
        {
            return Medal.None;
        }

        return score >= gold ? Medal.Gold : score >= silver ? Medal.Silver : score >= bronze ? Medal.Bronze : Medal.None;
    }

    /// <summary>The medal <paramref name="score"/> earns on <paramref name="level"/>.</summary>
    public static Medal MedalOf(int score, LevelSettings level)
    {
        ArgumentNullException.ThrowIfNull(level);
        return MedalOf(score, level.bronzeScore, level.silverScore, level.goldScore);
    }

    /// <summary>The share <paramref name="part"/> of <paramref name="whole"/>; a whole of nothing counts as all kept.</summary>
    public static float ShareOf(float part, float whole) => whole > 0 ? Share(part / whole) : 1f;

    private static float Share(float value) => float.IsNaN(value) ? 0 : Math.Clamp(value, 0f, 1f);
}
