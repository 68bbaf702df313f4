using System.Numerics;
using Raylib_cs;
using Skyrail.Platform.Input;

namespace Skyrail.Desktop.Window;

/// <summary>
/// The window's mouse, first touch, keys and first gamepad (folded into the same pointer) as the engine samples them
/// once a frame. The weapon keys and the fire key are read through the player's <see cref="Bindings"/>; the
/// focus keys are fixed: Tab and Shift+Tab, the arrows, Enter or Space to press, Esc to go back. Before the window
/// opens (the engine samples once when it is built) it reports the requested screen size and no pointer.
/// </summary>
public sealed class RaylibInput : IInputSource
{
    private static readonly Func<GameKey, bool> KeyPressed = RaylibKeys.Pressed;
    private static readonly Func<GameKey, bool> KeyDown = RaylibKeys.Down;

    private readonly PointerTracker tracker = new();
    private readonly GamepadMapper gamepad = new();
    private readonly int initialWidth;
    private readonly int initialHeight;

    // Keys the window hands the game for its next frame (the pause menu's Restart), so the game sees them as input.
    private InputKeys queued;

    public RaylibInput(int width, int height)
    {
        initialWidth = width;
        initialHeight = height;
    }

    /// <summary>The player's keys and pad buttons for each action.</summary>
    public InputBindings Bindings
    {
        get => gamepad.Bindings;
        set => gamepad.Bindings = value;
    }

    /// <summary>The fold of the pad and the fire key into the pointer, with its toggle.</summary>
    internal GamepadMapper Mapper => gamepad;

    /// <summary>While set (a key is being bound), no key and no pad button reaches the game or the screens.</summary>
    internal bool Capturing { get; set; }

    /// <summary>The next sample carries <paramref name="keys"/> too, whatever is pressed then.</summary>
    internal void Queue(InputKeys keys) => queued |= keys;

    internal void SuppressUntilReleased()
    {
        tracker.SuppressUntilReleased();
        gamepad.SuppressUntilReleased();
    }

    /// <summary>The action's key or pad button went down this frame.</summary>
    internal bool ActionPressed(InputAction action) =>
        !Capturing && Raylib.IsWindowReady() && (RaylibKeys.Pressed(Bindings.Key(action)) || RaylibGamepad.Pressed(Bindings.Pad(action)));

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
        var pointer = tracker.Next(raw, width, height, PixelsPerUnit(), Capturing ? InputKeys.None : Keys());
        var pad = Capturing ? GamepadState.None : RaylibGamepad.Read();
        var state = gamepad.Map(pointer, pad, !Capturing && Bindings.IsDown(InputAction.Fire, KeyDown));
        if (queued != InputKeys.None)
        {
            state = state with { KeysPressed = state.KeysPressed | queued };
            queued = InputKeys.None;
        }

        return state;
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

    private InputKeys Keys()
    {
        var keys = Bindings.GameKeysPressed(KeyPressed);

        var shift = Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift);
        var alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        keys |= Key(KeyboardKey.Tab, shift ? InputKeys.FocusPrevious : InputKeys.FocusNext);
        keys |= Key(KeyboardKey.Up, InputKeys.FocusUp) | Key(KeyboardKey.Down, InputKeys.FocusDown);
        keys |= Key(KeyboardKey.Left, InputKeys.FocusLeft) | Key(KeyboardKey.Right, InputKeys.FocusRight);
        keys |= Key(KeyboardKey.Escape, InputKeys.Back);

        // Alt+Enter is the fullscreen key, not a press of the focused button.
        if (!alt)
        {
            keys |= Key(KeyboardKey.Enter, InputKeys.Submit) | Key(KeyboardKey.KpEnter, InputKeys.Submit) | Key(KeyboardKey.Space, InputKeys.Submit);
        }

        return keys;
    }

    private static InputKeys Key(KeyboardKey key, InputKeys flag) => Raylib.IsKeyPressed(key) ? flag : InputKeys.None;
}
