using System.Numerics;
using Skyrail.Platform.Loop;
using Skyrail.Platform.Scene;
using Skyrail.Platform.Settings;
using Skyrail.Platform.UI;
using Color = Skyrail.Platform.Rendering.Color;

namespace Skyrail.Desktop.Window;

/// <summary>
/// The settings screen of the pause overlay, on two pages of three rows a column: the volumes, the interface scale
/// and the game speed on the left, each with - and + buttons around its percentage, and the switches on the right
/// (fullscreen, camera shake, pause on focus loss, frame rate, toggle fire), each one button saying On or Off; the
/// page button, Controls and Back below. The panel fits a 1280×720 screen at the largest interface scale. Every
/// button is finger-sized, clicks through the overlay's pointer as every button does and is reached by the focus
/// keys; each change is written to the settings store at once, and the window applies it.
/// </summary>
internal sealed class SettingsScreen : Behaviour, ISettingPage
{
    /// <summary>Panel size in reference pixels: at 150% it still fits a 1280×720 screen (1260×702 pixels).</summary>
    public static readonly Vector2 PanelSize = new(840f, 468f);

    /// <summary>Every control is this high in reference pixels: a tenth of the screen's height.</summary>
    public const float ControlHeight = 72f;

    /// <summary>The settings this page shows, left column then right column.</summary>
    public static readonly IReadOnlyList<PlayerSetting> Shown =
    [
        PlayerSettings.EffectsVolume, PlayerSettings.InterfaceVolume, PlayerSettings.MusicVolume, PlayerSettings.InterfaceScale,
        PlayerSettings.GameSpeed, PlayerSettings.Fullscreen, PlayerSettings.CameraShake, PlayerSettings.PauseOnFocusLoss,
        PlayerSettings.ShowFrameRate, PlayerSettings.ToggleFire,
    ];

    /// <summary>Rows a column holds on one page.</summary>
    public const int RowsPerPage = 3;

    /// <summary>The row centres of a page, and the bottom row's, in reference pixels from the panel's centre.</summary>
    internal static readonly float[] RowY = [91f, 7f, -77f];

    internal const float BottomY = -184f;
    internal const float TitleY = 190f;

    private readonly Dictionary<PlayerSetting, int> pageOf = [];
    private PanelPages? pages;

    private SettingRows? rows;
    private PauseOverlay? overlay;

    public PlayerSettings? Model { get; private set; }

    public Button? Back { get; private set; }

    /// <summary>Opens the controls page.</summary>
    public Button? OpenControls { get; private set; }

    public RectTransform? Panel { get; private set; }

    /// <summary>The button that shows the next page.</summary>
    public Button? NextPage => pages?.Turn;

    /// <summary>The page shown, from 0.</summary>
    public int PageShown => pages?.Shown ?? 0;

    public int PageCount => pages?.Count ?? 0;

    /// <summary>The page that holds the setting's row.</summary>
    public int PageOf(PlayerSetting setting) => pageOf[setting];

    /// <summary>Shows one page of the screen (wrapped round).</summary>
    public void ShowPage(int page) => pages?.Show(page);

    public void PageClick() => pages?.Next();

    /// <summary>The button that moves <paramref name="setting"/> by <paramref name="steps"/> (0: the switch).</summary>
    public Button Control(PlayerSetting setting, int steps = 0) => rows!.Control(setting, steps);

    /// <summary>The text shown as the setting's value: "80%", "On" or "Off".</summary>
    public string ValueText(PlayerSetting setting) => rows!.ValueText(setting);

    public void BackClick() => overlay?.Show(OverlayPage.Pause);

    public void ControlsClick() => overlay?.Show(OverlayPage.Controls);

    /// <summary>Moves the setting through the model, which writes it; the screen shows what the store holds.</summary>
    public void Change(PlayerSetting setting, int steps)
    {
        Model?.Change(setting, steps);
        Refresh();
    }

    /// <summary>Shows every setting's value as the store holds it now.</summary>
    public void Refresh()
    {
        if (Model is not null)
        {
            rows?.Refresh(Model);
        }
    }

    public static SettingsScreen Build(Engine engine, Transform parent, PauseOverlay overlay, PlayerSettings model, Sprite sprite, UIFont bold)
    {
        var panel = PauseOverlay.Widget(engine, "Settings", parent, new(0.5f), new(0.5f), Vector2.Zero, PanelSize);
        var image = panel.GameObject.AddComponent<Image>();
        (image.Color, image.Sprite, image.ImageType) = (PauseOverlay.PanelColor, sprite, ImageType.Sliced);
        var screen = panel.GameObject.AddComponent<SettingsScreen>();
        (screen.overlay, screen.Model, screen.Panel) = (overlay, model, panel);
        screen.rows = new SettingRows(screen, sprite, bold);
        var title = PauseOverlay.Label(engine, "Title", panel.Transform, new(0.5f), new(0, TitleY), new(PanelSize.X - 60f, 56f), "Settings", 44f, Color.White, bold);
        var pages = screen.pages = new PanelPages(title, "Settings");
        var pageRoots = new List<Transform>();
        var left = 0;
        var right = 0;
        foreach (var setting in Shown)
        {
            var slot = setting.IsSwitch ? right++ : left++;
            var page = slot / RowsPerPage;
            while (pageRoots.Count <= page)
            {
                pageRoots.Add(pages.Add(engine, panel.Transform));
            }

            var under = pageRoots[page];
            var y = RowY[slot % RowsPerPage];
            // Left: label from -400, - value + from -190 to 10; right: label from 26, the switch from 262 to 400.
            if (setting.IsSwitch)
            {
                screen.rows.Add(engine, under, setting, y, 26f, new Vector2(262f, 400f));
            }
            else
            {
                screen.rows.Add(engine, under, setting, y, -400f, new Vector2(-190f, 10f));
            }

            screen.pageOf[setting] = page;
        }

        var size = new Vector2(220f, ControlHeight);
        pages.MakeTurn(engine, panel.Transform, new(-250f, BottomY), size, screen.GameObject, nameof(SettingsScreen), nameof(PageClick), sprite, bold);
        screen.OpenControls = SettingRows.MakeButton(engine, "Controls", panel.Transform, new(0f, BottomY), size, "Controls", sprite, bold);
        SettingRows.BindTo(screen.OpenControls, screen.GameObject, nameof(SettingsScreen), nameof(ControlsClick));
        screen.Back = SettingRows.MakeButton(engine, "Back", panel.Transform, new(250f, BottomY), size, "Back", sprite, bold);
        SettingRows.BindTo(screen.Back, screen.GameObject, nameof(SettingsScreen), nameof(BackClick));
        pages.Show(0);
        model.Changed += _ => screen.Refresh();
        screen.Refresh();
        return screen;
    }
}
