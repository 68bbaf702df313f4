using System.Numerics;
using Skyrail.Platform.Input;
using Skyrail.Platform.Loop;
using Skyrail.Platform.Scene;
using Skyrail.Platform.Settings;
using Skyrail.Platform.UI;
using Color = Skyrail.Platform.Rendering.Color;

namespace Skyrail.Desktop.Window;

/// <summary>
/// The pause overlay: a shade over the game, a centred panel with Resume, then Restart and Start screen, then Settings
/// and Quit, made of the engine's widgets in an engine of its own that the window steps only while paused. It reads the
/// same pointer the game reads, in the same pixels, and its buttons click as every button does: released over the
/// button they were pressed on. Every handler but Settings' only records the choice; the window acts on it. Settings swaps the panel for the
/// settings screen, whose Back swaps it back, and whose Controls opens the controls page. The keys and the pad move
/// a focus over the buttons of the page shown.
/// </summary>
internal sealed class PauseOverlay : Behaviour
{
    /// <summary>Layout size the overlay is authored at.</summary>
    public static readonly Vector2 Reference = new(1280f, 720f);

    /// <summary>Button size in reference pixels: 64 high, a finger's width on a phone held sideways.</summary>
    public static readonly Vector2 ButtonSize = new(280f, 64f);

    internal static readonly Color Shade = new(10 / 255f, 14 / 255f, 24 / 255f, 150 / 255f);
    internal static readonly Color PanelColor = new(24 / 255f, 30 / 255f, 44 / 255f, 235 / 255f);
    internal static readonly Color ButtonColor = new(52 / 255f, 64 / 255f, 92 / 255f);
    internal static readonly Color HintColor = new(170 / 255f, 180 / 255f, 200 / 255f);

    // Held, a button lights up to the old hover blue: channels above 1 brighten.
    internal static readonly Color PressedTint = new(80f / 52f, 130f / 64f, 220f / 92f);

    private TextLabel? hint;
    private InputBindings? bindings;

    public PauseChoice Choice { get; private set; }

    /// <summary>The line under the pause panel's buttons: the keys that resume, as bound now.</summary>
    public string Hint => hint?.Text ?? string.Empty;

    public RectTransform? Panel { get; private set; }

    public Button? Resume { get; private set; }

    public Button? Quit { get; private set; }

    public Button? Restart { get; private set; }

    public Button? StartScreen { get; private set; }

    public Button? OpenSettings { get; private set; }

    /// <summary>The settings screen, hidden until Settings is clicked.</summary>
    public SettingsScreen? Settings { get; private set; }

    /// <summary>The controls page, hidden until the settings screen's Controls is clicked.</summary>
    public ControlsPage? Controls { get; private set; }

    /// <summary>What the overlay shows now.</summary>
    public OverlayPage Page { get; private set; }

    /// <summary>Whether the settings screen shows in place of the pause panel.</summary>
    public bool ShowingSettings => Page == OverlayPage.Settings;

    public void ResumeClick() => Choice = PauseChoice.Resume;

    public void QuitClick() => Choice = PauseChoice.Quit;

    public void RestartClick() => Choice = PauseChoice.Restart;

    public void StartScreenClick() => Choice = PauseChoice.StartScreen;

    public void SettingsClick() => ShowSettings(true);

    /// <summary>Shows the settings screen in place of the pause panel, or the pause panel again.</summary>
    public void ShowSettings(bool show) => Show(show ? OverlayPage.Settings : OverlayPage.Pause);

    /// <summary>Shows one page of the overlay and hides the others; a key waited for is no longer.</summary>
    public void Show(OverlayPage page)
    {
        if (Settings is null || Panel is null || Controls is null)
        {
            return;
        }

        Page = page;
        Controls.CancelCapture();
        if (page == OverlayPage.Pause)
        {
            // Opened again from the pause panel, each screen starts on its first page.
            Settings.ShowPage(0);
            Controls.ShowPage(0);
        }

        Panel.GameObject.SetActive(page == OverlayPage.Pause);
        Settings.GameObject.SetActive(page == OverlayPage.Settings);
        Controls.GameObject.SetActive(page == OverlayPage.Controls);
        Settings.Refresh();
        Controls.Refresh();
        if (hint is not null && bindings is not null)
        {
            var key = bindings.Key(InputAction.Pause);
            var restart = bindings.Key(InputAction.Restart);
            hint.Text = (key == GameKey.None ? "Esc to resume" : $"Esc or {InputNames.Of(key)} to resume")
                + (restart == GameKey.None ? string.Empty : $", {InputNames.Of(restart)} to restart");
        }
    }

    /// <summary>Goes back a page (Esc, B): controls to settings, settings to the pause panel. Answers false on the pause panel.</summary>
    public bool GoBack()
    {
        if (Page == OverlayPage.Pause)
        {
            return false;
        }

        Show(Page == OverlayPage.Controls ? OverlayPage.Settings : OverlayPage.Pause);
        return true;
    }

    /// <summary>The choice made since the last call, if any; asking forgets it.</summary>
    public PauseChoice TakeChoice()
    {
        var choice = Choice;
        Choice = PauseChoice.None;
        return choice;
    }

    /// <summary>
    /// Builds the overlay's canvas and widgets in <paramref name="engine"/> (an engine of the overlay's own); the
    /// settings screen changes <paramref name="settings"/> and <paramref name="bindings"/>, or those over that
    /// engine's store when none.
    /// </summary>
    public static PauseOverlay Build(Engine engine, PlayerSettings? settings = null, InputBindings? bindings = null)
    {
        ArgumentNullException.ThrowIfNull(engine);
        settings ??= new PlayerSettings(engine.Settings);
        bindings ??= new InputBindings(settings.Store);
        var root = engine.CreateObject("PauseOverlay");
        var canvas = root.AddComponent<Canvas>();
        canvas.ReferenceResolution = Reference;
        canvas.SortOrder = 1000;
        // A narrow centred panel: the height decides its size, so a tall or square window does not shrink it.
        canvas.MatchWidthOrHeight = 1f;
        // The panels fit a 1280×720 screen at 150%; a squarer screen grows them only as far as the settings panel fits.
        canvas.FitSize = SettingsScreen.PanelSize;
        var overlay = root.AddComponent<PauseOverlay>();
        var bold = new UIFont { Name = "DejaVuSansBold", File = "ui/fonts/DejaVuSans-Bold.ttf" };
        var rounded = new Sprite { Name = "Rounded", File = "ui/sprites/Rounded.png", Border = new Vector4(24) };

        // The shade catches every press, so nothing of the game under it is touched while paused.
        Widget(engine, "Shade", root.Transform, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero)
            .GameObject.AddComponent<Image>().Color = Shade;

        // Resume across the top, then a row of Restart and Start screen, then one of Settings and Quit: Tab goes row by row.
        var panel = Widget(engine, "Panel", root.Transform, new(0.5f), new(0.5f), Vector2.Zero, new((2 * ButtonSize.X) + 80f, 400f));
        var panelImage = panel.GameObject.AddComponent<Image>();
        (panelImage.Color, panelImage.Sprite, panelImage.ImageType) = (PanelColor, rounded, ImageType.Sliced);
        Label(engine, "Title", panel.Transform, new(0.5f, 1f), new(0, -56), new(ButtonSize.X, 64f), "Paused", 48f, Color.White, bold);
        var column = (ButtonSize.X / 2f) + 10f;
        overlay.Resume = MakeButton(engine, "Resume", panel.Transform, new(0, 64), overlay, nameof(ResumeClick), rounded, bold, (2 * ButtonSize.X) + 20f);
        overlay.Restart = MakeButton(engine, "Restart", panel.Transform, new(-column, -16), overlay, nameof(RestartClick), rounded, bold);
        overlay.StartScreen = MakeButton(engine, "Start screen", panel.Transform, new(column, -16), overlay, nameof(StartScreenClick), rounded, bold);
        overlay.OpenSettings = MakeButton(engine, "Settings", panel.Transform, new(-column, -96), overlay, nameof(SettingsClick), rounded, bold);
        overlay.Quit = MakeButton(engine, "Quit", panel.Transform, new(column, -96), overlay, nameof(QuitClick), rounded, bold);
        overlay.hint = Label(engine, "Hint", panel.Transform, new(0.5f, 0f), new(0, 26), new((2 * ButtonSize.X) + 40f, 30f), string.Empty, 18f, HintColor, null);
        overlay.bindings = bindings;
        overlay.Panel = panel;
        overlay.Settings = SettingsScreen.Build(engine, root.Transform, overlay, settings, rounded, bold);
        overlay.Controls = ControlsPage.Build(engine, root.Transform, overlay, settings, bindings, rounded, bold);
        overlay.Show(OverlayPage.Pause);
        return overlay;
    }

    internal static RectTransform Widget(Engine engine, string name, Transform parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 position, Vector2 size)
    {
        var rect = engine.CreateObject(name, parent).AddComponent<RectTransform>();
        (rect.AnchorMin, rect.AnchorMax, rect.AnchoredPosition, rect.SizeDelta) = (anchorMin, anchorMax, position, size);
        return rect;
    }

    internal static TextLabel Label(Engine engine, string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, string text, float fontSize, Color color, UIFont? font)
    {
        var rect = Widget(engine, name, parent, anchor, anchor, position, size);
        var label = rect.GameObject.AddComponent<TextLabel>();
        (label.Text, label.FontSize, label.Color, label.Font) = (text, fontSize, color, font);
        return label;
    }

    private static Button MakeButton(Engine engine, string name, Transform parent, Vector2 position, PauseOverlay overlay, string handler, Sprite sprite, UIFont font, float? width = null)
    {
        var rect = Widget(engine, name, parent, new(0.5f), new(0.5f), position, ButtonSize with { X = width ?? ButtonSize.X });
        var image = rect.GameObject.AddComponent<Image>();
        (image.Color, image.Sprite, image.ImageType) = (ButtonColor, sprite, ImageType.Sliced);
        var button = rect.GameObject.AddComponent<Button>();
        (button.Target, button.BehaviourName, button.Handler, button.TargetGraphic, button.PressedColor) =
            (overlay.GameObject, nameof(PauseOverlay), handler, image, PressedTint);
        var label = Widget(engine, "Label", rect.Transform, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero).GameObject.AddComponent<TextLabel>();
        (label.Text, label.FontSize, label.Color, label.Font) = (name, 28f, Color.White, font);
        return button;
    }
}
