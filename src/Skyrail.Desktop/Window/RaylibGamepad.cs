using System.Numerics;
using Raylib_cs;
using Skyrail.Platform.Input;

namespace Skyrail.Desktop.Window;

/// <summary>The window's first gamepad as the engine's <see cref="GamepadState"/>: raylib's stick Y grows downward, ours upward.</summary>
internal static class RaylibGamepad
{
    private const int Pad = 0;

    public static GamepadState Read()
    {
        if (!Raylib.IsWindowReady() || !Raylib.IsGamepadAvailable(Pad))
        {
            return GamepadState.None;
        }

        var stick = new Vector2(
            Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.LeftX),
            -Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.LeftY));

        // Raylib reports a trigger from −1 at rest to 1 fully pulled; a pad without analogue triggers reports its button.
        var trigger = Raylib.GetGamepadAxisCount(Pad) > (int)GamepadAxis.RightTrigger
            ? (Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.RightTrigger) + 1f) / 2f
            : 0f;
        if (Raylib.IsGamepadButtonDown(Pad, GamepadButton.RightTrigger2))
        {
            trigger = 1f;
        }

        var pressed = GamepadButtons.None;
        pressed |= Button(GamepadButton.RightFaceDown, GamepadButtons.A);
        pressed |= Button(GamepadButton.RightFaceRight, GamepadButtons.B);
        pressed |= Button(GamepadButton.RightFaceLeft, GamepadButtons.X);
        pressed |= Button(GamepadButton.RightFaceUp, GamepadButtons.Y);
        pressed |= Button(GamepadButton.LeftTrigger1, GamepadButtons.LeftShoulder);
        pressed |= Button(GamepadButton.RightTrigger1, GamepadButtons.RightShoulder);
        pressed |= Button(GamepadButton.MiddleRight, GamepadButtons.Start);
        return new GamepadState(true, stick, Math.Clamp(trigger, 0f, 1f), pressed);
    }

    /// <summary>Start went down this frame: the window's pause key on a pad.</summary>
    public static bool StartPressed() =>
        Raylib.IsWindowReady() && Raylib.IsGamepadAvailable(Pad) && Raylib.IsGamepadButtonPressed(Pad, GamepadButton.MiddleRight);

    private static GamepadButtons Button(GamepadButton button, GamepadButtons flag) =>
        Raylib.IsGamepadButtonPressed(Pad, button) ? flag : GamepadButtons.None;
}
