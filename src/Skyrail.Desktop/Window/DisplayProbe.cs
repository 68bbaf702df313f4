using System.Runtime.InteropServices;

namespace Skyrail.Desktop.Window;

/// <summary>
/// Checks for a display before raylib tries one: its start-up crashes the process when the X server cannot be
/// reached, so the answer must come from here, as one line.
/// </summary>
/// <remarks>
/// The probe's connection stays open until the process ends. Closing it would leave the X server without a client
/// until the window connects, and a server started without <c>-noreset</c> (xvfb-run's default) resets at that
/// moment; a window that connects during the reset crashes inside raylib's start-up.
/// </remarks>
internal static partial class DisplayProbe
{
    private static IntPtr held;

    public static string? Problem()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            return null;
        }

        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            return string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))
                ? "no display to open a window on (DISPLAY is not set); run with --headless, or under xvfb-run"
                : "the window needs X11 (or XWayland) but only Wayland is running (DISPLAY is not set); run with --headless";
        }

        if (held != IntPtr.Zero)
        {
            return null;
        }

        try
        {
            held = XOpenDisplay(IntPtr.Zero);
            return held == IntPtr.Zero ? $"cannot open display {display}; run with --headless, or under xvfb-run" : null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return "the X11 client library (libX11.so.6) is not installed; install libx11-6 or run with --headless";
        }
    }

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);
}
