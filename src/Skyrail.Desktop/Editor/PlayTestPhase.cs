namespace Skyrail.Desktop.Editor;

/// <summary>Where a play-test's start stands.</summary>
public enum PlayTestPhase
{
    /// <summary>The game's scenes load and hand the layout to the level manager.</summary>
    WaitingForLevel,

    /// <summary>The craft stands at the chosen point; the level starts on the next frame.</summary>
    Starting,

    /// <summary>The level runs.</summary>
    Running,
}
