/*
 * Builds the rows of a settings page and keeps their values current on screen. Add creates a row's
 * widgets and records them in two dictionaries, one for the value text and one for the buttons,
 * which the lookups and Refresh then read. A new row shows no value until Refresh copies it from
 * the model. Each button carries a SettingControl holding the page, the setting and a step, so a
 * press goes out through that component and nothing here changes a setting. MakeButton and BindTo
 * keep no state and also serve the pages' other buttons.
 */
using System.Globalization;
using System.Numerics;
using Skyrail.Platform.Loop;
using Skyrail.Platform.Scene;
using Skyrail.Platform.Settings;
using Skyrail.Platform.UI;
using Color = Skyrail.Platform.Rendering.Color;

namespace Skyrail.Desktop.Window;

/// <summary>
/// The rows of a settings page: a label and either - and + around the value ("80%") or one wide switch saying On
/// or Off, each control <see cref="SettingsScreen.ControlHeight"/> high; the buttons move the setting through the page.
/// </summary>
internal sealed class SettingRows(ISettingPage page, Sprite sprite, UIFont bold)
{
    internal static readonly Color OnColor = new(38 / 255f, 120 / 255f, 104 / 255f);

    /// <summary>The text size of a row's label on the settings screen.</summary>
    internal const float LabelSize = 22f;

    /// <summary>
    /// Switch is null for a row with - and +; for a switch row, Value is the label inside the
    /// button itself.
    /// </summary>
    private readonly Dictionary<PlayerSetting, (TextLabel Value, Image? Switch)> rows = [];
    /// <summary>
    /// The number is the step a button stands for: -1 or 1 beside a value, 0 for a switch.
    /// </summary>
    private readonly Dictionary<(PlayerSetting, int), Button> controls = [];

    public IEnumerable<PlayerSetting> Settings => rows.Keys;

    public bool Has(PlayerSetting setting) => rows.ContainsKey(setting);

    /// <summary>
    /// Throws KeyNotFoundException for a pair that was not added, such as step 1 of a switch, which
    /// has only step 0.
    /// </summary>
    public Button Control(PlayerSetting setting, int steps) => controls[(setting, steps)];

    public string ValueText(PlayerSetting setting) => rows[setting].Value.Text;

    /// <summary>A row whose label starts at <paramref name="labelLeft"/> and whose control spans <paramref name="control"/> (x from, x to).</summary>
    public void Add(Engine engine, Transform parent, PlayerSetting setting, float y, float labelLeft, Vector2 control, float labelSize = LabelSize)
    {
        // Leaves a gap of 10 before the control: a label from -400 with a control from -190 is 200
        // wide, centred on -300.
        var labelWidth = control.X - 10f - labelLeft;
        var label = PauseOverlay.Label(engine, setting.Key, parent, new(0.5f), new(labelLeft + (labelWidth / 2f), y), new(labelWidth, SettingsScreen.ControlHeight), setting.Label, labelSize, Color.White, null);
        label.Alignment = TextAlignment.Left;
        var width = control.Y - control.X;
        if (setting.IsSwitch)
        {
            var button = AddControl(engine, parent, setting, 0, new(control.X + (width / 2f), y), new Vector2(width, SettingsScreen.ControlHeight), string.Empty);
            rows[setting] = (button.GetComponentInChildren<TextLabel>()!, button.GetComponent<Image>());
            return;
        }

        // The buttons sit inside the two ends of the span and the value takes the rest: from -190
        // to 10 they centre on -157 and -23, leaving 68 for the text.
        const float Step = 66f;
        AddControl(engine, parent, setting, -1, new(control.X + (Step / 2f), y), new Vector2(Step, SettingsScreen.ControlHeight), "-");
        AddControl(engine, parent, setting, 1, new(control.Y - (Step / 2f), y), new Vector2(Step, SettingsScreen.ControlHeight), "+");
        var value = PauseOverlay.Label(engine, setting.Key + "Value", parent, new(0.5f), new(control.X + (width / 2f), y), new(width - (2 * Step), SettingsScreen.ControlHeight), string.Empty, setting.Names is null ? 24f : 20f, Color.White, bold);
        rows[setting] = (value, null);
    }

    /// <summary>Shows every row's value as <paramref name="model"/> holds it now.</summary>
    public void Refresh(PlayerSettings model)
    {
        foreach (var (setting, row) in rows)
        {
            var value = model.Get(setting);
            if (setting.IsSwitch)
            {
                // Any value but zero counts as on.
                row.Value.Text = value != 0 ? "On" : "Off";
                row.Switch!.Color = value != 0 ? OnColor : PauseOverlay.ButtonColor;
            }
            else
            {
                // A value without a name is shown as a percentage. A name must have at least one
                // character, as its first is upper-cased.
                row.Value.Text = setting.NameOf(value) is { } name
                    ? char.ToUpperInvariant(name[0]) + name[1..]
                    : value.ToString(CultureInfo.InvariantCulture) + "%";
            }
        }
    }

    private Button AddControl(Engine engine, Transform parent, PlayerSetting setting, int steps, Vector2 at, Vector2 size, string text)
    {
        var name = steps switch { 0 => setting.Key, < 0 => setting.Key + "Down", _ => setting.Key + "Up" };
        var button = MakeButton(engine, name, parent, at, size, text, sprite, bold);
        var control = button.GameObject.AddComponent<SettingControl>();
        (control.Screen, control.Setting, control.Steps) = (page, setting, steps);
        // The target must be the object that carries the SettingControl, here the button's own.
        BindTo(button, button.GameObject, nameof(SettingControl), nameof(SettingControl.Press));
        controls[(setting, steps)] = button;
        return button;
    }

    internal static Button MakeButton(Engine engine, string name, Transform parent, Vector2 at, Vector2 size, string text, Sprite sprite, UIFont bold, float fontSize = 28f)
    {
        var rect = PauseOverlay.Widget(engine, name, parent, new(0.5f), new(0.5f), at, size);
        var image = rect.GameObject.AddComponent<Image>();
        (image.Color, image.Sprite, image.ImageType) = (PauseOverlay.ButtonColor, sprite, ImageType.Sliced);
        var button = rect.GameObject.AddComponent<Button>();
        (button.TargetGraphic, button.PressedColor) = (image, PauseOverlay.PressedTint);
        // Anchors from zero to one with no offset stretch the label over the whole button. It sits
        // on a child object, where Add looks for a switch's text.
        var label = PauseOverlay.Widget(engine, "Label", rect.Transform, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero).GameObject.AddComponent<TextLabel>();
        (label.Text, label.FontSize, label.Color, label.Font) = (text, fontSize, Color.White, bold);
        return button;
    }

    /// <summary>
    /// The handler is held as text, so callers pass nameof to keep it matching when a method is
    /// renamed.
    /// </summary>
    internal static void BindTo(Button button, GameObject target, string behaviour, string handler) =>
        (button.Target, button.BehaviourName, button.Handler) = (target, behaviour, handler);
}
