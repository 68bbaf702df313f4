using System.Numerics;
using Skyrail.Platform.Loop;
using Skyrail.Platform.Scene;
using Skyrail.Platform.UI;
using Color = Skyrail.Platform.Rendering.Color;

namespace Skyrail.Desktop.Watch;

/// <summary>
/// The content problems of a reload that was refused, over the top of the game: a title and the first problem lines,
/// kept across scene loads, hidden while there are none. It catches no pointer, so the game plays on under it.
/// </summary>
internal sealed class ProblemPanel : Behaviour
{
    public const int MaxLines = 10;

    private static readonly Color Backing = new(40 / 255f, 8 / 255f, 8 / 255f, 200 / 255f);
    private static readonly Color LineColor = new(1f, 220 / 255f, 200 / 255f);
    private static readonly Vector2 Reference = new(1280f, 720f);
    private const float LineHeight = 22f;

    private readonly List<TextLabel> lines = new();
    private TextLabel? title;
    private RectTransform? backing;

    /// <summary>What the panel says now, title first; empty while hidden.</summary>
    public IReadOnlyList<string> Shown => GameObject.ActiveSelf
        ? new[] { title!.Text }.Concat(lines.Where(l => l.GameObject.ActiveSelf).Select(l => l.Text)).ToList()
        : Array.Empty<string>();

    public static ProblemPanel Build(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var root = engine.CreateObject("ContentProblems");
        engine.DontDestroyOnLoad(root);
        var canvas = root.AddComponent<Canvas>();
        canvas.ReferenceResolution = Reference;
        canvas.SortOrder = 900;
        var panel = root.AddComponent<ProblemPanel>();

        var back = Rect(engine, "Backing", root.Transform, new Vector2(0, 1), new Vector2(1, 1), Vector2.Zero, Vector2.Zero);
        panel.backing = back;
        var image = back.GameObject.AddComponent<Image>();
        (image.Color, image.RaycastTarget) = (Backing, false);
        panel.title = Line(engine, back.Transform, 0, Color.White);
        for (var i = 1; i <= MaxLines; i++)
        {
            panel.lines.Add(Line(engine, back.Transform, i, LineColor));
        }

        root.SetActive(false);
        return panel;
    }

    /// <summary>Shows <paramref name="problems"/> under <paramref name="heading"/>; none hides the panel.</summary>
    public void Show(string heading, IReadOnlyList<string> problems)
    {
        if (problems.Count == 0)
        {
            GameObject.SetActive(false);
            return;
        }

        title!.Text = heading;
        for (var i = 0; i < lines.Count; i++)
        {
            var more = problems.Count > lines.Count && i == lines.Count - 1;
            var text = more ? $"... and {problems.Count - i} more (all of them in the log)" : i < problems.Count ? problems[i] : string.Empty;
            lines[i].Text = text;
            lines[i].GameObject.SetActive(text.Length > 0);
        }

        // The backing covers the lines shown and no more of the game.
        var height = ((Math.Min(problems.Count, lines.Count) + 1) * LineHeight) + 16f;
        (backing!.AnchoredPosition, backing.SizeDelta) = (new Vector2(0, -height / 2), new Vector2(0, height));
        GameObject.SetActive(true);
    }

    private static RectTransform Rect(Engine engine, string name, Transform parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 position, Vector2 size)
    {
        var rect = engine.CreateObject(name, parent).AddComponent<RectTransform>();
        (rect.AnchorMin, rect.AnchorMax, rect.AnchoredPosition, rect.SizeDelta) = (anchorMin, anchorMax, position, size);
        return rect;
    }

    private static TextLabel Line(Engine engine, Transform parent, int index, Color color)
    {
        var rect = Rect(engine, $"Line{index}", parent, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, -8 - (LineHeight * (index + 0.5f))), new Vector2(-24, LineHeight));
        var label = rect.GameObject.AddComponent<TextLabel>();
        (label.Text, label.FontSize, label.Color, label.Alignment) = (string.Empty, 18f, color, TextAlignment.Left);
        return label;
    }
}
