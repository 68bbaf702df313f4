using System.Numerics;

namespace Skyrail.Platform.Input;

/// <summary>
/// Input for headless runs: calls made between frames are seen by the next frame's input step,
/// on a simulated screen (1280×720 unless told otherwise).
/// </summary>
public sealed class ScriptedInput : IInputSource
{
    private bool down;
    private bool up;
    private bool held;
    private InputKeys keys;

    public ScriptedInput(int screenWidth = 1280, int screenHeight = 720)
    {
        ScreenWidth = screenWidth;
        ScreenHeight = screenHeight;
        Position = new Vector2(screenWidth / 2f, screenHeight / 2f);
    }

    public int ScreenWidth { get; set; }

    public int ScreenHeight { get; set; }

    public Vector2 Position { get; set; }

    public void Press(Vector2? at = null)
    {
        Position = at ?? Position;
        down = true;
        held = true;
    }

    public void Release()
    {
        up = true;
        held = false;
    }

    /// <summary>Down and up in the same frame.</summary>
    public void Tap(Vector2? at = null)
    {
        Press(at);
        Release();
    }

    public void PressKeys(InputKeys pressed) => keys |= pressed;

    public InputState Sample()
    {
        var state = new InputState(down, up, held, Position, ScreenWidth, ScreenHeight, keys);
        down = false;
        up = false;
        keys = InputKeys.None;
        return state;
    }
}
