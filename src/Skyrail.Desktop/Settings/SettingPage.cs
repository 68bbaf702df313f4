using System.Numerics;
using Skyrail.Platform.Loop;
using Skyrail.Platform.Scene;
using Skyrail.Platform.Settings;
using Skyrail.Platform.UI;
using Color = Skyrail.Platform.Rendering.Color;

namespace Skyrail.Desktop.Window;

/// <summary>
/// What the settings screen and its controls page share: a panel of <see cref="SettingsScreen.PanelSize"/> with a
/// title, its rows on pages shown one at a time (the title says which, a button turns to the next, round), the
/// setting rows whose buttons move settings through the model, and a Back button.
/// </summary>
internal abstract class SettingPage : Behaviour, ISettingPage
{
    private readonly Dictionary<object, int> pageOf = [];
    private readonly List<Transform> pageRoots = [];
    private PanelPages? pages;
    private SettingRows? rows;

    public PlayerSettings? Model { get; private set; }

    public RectTransform? Panel { get; private set; }

    public Button? Back { get; private protected set; }

    /// <summary>The button that shows the next page.</summary>
    public Button? NextPage => pages?.Turn;

    /// <summary>The page shown, from 0.</summary>
    public int PageShown => pages?.Shown ?? 0;

    public int PageCount => pages?.Count ?? 0;

    /// <summary>The overlay the page belongs to, which shows the page Back leads to.</summary>
    private protected PauseOverlay? Overlay { get; private set; }

    private protected SettingRows Rows => rows!;

    /// <summary>The page that holds the setting's row.</summary>
    public int PageOf(PlayerSetting setting) => pageOf[setting];

    /// <summary>Shows one page (wrapped round).</summary>
    public virtual void ShowPage(int page) => pages?.Show(page);

    public void PageClick() => ShowPage(PageShown + 1);

    /// <summary>The button that moves <paramref name="setting"/> by <paramref name="steps"/> (0: the switch).</summary>
    public Button Control(PlayerSetting setting, int steps = 0) => Rows.Control(setting, steps);

    /// <summary>The text shown as the setting's value: "80%", "On" or "Off".</summary>
    public string ValueText(PlayerSetting setting) => Rows.ValueText(setting);

    /// <summary>Moves the setting through the model, which writes it; the page shows what the store holds.</summary>
    public void Change(PlayerSetting setting, int steps)
    {
        Model?.Change(setting, steps);
        Refresh();
    }

    /// <summary>Shows every value as the store holds it now.</summary>
    public virtual void Refresh()
    {
        if (Model is not null)
        {
            Rows.Refresh(Model);
        }
    }

    /// <summary>The page's panel under <paramref name="parent"/>, named <paramref name="name"/>, with its title and no pages yet.</summary>
    private protected static T MakePanel<T>(Engine engine, Transform parent, string name, PauseOverlay overlay, PlayerSettings model, Sprite sprite, UIFont bold, float titleY, float titleHeight, float titleSize)
        where T : SettingPage, new()
    {
        var size = SettingsScreen.PanelSize;
        var panel = PauseOverlay.Widget(engine, name, parent, new(0.5f), new(0.5f), Vector2.Zero, size);
        var image = panel.GameObject.AddComponent<Image>();
        (image.Color, image.Sprite, image.ImageType) = (PauseOverlay.PanelColor, sprite, ImageType.Sliced);
        var page = panel.GameObject.AddComponent<T>();
        (page.Overlay, page.Model, page.Panel) = (overlay, model, panel);
        page.rows = new SettingRows(page, sprite, bold);
        var title = PauseOverlay.Label(engine, "Title", panel.Transform, new(0.5f), new(0, titleY), new(size.X - 60f, titleHeight), name, titleSize, Color.White, bold);
        page.pages = new PanelPages(title, name);
        return page;
    }

    /// <summary>The transform that rows of page <paramref name="page"/> go under (pages made up to it as needed), noting that <paramref name="item"/> is there.</summary>
    private protected Transform PageFor(Engine engine, object item, int page)
    {
        while (pageRoots.Count <= page)
        {
            pageRoots.Add(pages!.Add(engine, Panel!.Transform));
        }

        pageOf[item] = page;
        return pageRoots[page];
    }

    /// <summary>The page of an item placed with <see cref="PageFor"/>.</summary>
    private protected int PageOfItem(object item) => pageOf[item];

    /// <summary>Makes the page-turning button at <paramref name="at"/>.</summary>
    private protected void MakeTurn(Engine engine, Vector2 at, Vector2 size, string behaviour, Sprite sprite, UIFont bold) =>
        pages!.MakeTurn(engine, Panel!.Transform, at, size, GameObject, behaviour, nameof(PageClick), sprite, bold);

    /// <summary>Shows the first page and every value, and follows the model's changes from now on.</summary>
    private protected void Finish()
    {
        pages!.Show(0);
        Model!.Changed += _ => Refresh();
        Refresh();
    }
}
