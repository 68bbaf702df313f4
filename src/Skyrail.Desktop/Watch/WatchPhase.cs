namespace Skyrail.Desktop.Watch;

/// <summary>Where a content reload stands.</summary>
internal enum WatchPhase
{
    /// <summary>Waiting for changes.</summary>
    Watching,

    /// <summary>The level's scene was asked for with the new content; it loads in the next frame.</summary>
    WaitingForScene,

    /// <summary>The scene loaded and ran a frame; the level starts again before the next one.</summary>
    StartingLevel,
}
