using System.Numerics;

namespace Skyrail.Desktop.Window;

/// <summary>What the window reported about the mouse and touches since the last frame, in window units from the top-left.</summary>
internal readonly record struct RawPointer(
    bool MousePressed,
    bool MouseReleased,
    bool MouseDown,
    Vector2 MousePosition,
    int TouchCount,
    Vector2 TouchPosition);
