using System.Numerics;

namespace Skyrail.Platform.Input;

/// <summary>
/// One frame of the first gamepad: the left stick (each axis −1 to 1, +Y up), the right trigger (0 released to 1
/// fully pulled), the buttons that went down this frame and those held down. A pad that is not there reports <see cref="None"/>.
/// </summary>
public readonly record struct GamepadState(bool Connected, Vector2 LeftStick, float RightTrigger, GamepadButtons Pressed, GamepadButtons Held = GamepadButtons.None)
{
    public static GamepadState None => default;
}
