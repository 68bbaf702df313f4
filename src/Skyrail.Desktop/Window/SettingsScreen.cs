using System.Numerics;
using Skyrail.Platform.Loop;
using Skyrail.Platform.Scene;
using Skyrail.Platform.Settings;
using Skyrail.Platform.UI;
using Color = Skyrail.Platform.Rendering.Color;

namespace Skyrail.Desktop.Window;

/// <summary>
/// The settings screen of the pause overlay: the volumes, the interface scale and the game speed on the left, each
/// with - and + buttons around its percentage, and the switches on the right (fullscreen, camera shake, pause on
/// focus loss, frame rate, toggle fire), each one wide button saying On or Off; Controls and Back below. Every
/// button is finger-sized, clicks through the overlay's pointer as every button does and is reached by the focus
/// keys; each change is written to the settings store at once, and the window applies it.
/// </summary>
internal sealed class SettingsScreen : Behaviour, ISettingPage
{
    /// <summary>Panel size in reference pixels: it fits a 4:3 screen's width and a 720-pixel height.</summary>
    public static readonly Vector2 PanelSize = new(960f, 700f);

    /// <summary>Every control is this high in reference pixels: a tenth of the screen's height.</summary>
    public const float ControlHeight = 72f;

    /// <summary>The settings this page shows, left column then right column.</summary>
    public static readonly IReadOnlyList<PlayerSetting> Shown =
    [
        PlayerSettings.EffectsVolume, PlayerSettings.InterfaceVolume, PlayerSettings.MusicVolume, PlayerSettings.InterfaceScale,
        PlayerSettings.GameSpeed, PlayerSettings.Fullscreen, PlayerSettings.CameraShake, PlayerSettings.PauseOnFocusLoss,
        PlayerSettings.ShowFrameRate, PlayerSettings.ToggleFire,
    ];

    private static readonly float[] RowY = [200f, 116f, 32f, -52f, -136f];
    private const float LeftColumn = -245f;
    private const float RightColumn = 235f;

    private SettingRows? rows;
    private PauseOverlay? overlay;

    public PlayerSettings? Model { get; private set; }

    public Button? Back { get; private set; }

    /// <summary>Opens the controls page.</summary>
    public Button? OpenControls { get; private set; }

    public RectTransform? Panel { get; private set; }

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
        PauseOverlay.Label(engine, "Title", panel.Transform, new(0.5f, 1f), new(0, -48), new(PanelSize.X - 60f, 56f), "Settings", 44f, Color.White, bold);

        var left = 0;
        var right = 0;
        foreach (var setting in Shown)
        {
            var column = setting.IsSwitch ? RightColumn : LeftColumn;
            var y = RowY[setting.IsSwitch ? right++ : left++];
            screen.rows.Add(engine, panel.Transform, setting, y, column - 220f, new Vector2(column + 22f, column + 228f));
        }

        var size = PauseOverlay.ButtonSize with { Y = ControlHeight };
        screen.OpenControls = SettingRows.MakeButton(engine, "Controls", panel.Transform, new(-160f, -260f), size, "Controls", sprite, bold);
        SettingRows.BindTo(screen.OpenControls, screen.GameObject, nameof(SettingsScreen), nameof(ControlsClick));
        screen.Back = SettingRows.MakeButton(engine, "Back", panel.Transform, new(160f, -260f), size, "Back", sprite, bold);
        SettingRows.BindTo(screen.Back, screen.GameObject, nameof(SettingsScreen), nameof(BackClick));
        model.Changed += _ => screen.Refresh();
        screen.Refresh();
        return screen;
    }
}
