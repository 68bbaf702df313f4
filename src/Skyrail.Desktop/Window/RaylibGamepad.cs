/*
 * Polls raylib's pad 0 and answers in the game's own button codes. Read gathers the whole state
 * for a frame, Pressed asks about one button, and NextPressed finds a button that has just gone
 * down. They share the Buttons table for translation and check Available first, so without a
 * window or a pad they answer an empty state, false or none. Nothing is remembered between calls.
 */
using System.Numerics;
using Raylib_cs;
using Skyrail.Platform.Input;

namespace Skyrail.Desktop.Window;

/// <summary>The window's first gamepad as the engine's <see cref="GamepadState"/>: raylib's stick Y grows downward, ours upward.</summary>
internal static class RaylibGamepad
{
    private const int Pad = 0;

    /// <summary>
    /// Row order matters to NextPressed: if A and Start go down in the same frame, A is answered
    /// because its row comes first. A button without a row never reaches the game.
    /// </summary>
    private static readonly (GamepadButton Raylib, GamepadButtons Game)[] Buttons =
    [
        (GamepadButton.RightFaceDown, GamepadButtons.A),
        (GamepadButton.RightFaceRight, GamepadButtons.B),
        (GamepadButton.RightFaceLeft, GamepadButtons.X),
        (GamepadButton.RightFaceUp, GamepadButtons.Y),
        (GamepadButton.LeftTrigger1, GamepadButtons.LeftShoulder),
        (GamepadButton.RightTrigger1, GamepadButtons.RightShoulder),
        (GamepadButton.MiddleRight, GamepadButtons.Start),
        (GamepadButton.MiddleLeft, GamepadButtons.Back),
        (GamepadButton.LeftFaceUp, GamepadButtons.DPadUp),
        (GamepadButton.LeftFaceDown, GamepadButtons.DPadDown),
        (GamepadButton.LeftFaceLeft, GamepadButtons.DPadLeft),
        (GamepadButton.LeftFaceRight, GamepadButtons.DPadRight),
        (GamepadButton.LeftTrigger2, GamepadButtons.LeftTrigger),
        (GamepadButton.RightTrigger2, GamepadButtons.RightTrigger),
        (GamepadButton.LeftThumb, GamepadButtons.LeftStickPress),
        (GamepadButton.RightThumb, GamepadButtons.RightStickPress),
    ];

    public static GamepadState Read()
    {
        if (!Available)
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
        // Comes after the axis reading so that the button wins: an axis at 0 gives 0.5, but with
        // the button down the result is 1.
        if (Raylib.IsGamepadButtonDown(Pad, GamepadButton.RightTrigger2))
        {
            trigger = 1f;
        }

        var pressed = GamepadButtons.None;
        var held = GamepadButtons.None;
        // The flags add up, so A and B held together set both bits in held.
        foreach (var (raylib, game) in Buttons)
        {
            pressed |= Raylib.IsGamepadButtonPressed(Pad, raylib) ? game : GamepadButtons.None;
            held |= Raylib.IsGamepadButtonDown(Pad, raylib) ? game : GamepadButtons.None;
        }

        return new GamepadState(true, stick, Math.Clamp(trigger, 0f, 1f), pressed, held);
    }

    /// <summary>The button went down this frame on the first pad.</summary>
    public static bool Pressed(GamepadButtons button)
    {
        if (button == GamepadButtons.None || !Available)
        {
            return false;
        }

        // Compares for equality, not for a shared bit, so a combination such as A and B together
        // matches no row and answers false.
        foreach (var (raylib, game) in Buttons)
        {
            if (game == button)
            {
                return Raylib.IsGamepadButtonPressed(Pad, raylib);
            }
        }

        return false;
    }

    /// <summary>The first button that went down this frame, or none.</summary>
    public static GamepadButtons NextPressed()
    {
        if (!Available)
        {
            return GamepadButtons.None;
        }

        foreach (var (raylib, game) in Buttons)
        {
            if (Raylib.IsGamepadButtonPressed(Pad, raylib))
            {
                return game;
            }
        }

        return GamepadButtons.None;
    }

    /// <summary>
    /// The window is asked first, and the short circuit keeps the pad from being queried before the
    /// window is open.
    /// </summary>
    private static bool Available => Raylib.IsWindowReady() && Raylib.IsGamepadAvailable(Pad);
}
