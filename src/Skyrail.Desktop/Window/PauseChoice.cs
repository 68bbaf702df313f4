/*
 * Carries the button picked while paused; None means nothing was chosen.
 */
namespace Skyrail.Desktop.Window;

internal enum PauseChoice
{
    None = 0,
    Resume = 1,
    Quit = 2,
}
