namespace Skyrail.Game.Flow;

/// <summary>Where the restart of a level from new content stands.</summary>
public enum ReloadPhase
{
    /// <summary>No restart under way.</summary>
    None,

    /// <summary>The level's scene was asked for with the new content; it loads in the next frame.</summary>
    WaitingForScene,

    /// <summary>The scene loaded and ran a frame; the level starts again before the next one.</summary>
    StartingLevel,
}
