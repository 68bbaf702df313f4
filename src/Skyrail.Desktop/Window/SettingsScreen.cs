using System.Globalization;
using System.Numerics;
using Skyrail.Platform.Loop;
using Skyrail.Platform.Scene;
using Skyrail.Platform.Settings;
using Skyrail.Platform.UI;
using Color = Skyrail.Platform.Rendering.Color;

namespace Skyrail.Desktop.Window;

/// <summary>
/// The settings screen of the pause overlay: the three volumes on the left, each with - and + buttons around its
/// percentage, and the four switches on the right (fullscreen, camera shake, pause on focus loss, frame rate), each
/// one wide button saying On or Off; Back below. Every button is finger-sized and clicks through the overlay's
/// pointer as every button does; each change is written to the settings store at once, and the window applies it.
/// </summary>
internal sealed class SettingsScreen : Behaviour
{
    /// <summary>Panel size in reference pixels: it fits a 4:3 screen's width.</summary>
    public static readonly Vector2 PanelSize = new(960f, 600f);

    /// <summary>Every control is this high in reference pixels: a tenth of the screen's height.</summary>
    public const float ControlHeight = 72f;

    private static readonly Color OnColor = new(38 / 255f, 120 / 255f, 104 / 255f);
    private static readonly float[] RowY = [150f, 66f, -18f, -102f];
    private const float LeftColumn = -245f;
    private const float RightColumn = 235f;

    private readonly Dictionary<PlayerSetting, Row> rows = [];
    private readonly Dictionary<(PlayerSetting, int), Button> controls = [];
    private PauseOverlay? overlay;

    public PlayerSettings? Model { get; private set; }

    public Button? Back { get; private set; }

    public RectTransform? Panel { get; private set; }

    /// <summary>The button that moves <paramref name="setting"/> by <paramref name="steps"/> (0: the switch).</summary>
    public Button Control(PlayerSetting setting, int steps = 0) => controls[(setting, steps)];

    /// <summary>The text shown as the setting's value: "80%", "On" or "Off".</summary>
    public string ValueText(PlayerSetting setting) => rows[setting].Value.Text;

    public void BackClick() => overlay?.ShowSettings(false);

    /// <summary>Moves the setting through the model, which writes it; the screen shows what the store holds.</summary>
    public void Change(PlayerSetting setting, int steps)
    {
        Model?.Change(setting, steps);
        Refresh();
    }

    /// <summary>Shows every setting's value as the store holds it now.</summary>
    public void Refresh()
    {
        if (Model is null)
        {
            return;
        }

        foreach (var (setting, row) in rows)
        {
            var value = Model.Get(setting);
            if (setting.IsSwitch)
            {
                row.Value.Text = value != 0 ? "On" : "Off";
                row.Switch!.Color = value != 0 ? OnColor : PauseOverlay.ButtonColor;
            }
            else
            {
                row.Value.Text = value.ToString(CultureInfo.InvariantCulture) + "%";
            }
        }
    }

    public static SettingsScreen Build(Engine engine, Transform parent, PauseOverlay overlay, PlayerSettings model, Sprite sprite, UIFont bold)
    {
        var panel = PauseOverlay.Widget(engine, "Settings", parent, new(0.5f), new(0.5f), Vector2.Zero, PanelSize);
        var image = panel.GameObject.AddComponent<Image>();
        (image.Color, image.Sprite, image.ImageType) = (PauseOverlay.PanelColor, sprite, ImageType.Sliced);
        var screen = panel.GameObject.AddComponent<SettingsScreen>();
        (screen.overlay, screen.Model, screen.Panel) = (overlay, model, panel);
        PauseOverlay.Label(engine, "Title", panel.Transform, new(0.5f, 1f), new(0, -48), new(PanelSize.X - 60f, 56f), "Settings", 44f, Color.White, bold);

        var left = 0;
        var right = 0;
        foreach (var setting in PlayerSettings.All)
        {
            var column = setting.IsSwitch ? RightColumn : LeftColumn;
            var y = RowY[setting.IsSwitch ? right++ : left++];
            screen.AddRow(engine, panel.Transform, setting, new Vector2(column, y), sprite, bold);
        }

        screen.Back = MakeButton(engine, "Back", panel.Transform, new(0, -240), PauseOverlay.ButtonSize with { Y = ControlHeight }, "Back", sprite, bold);
        BindTo(screen.Back, screen.GameObject, nameof(SettingsScreen), nameof(BackClick));
        model.Changed += _ => screen.Refresh();
        screen.Refresh();
        return screen;
    }

    private void AddRow(Engine engine, Transform parent, PlayerSetting setting, Vector2 at, Sprite sprite, UIFont bold)
    {
        var label = PauseOverlay.Label(engine, setting.Key, parent, new(0.5f), at + new Vector2(-100f, 0), new(240f, ControlHeight), setting.Label, 22f, Color.White, null);
        label.Alignment = TextAlignment.Left;
        var control = at + new Vector2(125f, 0);
        if (setting.IsSwitch)
        {
            var button = AddControl(engine, parent, setting, 0, control, new Vector2(200f, ControlHeight), string.Empty, sprite, bold);
            var text = button.GetComponentInChildren<TextLabel>()!;
            rows[setting] = new Row(text, button.GetComponent<Image>());
            return;
        }

        AddControl(engine, parent, setting, -1, control - new Vector2(71f, 0), new Vector2(66f, ControlHeight), "-", sprite, bold);
        AddControl(engine, parent, setting, 1, control + new Vector2(71f, 0), new Vector2(66f, ControlHeight), "+", sprite, bold);
        var value = PauseOverlay.Label(engine, setting.Key + "Value", parent, new(0.5f), control, new(76f, ControlHeight), string.Empty, 24f, Color.White, bold);
        rows[setting] = new Row(value, null);
    }

    private Button AddControl(Engine engine, Transform parent, PlayerSetting setting, int steps, Vector2 at, Vector2 size, string text, Sprite sprite, UIFont bold)
    {
        var name = steps switch { 0 => setting.Key, < 0 => setting.Key + "Down", _ => setting.Key + "Up" };
        var button = MakeButton(engine, name, parent, at, size, text, sprite, bold);
        var control = button.GameObject.AddComponent<SettingControl>();
        (control.Screen, control.Setting, control.Steps) = (this, setting, steps);
        BindTo(button, button.GameObject, nameof(SettingControl), nameof(SettingControl.Press));
        controls[(setting, steps)] = button;
        return button;
    }

    private static Button MakeButton(Engine engine, string name, Transform parent, Vector2 at, Vector2 size, string text, Sprite sprite, UIFont bold)
    {
        var rect = PauseOverlay.Widget(engine, name, parent, new(0.5f), new(0.5f), at, size);
        var image = rect.GameObject.AddComponent<Image>();
        (image.Color, image.Sprite, image.ImageType) = (PauseOverlay.ButtonColor, sprite, ImageType.Sliced);
        var button = rect.GameObject.AddComponent<Button>();
        (button.TargetGraphic, button.PressedColor) = (image, PauseOverlay.PressedTint);
        var label = PauseOverlay.Widget(engine, "Label", rect.Transform, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero).GameObject.AddComponent<TextLabel>();
        (label.Text, label.FontSize, label.Color, label.Font) = (text, 28f, Color.White, bold);
        return button;
    }

    private static void BindTo(Button button, GameObject target, string behaviour, string handler) =>
        (button.Target, button.BehaviourName, button.Handler) = (target, behaviour, handler);

    private readonly record struct Row(TextLabel Value, Image? Switch);
}
