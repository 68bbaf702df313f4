using Skyrail.Game.Autoplay;

namespace Skyrail.Desktop.Editor;

/// <summary>
/// How hard the layout is, as the last estimate found it: the human automatic player's row over seeds 1 to
/// <see cref="Plays"/>, the plays still running, or why there is none.
/// </summary>
public sealed record DifficultyEstimate(int Plays, int Running, BalanceRow? Row, string? Problem)
{
    /// <summary>The figures beside the level's name: "win 75 %, hull 38, 79 s", or the plays still running.</summary>
    public string Summary => Problem is not null ? $"no estimate: {Problem}"
        : Row is { } row && Running == 0 ? FormattableString.Invariant($"human: win {row.WinRate * 100:0} %, hull {row.MeanCraftHp:0}, {row.MeanSeconds:0} s over {row.Plays} plays")
        : $"human: {Running} of {Plays} plays running";
}
