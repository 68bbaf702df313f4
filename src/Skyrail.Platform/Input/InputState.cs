using System.Numerics;

namespace Skyrail.Platform.Input;

/// <summary>
/// What the input device reported for one frame. Positions are pixels, (0,0) bottom-left. <see cref="Stick"/> is a
/// gamepad's left stick (each axis −1 to 1, +Y up; zero without a pad), which moves the reticle.
/// </summary>
public readonly record struct InputState(
    bool PointerWentDown,
    bool PointerWentUp,
    bool PointerHeld,
    Vector2 PointerPosition,
    int ScreenWidth,
    int ScreenHeight,
    InputKeys KeysPressed,
    Vector2 Stick = default);
