using Skyrail.Platform.Content;

namespace Skyrail.Game.Flow;

/// <summary>
/// One row of the difficulty table. A class, not a value: the table holds the records themselves,
/// and two rows with the same numbers are still two rows.
/// </summary>
public sealed class Difficulty
{
#pragma warning disable CS0169, CS0649 // authored label for designers; the game never reads it
    private string? name;
#pragma warning restore CS0169, CS0649

    public DifficultySettings.Difficulties difficulty;

    /// <summary>Seconds; lower end of an idle enemy weapon's random wait.</summary>
    [Range(0, ContentLimits.Seconds)]
    public float idleTimerMin;

    /// <summary>Seconds; upper end of that wait.</summary>
    [Range(0, ContentLimits.Seconds)]
    public float idleTimerMax;

    /// <summary>Percent chance of taking the craft as the target once the building chance failed.</summary>
    [Range(0, 100)]
    public int playerSelectChance;

    /// <summary>Percent chance, tried first, of going for a building.</summary>
    [Range(0, 100)]
    public int buildSelectChance;
}
