using System.Numerics;
using Raylib_cs;
using Skyrail.Desktop.Window;

namespace Skyrail.Desktop.Editor;

/// <summary>
/// The editor panel's drawing: text, rows and buttons laid out from the top down in screen units, each button
/// answering whether it was clicked this frame. Everything it draws lies within <see cref="Area"/>, which the
/// scene's pointer leaves alone.
/// </summary>
internal sealed class PanelDrawer
{
    private static readonly Color Backing = new(16, 20, 28, 215);
    private static readonly Color ButtonColor = new(52, 62, 80, 255);
    private static readonly Color ButtonHot = new(78, 96, 130, 255);
    private static readonly Color ButtonOn = new(40, 120, 90, 255);

    private readonly UiFont font;
    private Vector2 mouse;
    private bool clicked;

    public PanelDrawer(UiFont font) => this.font = font;

    /// <summary>The panel's rectangle on the screen: the right side, a third of the width at most.</summary>
    public Rectangle Area { get; private set; }

    public float Scale { get; private set; } = 1;

    public float Y { get; set; }

    public float Left => Area.X + (10 * Scale);

    public float Width => Area.Width - (20 * Scale);

    public float LineHeight => 20 * Scale;

    /// <summary>Whether the pointer went down over the panel this frame (the scene does not take it).</summary>
    public bool Over(Vector2 at) => Raylib.CheckCollisionPointRec(at, Area);

    public void Begin(bool click)
    {
        var height = Raylib.GetScreenHeight();
        var width = Raylib.GetScreenWidth();
        Scale = Math.Max(0.75f, height / 720f);
        var panelWidth = Math.Min(420 * Scale, width / 2.4f);
        Area = new Rectangle(width - panelWidth, 0, panelWidth, height);
        Raylib.DrawRectangleRec(Area, Backing);
        mouse = Raylib.GetMousePosition();
        clicked = click;
        Y = 8 * Scale;
    }

    public void Text(string text, Color color, float size = 16)
    {
        font.Draw(Fit(text, size), new Vector2(Left, Y), size * Scale, color);
        Y += (size + 4) * Scale;
    }

    /// <summary>A line of text that is also a button: answers whether it was clicked.</summary>
    public bool Row(string text, Color color, bool selected)
    {
        var rect = new Rectangle(Left - (4 * Scale), Y - (1 * Scale), Width + (8 * Scale), LineHeight);
        var hot = Raylib.CheckCollisionPointRec(mouse, rect);
        if (selected || hot)
        {
            Raylib.DrawRectangleRec(rect, selected ? ButtonOn : ButtonColor);
        }

        font.Draw(Fit(text, 15), new Vector2(Left, Y + (1 * Scale)), 15 * Scale, color);
        Y += LineHeight;
        return hot && clicked;
    }

    /// <summary>A row of buttons; answers the index of the one clicked, or -1.</summary>
    public int Buttons(IReadOnlyList<string> labels, int on = -1)
    {
        var gap = 4 * Scale;
        var width = (Width - (gap * (labels.Count - 1))) / labels.Count;
        var hit = -1;
        for (var i = 0; i < labels.Count; i++)
        {
            var rect = new Rectangle(Left + (i * (width + gap)), Y, width, 24 * Scale);
            var hot = Raylib.CheckCollisionPointRec(mouse, rect);
            Raylib.DrawRectangleRec(rect, i == on ? ButtonOn : hot ? ButtonHot : ButtonColor);
            font.DrawCentered(labels[i], new Vector2(rect.X + (rect.Width / 2), rect.Y + (rect.Height / 2)), 14 * Scale, Color.RayWhite);
            if (hot && clicked)
            {
                hit = i;
            }
        }

        Y += 28 * Scale;
        return hit;
    }

    public void Gap(float units = 6) => Y += units * Scale;

    private string Fit(string text, float size)
    {
        if (font.Measure(text, size * Scale).X <= Width)
        {
            return text;
        }

        var cut = text.Length;
        while (cut > 1 && font.Measure(text[..cut] + "...", size * Scale).X > Width)
        {
            cut--;
        }

        return text[..cut] + "...";
    }
}
