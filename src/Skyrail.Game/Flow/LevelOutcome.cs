namespace Skyrail.Game.Flow;

/// <summary>How a level has ended so far: not yet, won or lost. The first decision stands.</summary>
public enum LevelOutcome
{
    Undecided,
    Won,
    Lost,
}
