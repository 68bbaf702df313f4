namespace Skyrail.Game.Autoplay;

/// <summary>How one play of a level ended: hit points on the frame of its finish, seconds from the tap that started it, the score of a win.</summary>
public sealed record BalancePlay(string Level, bool Finished, bool Won, float CraftHp, float BuildingHp, float Seconds, int? Score = null);
