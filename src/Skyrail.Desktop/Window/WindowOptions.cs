using Skyrail.Desktop.Rendering;

namespace Skyrail.Desktop.Window;

/// <summary>How the desktop window opens and when it stops.</summary>
public sealed record WindowOptions
{
    public string Title { get; init; } = "Skyrail";

    /// <summary>Window size in screen units before high-DPI scaling.</summary>
    public int Width { get; init; } = 1280;

    public int Height { get; init; } = 720;

    /// <summary>Start in borderless fullscreen (Alt+Enter or F11 toggles it at run time).</summary>
    public bool Fullscreen { get; init; }

    public bool VSync { get; init; } = true;

    /// <summary>Open the pause overlay when the window loses focus; the saved setting "pauseOnFocusLoss" (0 or 1) overrides it.</summary>
    public bool PauseOnFocusLoss { get; init; } = true;

    /// <summary>Stop after this many game frames (paused frames do not count).</summary>
    public int? Frames { get; init; }

    /// <summary>Where to write a PNG of the last drawn frame when the window stops; folders are made.</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>The data folder; F12 screenshots go to its screenshots folder.</summary>
    public string? DataDir { get; init; }

    /// <summary>Asked after every drawn frame, paused or not; true stops the window as if it had been closed.</summary>
    public Func<bool>? StopRequested { get; init; }

    /// <summary>Runs on the loop's thread before every frame, paused or not (content reloads happen here).</summary>
    public Action? BetweenFrames { get; init; }

    /// <summary>Draw equal meshes with one instanced call each (off: one call per object, for comparison).</summary>
    public bool Instancing { get; init; } = true;

    /// <summary>How the world is drawn this run, over the saved setting; none: the setting (auto until changed).</summary>
    public Skyrail.Platform.Rendering.RenderQuality? Quality { get; init; }

    /// <summary>Start with the designer overlay (F1) showing.</summary>
    public bool DesignerOverlay { get; init; }

    /// <summary>Draw the game's interface (canvases); off only to measure what drawing it costs. The pause overlay is always drawn.</summary>
    public bool DrawInterface { get; init; } = true;

    /// <summary>
    /// Watches every frame from the loop's thread and picks those that draw the game's interface, to measure them
    /// (benchmarks); none draws it on every frame.
    /// </summary>
    public IFrameObserver? Observer { get; init; }

    /// <summary>The content folder sprites and fonts are loaded from; the one beside the program when none.</summary>
    public string? ContentDir { get; init; }

    /// <summary>Start with the pause overlay open (for looking at it in tests).</summary>
    internal bool StartPaused { get; init; }

    /// <summary>Start with the pause overlay's settings screen open (for looking at it in tests).</summary>
    internal bool StartInSettings { get; init; }

    /// <summary>The window the command line asks for: size, fullscreen, frame count, screenshot, data folder.</summary>
    public static WindowOptions FromCommandLine(CommandLineOptions options, string dataDir)
    {
        ArgumentNullException.ThrowIfNull(options);
        return new WindowOptions
        {
            Width = options.Width ?? 1280,
            Height = options.Height ?? 720,
            Fullscreen = options.Fullscreen,
            Frames = options.Frames,
            Quality = options.Quality,
            ScreenshotPath = options.Screenshot,
            DataDir = dataDir,
            ContentDir = options.ContentDir is { } content ? Path.GetFullPath(content) : null,
        };
    }

    /// <summary>Ignore vsync and the game's frame-rate target, to measure how fast frames can go.</summary>
    public bool Unthrottled { get; init; }
}
