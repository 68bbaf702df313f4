namespace Skyrail.Game.Autoplay;

/// <summary>
/// How one play of a level ended: hit points on the frame of its finish, seconds from the tap that started it, the
/// path point (from 0) the craft stood at then, of <see cref="Points"/> (0 when not known), and the score of a win.
/// </summary>
public sealed record BalancePlay(string Level, bool Finished, bool Won, float CraftHp, float BuildingHp, float Seconds, int Point = 0, int Points = 0, int? Score = null);
