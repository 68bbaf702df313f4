namespace Skyrail.Platform.Input;

/// <summary>Gamepad buttons the game reads, as flags of the buttons that went down this frame. Face buttons by place: A bottom, B right, X left, Y top.</summary>
[Flags]
public enum GamepadButtons
{
    None = 0,
    A = 1,
    B = 2,
    X = 4,
    Y = 8,
    LeftShoulder = 16,
    RightShoulder = 32,
    Start = 64,
}
