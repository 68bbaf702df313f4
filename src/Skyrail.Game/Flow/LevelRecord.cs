namespace Skyrail.Game.Flow;

/// <summary>
/// The best results of one level: the best score and its medal (the best medal there is for that score), the
/// fastest win in milliseconds (0 before any win), and the finished plays and the wins among them.
/// </summary>
public sealed record LevelRecord(int BestScore, Medal Medal, int BestTimeMs, int Plays, int Wins)
{
    public static readonly LevelRecord None = new(0, Medal.None, 0, 0, 0);

    public bool HasWin => Wins > 0;
}
