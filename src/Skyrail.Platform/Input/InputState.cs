using System.Numerics;

namespace Skyrail.Platform.Input;

/// <summary>What the input device reported for one frame. Positions are pixels, (0,0) bottom-left.</summary>
public readonly record struct InputState(
    bool PointerWentDown,
    bool PointerWentUp,
    bool PointerHeld,
    Vector2 PointerPosition,
    int ScreenWidth,
    int ScreenHeight,
    InputKeys KeysPressed);
