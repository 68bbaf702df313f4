namespace Skyrail.Desktop.Window;

/// <summary>What the pause overlay shows: the pause panel, the settings screen or its controls page.</summary>
internal enum OverlayPage
{
    Pause = 0,
    Settings = 1,
    Controls = 2,
}
