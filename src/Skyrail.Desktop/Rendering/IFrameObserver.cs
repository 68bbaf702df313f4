namespace Skyrail.Desktop.Rendering;

/// <summary>
/// Watches the window's frames from the loop's thread, for measuring them (benchmarks): it picks the frames that
/// draw the game's interface and is told when the interface is drawn and when each frame is shown. Frames count from
/// 0; the window's first <see cref="Window.WindowHost.WarmUpFrames"/> are its warm-up.
/// </summary>
public interface IFrameObserver
{
    /// <summary>Whether the frame <paramref name="frame"/> draws the game's interface (the pause overlay is always drawn).</summary>
    bool DrawsInterface(long frame);

    /// <summary>Called just before the game's interface is drawn.</summary>
    void InterfaceStarting();

    /// <summary>Called just after the game's interface is drawn.</summary>
    void InterfaceDrawn();

    /// <summary>The frame <paramref name="frame"/> was shown, <paramref name="milliseconds"/> of wall time after the one before.</summary>
    void FrameShown(long frame, double milliseconds, bool withInterface);
}
