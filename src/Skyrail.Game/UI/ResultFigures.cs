using System.Globalization;
using Skyrail.Game.Flow;
using Skyrail.Platform.Rendering;
using Skyrail.Platform.Scene;
using Skyrail.Platform.UI;

namespace Skyrail.Game.UI;

/// <summary>
/// The figures of a result card, written each time the card is shown: the level's time (minutes and seconds), the
/// hull and the city left (per cent of what the level started with) and the share of the craft's shots that hit an
/// enemy unit (<see cref="LevelManager.ShotsHit"/> over <see cref="LevelManager.ShotsFired"/>). A figure with
/// nothing to measure (no shot fired, a level without buildings) shows a dash.
/// </summary>
public sealed class ResultFigures : Behaviour, IOnEnable
{
    private const string None = "-";

#pragma warning disable CS0649 // authored: set by the content loader
    private TextLabel? timeText;
    private TextLabel? hullText;
    private TextLabel? cityText;
    private TextLabel? hitsText;

    // The score line of a win card: the score and the medal.
    private TextLabel? scoreText;
    private TextLabel? medalText;

    // The line under it: the level's best so far, or "NEW BEST" when this win beat it.
    private TextLabel? noteText;

    // The card's button label: BACK after a level the level select replayed, whose card goes back to the progress.
    private TextLabel? buttonText;
#pragma warning restore CS0649

    public void OnEnable()
    {
        var level = LevelManager.Instance;
        if (level.IsAbsent())
        {
            return;
        }

        Write(timeText, Time(level.LevelTime));
        var craft = level.MyPlayer;
        Write(hullText, craft.IsPresent() ? Percent(craft.CurrentHP, craft.hp) : None);
        Write(cityText, Percent(level.CurrentBuildsHp, level.AllBuildsHp));
        Write(hitsText, level.ShotsFired > 0 ? Percent(level.ShotsHit, level.ShotsFired, roundUp: false) : None);
        Write(scoreText, level.Score is { } score ? "SCORE " + Points(score) : Reason(level.LoseReason));
        Write(medalText, MedalName(level.Medal));
        Write(noteText, Note(level));
        if (GameManager.Instance is { ReplayIndex: not null } && buttonText.IsPresent())
        {
            buttonText.Text = "BACK";
        }

        if (noteText.IsPresent() && level.NewBest)
        {
            noteText.Color = MedalColor(Medal.Gold);
        }
        if (medalText.IsPresent())
        {
            medalText.Color = MedalColor(level.Medal);
        }
    }

    /// <summary>The card's note line: on a win, the best so far or "NEW BEST"; then the enemy damage assist when it was under 100.</summary>
    internal static string Note(LevelManager level)
    {
        ArgumentNullException.ThrowIfNull(level);
        var assist = level.LowestEnemyDamagePercent < 100
            ? "ENEMY DAMAGE " + level.LowestEnemyDamagePercent.ToString(CultureInfo.InvariantCulture) + " %"
            : string.Empty;
        if (level.Outcome == LevelOutcome.Lost)
        {
            var most = level.MostDamageBy is { } kind ? "MOST DAMAGE BY " + kind.ToUpperInvariant() : string.Empty;
            return most.Length == 0 || assist.Length == 0 ? most + assist : most + "  -  " + assist;
        }

        if (level.Score is null || level.Record is not { } record)
        {
            return assist;
        }

        var best = level.NewBest ? "NEW BEST" : "BEST " + Points(record.BestScore);
        return assist.Length == 0 ? best : best + "  -  " + assist;
    }

    /// <summary>The lose card's headline: what ran out.</summary>
    internal static string Reason(LoseReason reason) => reason switch
    {
        LoseReason.Hull => "HULL DESTROYED",
        LoseReason.City => "CITY DESTROYED",
        _ => string.Empty,
    };

    /// <summary>A score with its thousands set apart by a space: 3120 gives "3 120".</summary>
    internal static string Points(int score) =>
        score.ToString("#,0", CultureInfo.InvariantCulture).Replace(',', ' ');

    /// <summary>The medal as the card names it; nothing for none.</summary>
    internal static string MedalName(Medal medal) => medal switch
    {
        Medal.Gold => "GOLD",
        Medal.Silver => "SILVER",
        Medal.Bronze => "BRONZE",
        _ => string.Empty,
    };

    private static Color MedalColor(Medal medal) => medal == Medal.None ? Color.White : LevelSelectScreen.MedalColor(medal);

    /// <summary>Whole seconds as minutes and seconds: 42.9 gives "0:42", 65 gives "1:05".</summary>
    internal static string Time(float seconds)
    {
        var whole = (long)MathF.Max(0, MathF.Truncate(seconds));
        return (whole / 60).ToString(CultureInfo.InvariantCulture) + ":" + (whole % 60).ToString("00", CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// <paramref name="left"/> of <paramref name="whole"/> in whole per cent, clamped to 0 … 100. What is left is
    /// rounded up, so a hull still flying never reads 0 %; a dash when there was nothing to begin with.
    /// </summary>
    internal static string Percent(float left, float whole, bool roundUp = true)
    {
        if (!(whole > 0))
        {
            return None;
        }

        var share = Math.Clamp(left / whole, 0f, 1f) * 100f;
        var shown = roundUp ? MathF.Ceiling(share - 1e-3f) : MathF.Round(share, MidpointRounding.AwayFromZero);
        return ((int)shown).ToString(CultureInfo.InvariantCulture) + " %";
    }

    private static void Write(TextLabel? label, string text)
    {
        if (label.IsPresent())
        {
            label.Text = text;
        }
    }
}
