using System.Numerics;

namespace Skyrail.Platform.Input;

/// <summary>The primary pointer (mouse button 0 or the first touch) and the screen, as of this frame.</summary>
public sealed class PointerInput
{
    private readonly IInputSource source;
    private InputState state;

    internal PointerInput(IInputSource source)
    {
        this.source = source;
        state = source.Sample();
    }

    public IInputSource Source => source;

    public bool PointerWentDown => state.PointerWentDown;

    public bool PointerWentUp => state.PointerWentUp;

    public bool PointerHeld => state.PointerHeld;

    /// <summary>Pixels from the bottom-left corner of the screen.</summary>
    public Vector2 PointerPosition => state.PointerPosition;

    public int ScreenWidth => state.ScreenWidth;

    public int ScreenHeight => state.ScreenHeight;

    public InputKeys KeysPressed => state.KeysPressed;

    /// <summary>A gamepad's left stick, each axis −1 to 1 (+Y up); zero without a pad.</summary>
    public Vector2 Stick => state.Stick;

    /// <summary>Answers whether a screen point lies on a user-interface element; none means no interface.</summary>
    public Func<Vector2, bool>? OverInterfaceTest { get; set; }

    public bool IsPointerOverInterface => OverInterfaceTest?.Invoke(state.PointerPosition) ?? false;

    internal void Sample() => state = source.Sample();
}
