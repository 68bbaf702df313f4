using System.Globalization;
using System.Numerics;
using Skyrail.Platform.Loop;
using Skyrail.Platform.Scene;
using Skyrail.Platform.UI;

namespace Skyrail.Desktop.Window;

/// <summary>
/// The pages of an overlay panel: each page a widget filling the panel that holds its rows, one shown at a time,
/// so a panel small enough to fit the screen at the largest interface scale still holds every row. The title says
/// which page shows ("Settings 1/2") and one button steps to the next page, round.
/// </summary>
internal sealed class PanelPages(TextLabel title, string name)
{
    private readonly List<GameObject> pages = [];
    private TextLabel? turnText;

    /// <summary>The button that shows the next page (the first after the last).</summary>
    public Button? Turn { get; private set; }

    public int Count => pages.Count;

    /// <summary>The page shown, from 0.</summary>
    public int Shown { get; private set; }

    /// <summary>Adds a page filling <paramref name="panel"/>; its rows go under the transform answered.</summary>
    public Transform Add(Engine engine, Transform panel)
    {
        var page = PauseOverlay.Widget(engine, $"Page{pages.Count + 1}", panel, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        pages.Add(page.GameObject);
        return page.Transform;
    }

    /// <summary>Makes the page-turning button, which calls <paramref name="handler"/> of <paramref name="target"/>'s <paramref name="behaviour"/>.</summary>
    public Button MakeTurn(Engine engine, Transform panel, Vector2 at, Vector2 size, GameObject target, string behaviour, string handler, Sprite sprite, UIFont bold)
    {
        Turn = SettingRows.MakeButton(engine, "Page", panel, at, size, string.Empty, sprite, bold);
        SettingRows.BindTo(Turn, target, behaviour, handler);
        turnText = Turn.GetComponentInChildren<TextLabel>();
        return Turn;
    }

    /// <summary>Shows page <paramref name="index"/> (wrapped round) and hides the others.</summary>
    public void Show(int index)
    {
        if (pages.Count == 0)
        {
            return;
        }

        Shown = ((index % pages.Count) + pages.Count) % pages.Count;
        for (var i = 0; i < pages.Count; i++)
        {
            pages[i].SetActive(i == Shown);
        }

        title.Text = string.Create(CultureInfo.InvariantCulture, $"{name} {Shown + 1}/{pages.Count}");
        if (turnText is not null)
        {
            turnText.Text = string.Create(CultureInfo.InvariantCulture, $"Page {((Shown + 1) % pages.Count) + 1}");
        }
    }
}
