namespace Skyrail.Platform.Input;

/// <summary>
/// Gamepad buttons the game reads, as flags (of the buttons that went down this frame, or of those held). Face
/// buttons by place: A bottom, B right, X left, Y top. The values are stored as pad bindings and never change.
/// </summary>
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
    DPadUp = 128,
    DPadDown = 256,
    DPadLeft = 512,
    DPadRight = 1024,
    Back = 2048,
    LeftTrigger = 4096,
    RightTrigger = 8192,
    LeftStickPress = 16384,
    RightStickPress = 32768,
}
