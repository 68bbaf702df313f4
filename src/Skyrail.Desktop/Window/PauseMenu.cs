using System.Numerics;

namespace Skyrail.Desktop.Window;

/// <summary>
/// The pause overlay's layout and clicks: a centred panel with Resume above Quit. A button acts when the
/// pointer is released over the button it was pressed on, so a stray release never quits.
/// </summary>
internal sealed class PauseMenu
{
    private PauseChoice pressed;

    public UiRect Panel { get; private set; }

    public UiRect Resume { get; private set; }

    public UiRect Quit { get; private set; }

    /// <summary>Text and spacing grow with the window; 1 at 720 units of height.</summary>
    public float Scale { get; private set; } = 1f;

    public void Layout(float width, float height)
    {
        Scale = Math.Max(0.5f, height / 720f);
        var buttonWidth = 260f * Scale;
        var buttonHeight = 56f * Scale;
        var gap = 18f * Scale;
        var panelWidth = buttonWidth + 80f * Scale;
        var panelHeight = 120f * Scale + 2 * buttonHeight + gap + 40f * Scale;
        var panelX = (width - panelWidth) / 2;
        var panelY = (height - panelHeight) / 2;
        Panel = new UiRect(panelX, panelY, panelWidth, panelHeight);
        var buttonX = (width - buttonWidth) / 2;
        var firstY = panelY + 120f * Scale;
        Resume = new UiRect(buttonX, firstY, buttonWidth, buttonHeight);
        Quit = new UiRect(buttonX, firstY + buttonHeight + gap, buttonWidth, buttonHeight);
    }

    public PauseChoice At(Vector2 point) =>
        Resume.Contains(point) ? PauseChoice.Resume : Quit.Contains(point) ? PauseChoice.Quit : PauseChoice.None;

    /// <summary>Feeds one frame of pointer edges; answers the button chosen this frame, if any.</summary>
    public PauseChoice Update(Vector2 point, bool wentDown, bool wentUp)
    {
        if (wentDown)
        {
            pressed = At(point);
        }

        if (!wentUp)
        {
            return PauseChoice.None;
        }

        var chosen = pressed != PauseChoice.None && At(point) == pressed ? pressed : PauseChoice.None;
        pressed = PauseChoice.None;
        return chosen;
    }

    public void Reset() => pressed = PauseChoice.None;
}
