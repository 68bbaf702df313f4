using Skyrail.Platform.Input;

namespace Skyrail.Desktop.Window;

/// <summary>
/// The window's input while the automatic player plays: the screen size comes from the window, the pointer from
/// the automatic player's script, and the person's mouse and keys are left out so they cannot fight it.
/// </summary>
public sealed class AutoplayInput : IInputSource
{
    private readonly IInputSource screen;

    public AutoplayInput(IInputSource screen)
    {
        ArgumentNullException.ThrowIfNull(screen);
        this.screen = screen;
    }

    /// <summary>The pointer the automatic player presses, moves and releases.</summary>
    public ScriptedInput Pointer { get; } = new();

    public InputState Sample()
    {
        var window = screen.Sample();
        Pointer.ScreenWidth = window.ScreenWidth;
        Pointer.ScreenHeight = window.ScreenHeight;
        return Pointer.Sample();
    }
}
