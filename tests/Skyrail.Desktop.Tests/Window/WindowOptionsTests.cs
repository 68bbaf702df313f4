/*
 * Checks how parsed command-line arguments and the data folder become the window's options, both
 * with the options given and with the defaults.
 */
using Skyrail.Desktop.Window;

namespace Skyrail.Desktop.Tests.Window;

public class WindowOptionsTests
{
    [Fact]
    public void The_command_lines_window_options_reach_the_window()
    {
        var (parsed, error) = CommandLine.Parse(["--width", "800", "--height", "600", "--fullscreen", "--frames", "300", "--screenshot", "out/shot.png"]);
        Assert.Null(error);
        var window = WindowOptions.FromCommandLine(parsed!, "/data");
        Assert.Equal((800, 600, true, 300, "out/shot.png", "/data"), (window.Width, window.Height, window.Fullscreen, window.Frames, window.ScreenshotPath, window.DataDir));
    }

    [Fact]
    public void Without_options_the_window_is_1280_by_720_and_runs_until_closed()
    {
        var window = WindowOptions.FromCommandLine(CommandLine.Parse([]).Options!, "/data");
        // The casts give the nulls a type so the tuples can be compared; a null frame count stands
        // for no limit.
        Assert.Equal((1280, 720, false, (int?)null, (string?)null), (window.Width, window.Height, window.Fullscreen, window.Frames, window.ScreenshotPath));
        // These three are on without any argument asking for them.
        Assert.True(window.VSync && window.PauseOnFocusLoss && window.Instancing);
    }
}
