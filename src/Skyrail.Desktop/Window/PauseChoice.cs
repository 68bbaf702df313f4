namespace Skyrail.Desktop.Window;

internal enum PauseChoice
{
    None = 0,
    Resume = 1,
    Quit = 2,

    /// <summary>The level again from its start, started at once.</summary>
    Restart = 3,

    /// <summary>The level's start screen again.</summary>
    StartScreen = 4,
}
