using System.Numerics;
using Raylib_cs;
using Skyrail.Platform.Input;

namespace Skyrail.Desktop.Window;

/// <summary>
/// The window's mouse, first touch, weapon keys and first gamepad (folded into the same pointer) as the engine samples them once a frame. Before the window
/// opens (the engine samples once when it is built) it reports the requested screen size and no pointer.
/// </summary>
public sealed class RaylibInput : IInputSource
{
    private readonly PointerTracker tracker = new();
    private readonly GamepadMapper gamepad = new();
    private readonly int initialWidth;
    private readonly int initialHeight;

    public RaylibInput(int width, int height)
    {
        initialWidth = width;
        initialHeight = height;
    }

    internal void SuppressUntilReleased()
    {
        tracker.SuppressUntilReleased();
        gamepad.SuppressUntilReleased();
    }

    public InputState Sample()
    {
        if (!Raylib.IsWindowReady())
        {
            return new InputState(false, false, false, new Vector2(initialWidth / 2f, initialHeight / 2f), initialWidth, initialHeight, InputKeys.None);
        }

        var width = Raylib.GetRenderWidth();
        var height = Raylib.GetRenderHeight();
        var raw = new RawPointer(
            Raylib.IsMouseButtonPressed(MouseButton.Left),
            Raylib.IsMouseButtonReleased(MouseButton.Left),
            Raylib.IsMouseButtonDown(MouseButton.Left),
            Raylib.GetMousePosition(),
            Raylib.GetTouchPointCount(),
            Raylib.GetTouchPosition(0));
        return gamepad.Map(tracker.Next(raw, width, height, PixelsPerUnit(), Keys()), RaylibGamepad.Read());
    }

    /// <summary>Render pixels per window unit; mouse positions come in window units.</summary>
    internal static Vector2 PixelsPerUnit()
    {
        var screenWidth = Raylib.GetScreenWidth();
        var screenHeight = Raylib.GetScreenHeight();
        return screenWidth > 0 && screenHeight > 0
            ? new Vector2(Raylib.GetRenderWidth() / (float)screenWidth, Raylib.GetRenderHeight() / (float)screenHeight)
            : Vector2.One;
    }

    private static InputKeys Keys()
    {
        var keys = InputKeys.None;
        if (Raylib.IsKeyPressed(KeyboardKey.One) || Raylib.IsKeyPressed(KeyboardKey.Kp1))
        {
            keys |= InputKeys.Weapon1;
        }

        if (Raylib.IsKeyPressed(KeyboardKey.Two) || Raylib.IsKeyPressed(KeyboardKey.Kp2))
        {
            keys |= InputKeys.Weapon2;
        }

        if (Raylib.IsKeyPressed(KeyboardKey.Three) || Raylib.IsKeyPressed(KeyboardKey.Kp3))
        {
            keys |= InputKeys.Weapon3;
        }

        return keys;
    }
}
