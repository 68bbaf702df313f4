using System.Numerics;
using Skyrail.Platform.Input;

namespace Skyrail.Desktop.Window;

/// <summary>
/// Folds mouse button 0 and the first touch into the one primary pointer the game reads, in pixels from the
/// bottom-left corner. A press and release within one frame reports both edges.
/// </summary>
internal sealed class PointerTracker
{
    private bool physicallyHeld;
    private bool reportedHeld;
    private bool suppressed;

    /// <summary>
    /// Hide the pointer from the game until it is next released, as after a click that closed the pause overlay.
    /// A hold the game saw before ends with a release at once, so nothing keeps firing.
    /// </summary>
    public void SuppressUntilReleased() => suppressed = true;

    /// <param name="raw">This frame's report.</param>
    /// <param name="screenWidth">Screen width in pixels.</param>
    /// <param name="screenHeight">Screen height in pixels.</param>
    /// <param name="pixelsPerUnit">Pixels per window unit on each axis (above 1 on high-DPI screens).</param>
    /// <param name="keys">Keys that went down this frame.</param>
    public InputState Next(in RawPointer raw, int screenWidth, int screenHeight, Vector2 pixelsPerUnit, InputKeys keys)
    {
        var touching = raw.TouchCount > 0;
        var nowHeld = raw.MouseDown || touching;
        var wentDown = raw.MousePressed || (nowHeld && !physicallyHeld);
        var wentUp = raw.MouseReleased || (!nowHeld && physicallyHeld);
        physicallyHeld = nowHeld;

        var windowPoint = touching ? raw.TouchPosition : raw.MousePosition;
        var position = new Vector2(windowPoint.X * pixelsPerUnit.X, screenHeight - windowPoint.Y * pixelsPerUnit.Y);

        if (suppressed)
        {
            var release = reportedHeld;
            reportedHeld = false;
            suppressed = nowHeld;
            return new InputState(false, release, false, position, screenWidth, screenHeight, keys);
        }

        reportedHeld = nowHeld;
        return new InputState(wentDown, wentUp, nowHeld, position, screenWidth, screenHeight, keys);
    }
}
