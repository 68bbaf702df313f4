using Skyrail.Platform.Settings;

namespace Skyrail.Game.Flow;

// The result of a decided level: its score and medal on a win, taken on the frame of the finish.
public sealed partial class LevelManager
{
    /// <summary>The score of the win (<see cref="LevelScore"/>); null before a win and after a loss.</summary>
    public int? Score { get; private set; }

    /// <summary>The medal <see cref="Score"/> earns on this level; none before a win and after a loss.</summary>
    public Medal Medal { get; private set; }

    /// <summary>What ran out when the level was lost; none before a loss and after a win.</summary>
    public LoseReason LoseReason { get; private set; }

    // Damage enemy shots dealt to the craft and the buildings, by the kind of unit that fired them.
    [NonSerialized]
    private readonly Dictionary<string, float> damageByKind = new(StringComparer.Ordinal);

    /// <summary>The unit kind whose shots did the most damage to the craft and the buildings so far; none before any.</summary>
    public string? MostDamageBy
    {
        get
        {
            string? most = null;
            var best = 0f;
            foreach (var (kind, damage) in damageByKind)
            {
                if (damage > best)
                {
                    (most, best) = (kind, damage);
                }
            }

            return most;
        }
    }

    /// <summary>Damage an enemy shot fired by a unit of <paramref name="kind"/> dealt to the craft or a building, until the finish.</summary>
    internal void CountEnemyDamage(string? kind, float damage)
    {
        if (kind is null || !(damage > 0) || Outcome != LevelOutcome.Undecided)
        {
            return;
        }

        damageByKind[kind] = damageByKind.GetValueOrDefault(kind) + damage;
    }

    /// <summary>This level's best results before this play's finish; none before the finish.</summary>
    public LevelRecord? RecordBefore { get; private set; }

    /// <summary>This level's best results with this play's finish counted in; none before the finish.</summary>
    public LevelRecord? Record { get; private set; }

    /// <summary>The win beat the level's best score so far (the first win always does).</summary>
    public bool NewBest => Score is { } score && RecordBefore is { } before && (!before.HasWin || score > before.BestScore);

    /// <summary>
    /// The lowest enemy damage assist this level was played at before its finish, in per cent: as set when it
    /// started and at each enemy hit since; the card shows it when under 100.
    /// </summary>
    public int LowestEnemyDamagePercent { get; private set; } = 100;

    /// <summary>
    /// What an enemy shot's damage is multiplied by on the craft and the buildings now: the player's enemy damage
    /// setting, read at each hit so a change on the settings screen holds from the next one.
    /// </summary>
    internal float EnemyDamageScaleForHit()
    {
        var percent = PlayerSettings.Value(Engine.Settings, PlayerSettings.EnemyDamage);
        if (Outcome == LevelOutcome.Undecided && percent < LowestEnemyDamagePercent)
        {
            LowestEnemyDamagePercent = percent;
        }

        return percent / 100f;
    }

    /// <summary>The hull left as a share of the craft's hit points, 0 to 1; 0 without a craft.</summary>
    public float HullShare => MyPlayer is { } craft && craft.hp > 0 ? Math.Clamp(craft.CurrentHP / craft.hp, 0f, 1f) : 0f;

    /// <summary>The city left as a share of what the level started with; a level without buildings keeps it all.</summary>
    public float CityShare => LevelScore.ShareOf(CurrentBuildsHp, AllBuildsHp);

    /// <summary>The share of the craft's shots that hit an enemy unit; a level won without a shot missed nothing.</summary>
    public float HitShare => ShotsFired > 0 ? (float)ShotsHit / ShotsFired : 1f;

    /// <summary>
    /// Counts the finish in the level's best results, before its event shows the card. A write the disk refuses
    /// leaves the records in memory for the next write, with one warning; play goes on.
    /// </summary>
    private void RecordFinish(bool won)
    {
        var name = Level?.Name ?? string.Empty;
        var records = Engine.Records;
        var before = LevelRecords.Of(records, name);
        RecordBefore = before;
        Record = LevelRecords.After(before, won, Score ?? 0, Medal, levelTime);
        try
        {
            LevelRecords.Write(records, name, Record);
        }
        catch (IOException ex)
        {
            Engine.Log.Warning($"the best results of \"{name}\" are not saved yet: {ex.Message}; they are written with the next finish or at exit");
        }
    }

    /// <summary>Scores the win on its frame, before the win's event shows the card.</summary>
    private void ScoreWin()
    {
        var score = LevelScore.Of(levelTime, HullShare, CityShare, HitShare);
        Score = score;
        Medal = Level is { } level ? LevelScore.MedalOf(score, level) : Medal.None;
    }
}
