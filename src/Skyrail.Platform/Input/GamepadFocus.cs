using Skyrail.Platform.Scene;
using Skyrail.Platform.UI;

namespace Skyrail.Platform.Input;

/// <summary>
/// The button a gamepad's A presses: the first shown, interactable button (in draw order) of the topmost screen
/// that has one, a screen being a canvas's direct child. A result panel shown over the in-level screen is above
/// it, so its button is the one focused, not a weapon button under it.
/// </summary>
public static class GamepadFocus
{
    [ThreadStatic]
    private static List<Graphic>? scratch;

    public static Button? Focused(UIWorld world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var graphics = scratch ??= new List<Graphic>();
        world.CollectDrawOrder(graphics);
        Button? focused = null;
        Transform? focusedScreen = null;
        for (var i = 0; i < graphics.Count; i++)
        {
            if (ButtonOf(graphics[i].Transform) is not { } button)
            {
                continue;
            }

            var screen = ScreenOf(button.Transform);
            if (screen != focusedScreen)
            {
                // A later screen is drawn over the earlier ones: its first button takes the focus.
                focused = button;
                focusedScreen = screen;
            }
        }

        graphics.Clear();
        return focused;
    }

    private static Button? ButtonOf(Transform node)
    {
        for (var t = node; t is not null; t = t.Parent)
        {
            if (t.GameObject.GetComponent<Button>() is { } button)
            {
                return button.IsActiveAndEnabled && button.Interactable ? button : null;
            }

            if (t.GameObject.GetComponent<Canvas>() is not null)
            {
                return null;
            }
        }

        return null;
    }

    private static Transform ScreenOf(Transform node)
    {
        var t = node;
        while (t.Parent is { } parent && parent.GameObject.GetComponent<Canvas>() is null)
        {
            t = parent;
        }

        return t;
    }
}
