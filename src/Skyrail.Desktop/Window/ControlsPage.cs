using System.Numerics;
using Skyrail.Platform.Input;
using Skyrail.Platform.Loop;
using Skyrail.Platform.Scene;
using Skyrail.Platform.Settings;
using Skyrail.Platform.UI;
using Color = Skyrail.Platform.Rendering.Color;

namespace Skyrail.Desktop.Window;

/// <summary>
/// The controls page of the settings screen: the drag and stick speeds, then every action with its key and its pad
/// button. Choosing a binding's button waits for the next key (Esc cancels) or pad button and binds it; a key that
/// another action had is swapped, and the line under the title says so. "Reset to defaults" puts back every
/// binding and both speeds. Every change is written to the settings store at once.
/// </summary>
internal sealed class ControlsPage : Behaviour, ISettingPage
{
    private static readonly float[] RowY = [196f, 116f, 36f, -44f, -124f, -204f];
    private const float LeftColumn = -240f;
    private const float RightColumn = 240f;
    private const string Hint = "Choose a key or a pad button, then press the new one";

    private readonly Dictionary<(InputAction, bool), Button> bindingButtons = [];
    private readonly Dictionary<(InputAction, bool), TextLabel> bindingTexts = [];
    private SettingRows? rows;
    private PauseOverlay? overlay;
    private TextLabel? status;

    public PlayerSettings? Model { get; private set; }

    public InputBindings? Bindings { get; private set; }

    public RectTransform? Panel { get; private set; }

    public Button? Back { get; private set; }

    public Button? Reset { get; private set; }

    /// <summary>The action waiting for a key (Pad false) or a pad button (Pad true), if any.</summary>
    public (InputAction Action, bool Pad)? Capture { get; private set; }

    /// <summary>The line under the title: the hint, the binding waited for, or the last change.</summary>
    public string Status => status?.Text ?? string.Empty;

    /// <summary>The button that binds the action's key (or pad button).</summary>
    public Button Binding(InputAction action, bool pad) => bindingButtons[(action, pad)];

    public Button Control(PlayerSetting setting, int steps) => rows!.Control(setting, steps);

    public string ValueText(PlayerSetting setting) => rows!.ValueText(setting);

    /// <summary>The text on a binding's button.</summary>
    public string BindingText(InputAction action, bool pad) => bindingTexts[(action, pad)].Text;

    public void BackClick() => overlay?.Show(OverlayPage.Settings);

    public void Change(PlayerSetting setting, int steps)
    {
        Model?.Change(setting, steps);
        Refresh();
    }

    public void ResetClick()
    {
        CancelCapture();
        Bindings?.ResetToDefaults();
        Model?.Set(PlayerSettings.DragSpeed, PlayerSettings.DragSpeed.Default);
        Model?.Set(PlayerSettings.StickSpeed, PlayerSettings.StickSpeed.Default);
        SetStatus("Every control is back to its default");
        Refresh();
    }

    public void BeginCapture(InputAction action, bool pad)
    {
        Refresh();
        Capture = (action, pad);
        // The button waiting says so in words, not by a colour alone.
        bindingTexts[(action, pad)].Text = "press...";
        SetStatus(pad
            ? $"Press a pad button for {InputNames.Of(action)}"
            : $"Press a key for {InputNames.Of(action)} (Esc cancels)");
    }

    public void CancelCapture()
    {
        if (Capture is not null)
        {
            Capture = null;
            SetStatus(Hint);
            Refresh();
        }
    }

    /// <summary>A key pressed while a key is waited for: binds it, swapping with the action that had it. Answers whether it was taken.</summary>
    public bool OfferKey(GameKey key)
    {
        if (Capture is not { Pad: false } capture || Bindings is null || key == GameKey.None)
        {
            return false;
        }

        if (key == GameKey.Escape)
        {
            CancelCapture();
            return true;
        }

        var old = Bindings.Key(capture.Action);
        var clash = Bindings.BindKey(capture.Action, key);
        Capture = null;
        SetStatus(clash is { } other
            ? $"{InputNames.Of(key)} was on {InputNames.Of(other)}: swapped, {InputNames.Of(other)} is now {InputNames.Of(old)}"
            : $"{InputNames.Of(capture.Action)} is now {InputNames.Of(Bindings.Key(capture.Action))}");
        Refresh();
        return true;
    }

    /// <summary>As <see cref="OfferKey"/>, for a pad button while one is waited for.</summary>
    public bool OfferPad(GamepadButtons button)
    {
        if (Capture is not { Pad: true } capture || Bindings is null || button == GamepadButtons.None)
        {
            return false;
        }

        var old = Bindings.Pad(capture.Action);
        var clash = Bindings.BindPad(capture.Action, button);
        Capture = null;
        SetStatus(clash is { } other
            ? $"{InputNames.Of(button)} was on {InputNames.Of(other)}: swapped, {InputNames.Of(other)} is now {InputNames.Of(old)}"
            : $"{InputNames.Of(capture.Action)} is now {InputNames.Of(Bindings.Pad(capture.Action))}");
        Refresh();
        return true;
    }

    public void Refresh()
    {
        if (Model is not null)
        {
            rows?.Refresh(Model);
        }

        if (Bindings is null)
        {
            return;
        }

        foreach (var ((action, pad), text) in bindingTexts)
        {
            text.Text = pad ? InputNames.Of(Bindings.Pad(action)) : InputNames.Of(Bindings.Key(action));
        }
    }

    public static ControlsPage Build(Engine engine, Transform parent, PauseOverlay overlay, PlayerSettings model, InputBindings bindings, Sprite sprite, UIFont bold)
    {
        var size = SettingsScreen.PanelSize;
        var panel = PauseOverlay.Widget(engine, "Controls", parent, new(0.5f), new(0.5f), Vector2.Zero, size);
        var image = panel.GameObject.AddComponent<Image>();
        (image.Color, image.Sprite, image.ImageType) = (PauseOverlay.PanelColor, sprite, ImageType.Sliced);
        var page = panel.GameObject.AddComponent<ControlsPage>();
        (page.overlay, page.Model, page.Bindings, page.Panel) = (overlay, model, bindings, panel);
        page.rows = new SettingRows(page, sprite, bold);
        PauseOverlay.Label(engine, "Title", panel.Transform, new(0.5f), new(0, 318f), new(size.X - 60f, 44f), "Controls", 40f, Color.White, bold);
        page.status = PauseOverlay.Label(engine, "Status", panel.Transform, new(0.5f), new(0, 276f), new(size.X - 60f, 26f), Hint, 20f, PauseOverlay.HintColor, null);
        foreach (var column in new[] { LeftColumn, RightColumn })
        {
            PauseOverlay.Label(engine, "KeyHeading", panel.Transform, new(0.5f), new(column + 45f, 246f), new(120f, 22f), "Key", 18f, PauseOverlay.HintColor, null);
            PauseOverlay.Label(engine, "PadHeading", panel.Transform, new(0.5f), new(column + 175f, 246f), new(120f, 22f), "Pad", 18f, PauseOverlay.HintColor, null);
        }

        // Left column: the two speeds, then the first four actions; right column: the other six.
        page.rows.Add(engine, panel.Transform, PlayerSettings.DragSpeed, RowY[0], LeftColumn - 230f, new Vector2(LeftColumn - 15f, LeftColumn + 235f));
        page.rows.Add(engine, panel.Transform, PlayerSettings.StickSpeed, RowY[1], LeftColumn - 230f, new Vector2(LeftColumn - 15f, LeftColumn + 235f));
        var slot = 2;
        foreach (var action in InputBindings.Actions)
        {
            var column = slot < RowY.Length ? LeftColumn : RightColumn;
            var y = RowY[slot % RowY.Length];
            slot++;
            var label = PauseOverlay.Label(engine, action.ToString(), panel.Transform, new(0.5f), new(column - 128f, y), new(205f, SettingsScreen.ControlHeight), InputNames.Of(action), 20f, Color.White, null);
            label.Alignment = TextAlignment.Left;
            page.AddBinding(engine, panel.Transform, action, pad: false, new(column + 45f, y), sprite, bold);
            page.AddBinding(engine, panel.Transform, action, pad: true, new(column + 175f, y), sprite, bold);
        }

        var buttonSize = PauseOverlay.ButtonSize with { Y = SettingsScreen.ControlHeight };
        page.Reset = SettingRows.MakeButton(engine, "Reset", panel.Transform, new(-170f, -292f), buttonSize with { X = 320f }, "Reset to defaults", sprite, bold, 24f);
        SettingRows.BindTo(page.Reset, page.GameObject, nameof(ControlsPage), nameof(ResetClick));
        page.Back = SettingRows.MakeButton(engine, "Back", panel.Transform, new(180f, -292f), buttonSize, "Back", sprite, bold);
        SettingRows.BindTo(page.Back, page.GameObject, nameof(ControlsPage), nameof(BackClick));
        model.Changed += _ => page.Refresh();
        bindings.Changed += page.Refresh;
        page.Refresh();
        return page;
    }

    private void AddBinding(Engine engine, Transform parent, InputAction action, bool pad, Vector2 at, Sprite sprite, UIFont bold)
    {
        var name = action + (pad ? "Pad" : "Key");
        var button = SettingRows.MakeButton(engine, name, parent, at, new Vector2(120f, SettingsScreen.ControlHeight), string.Empty, sprite, bold, 20f);
        var control = button.GameObject.AddComponent<BindingControl>();
        (control.Page, control.Action, control.Pad) = (this, action, pad);
        SettingRows.BindTo(button, button.GameObject, nameof(BindingControl), nameof(BindingControl.Press));
        bindingButtons[(action, pad)] = button;
        bindingTexts[(action, pad)] = button.GetComponentInChildren<TextLabel>()!;
    }

    private void SetStatus(string text)
    {
        if (status is not null)
        {
            status.Text = text;
        }
    }
}
