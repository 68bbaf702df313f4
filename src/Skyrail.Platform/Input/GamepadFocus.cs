using Skyrail.Platform.UI;

namespace Skyrail.Platform.Input;

/// <summary>
/// The button a gamepad's A (or Enter, or Space) presses: the focused one, which starts on the first navigable
/// button (in draw order) of the topmost screen that has one. A result panel shown over the in-level screen is
/// above it, so its button is the one focused.
/// </summary>
public static class GamepadFocus
{
    public static Button? Focused(UIWorld world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return world.RefreshFocus(InputKeys.None);
    }
}
