using Raylib_cs;

namespace Skyrail.Desktop.Window;

/// <summary>
/// The window a run opens ahead of its <see cref="WindowHost.Run"/> (made with the same options), so the program
/// can read its content meanwhile on another thread; the window needs this one. Whoever holds it closes it by
/// disposing it, unless a <see cref="WindowHost"/> took it over first.
/// </summary>
public sealed class EarlyWindow : IDisposable
{
    private bool open = true;

    private EarlyWindow()
    {
    }

    /// <summary>
    /// Opens the window, or answers none when no window can open here (<see cref="WindowHost.Run"/> then says why).
    /// </summary>
    public static EarlyWindow? Open(WindowOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        if (WindowHost.DisplayProblem() is not null)
        {
            return null;
        }

        WindowHost.InitWindow(options);
        return Raylib.IsWindowReady() ? new EarlyWindow() : null;
    }

    /// <summary>Hands the open window to the run that uses it: answers whether it was still open, and no longer closes it.</summary>
    internal bool TakeOver()
    {
        var was = open;
        open = false;
        return was;
    }

    /// <summary>Closes the window when no run took it over (the program stopped before one).</summary>
    public void Dispose()
    {
        if (open)
        {
            open = false;
            Raylib.CloseWindow();
        }
    }
}
