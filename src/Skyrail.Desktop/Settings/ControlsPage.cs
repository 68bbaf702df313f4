using System.Numerics;
using Skyrail.Platform.Input;
using Skyrail.Platform.Loop;
using Skyrail.Platform.Scene;
using Skyrail.Platform.Settings;
using Skyrail.Platform.UI;
using Color = Skyrail.Platform.Rendering.Color;

namespace Skyrail.Desktop.Window;

/// <summary>
/// The controls page of the settings screen, on two pages of three rows a column: the drag and stick speeds, then
/// every action with its key and its pad button. Choosing a binding's button waits for the next key (Esc cancels) or pad button and binds it; a key that
/// another action had is swapped, and the line under the title says so. "Reset to defaults" puts back every
/// binding and both speeds. Every change is written to the settings store at once.
/// </summary>
internal sealed class ControlsPage : SettingPage
{
    // Row centres from the panel's centre; each column is 390 wide: a label, then the key's and the pad's buttons.
    private static readonly float[] RowY = [70f, -10f, -90f];
    private static readonly float[] ColumnLeft = [-400f, 10f];
    private const float LabelWidth = 170f;
    private const float BindingWidth = 104f;

    // Every row's label, a speed's or an action's, at one size: the longest action name fits the label's width at it.
    private const float LabelSize = 18f;

    // The Key and Pad headings sit this far above the centre of the row under them, clear of its buttons.
    private const float HeadingAbove = 54f;
    private const string Hint = "Choose a key or a pad button, then press the new one";

    private readonly Dictionary<(InputAction, bool), Button> bindingButtons = [];
    private readonly Dictionary<(InputAction, bool), TextLabel> bindingTexts = [];
    private TextLabel? status;

    public InputBindings? Bindings { get; private set; }

    public Button? Reset { get; private set; }

    /// <summary>The page that holds the action's row.</summary>
    public int PageOf(InputAction action) => PageOfItem(action);

    /// <summary>Shows one page (wrapped round); a key waited for is no longer.</summary>
    public override void ShowPage(int page)
    {
        CancelCapture();
        base.ShowPage(page);
    }

    /// <summary>The action waiting for a key (Pad false) or a pad button (Pad true), if any.</summary>
    public (InputAction Action, bool Pad)? Capture { get; private set; }

    /// <summary>The line under the title: the hint, the binding waited for, or the last change.</summary>
    public string Status => status?.Text ?? string.Empty;

    /// <summary>The button that binds the action's key (or pad button).</summary>
    public Button Binding(InputAction action, bool pad) => bindingButtons[(action, pad)];

    /// <summary>The text on a binding's button.</summary>
    public string BindingText(InputAction action, bool pad) => bindingTexts[(action, pad)].Text;

    public void BackClick() => Overlay?.Show(OverlayPage.Settings);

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

    public override void Refresh()
    {
        base.Refresh();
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
        var page = MakePanel<ControlsPage>(engine, parent, "Controls", overlay, model, sprite, bold, 200f, 44f, 40f);
        var panel = page.Panel!;
        page.Bindings = bindings;
        page.status = PauseOverlay.Label(engine, "Status", panel.Transform, new(0.5f), new(0, 160f), new(size.X - 60f, 26f), Hint, 20f, PauseOverlay.HintColor, null);
        // Page 1: the two speeds and Fire on the left, the three weapons on the right; page 2: the other six actions.
        var rowsPerPage = RowY.Length * ColumnLeft.Length;
        var items = new List<object> { PlayerSettings.DragSpeed, PlayerSettings.StickSpeed };
        items.AddRange(InputBindings.Actions.Cast<object>());
        for (var slot = 0; slot < items.Count; slot++)
        {
            var under = page.PageFor(engine, items[slot], slot / rowsPerPage);
            var left = ColumnLeft[slot % rowsPerPage / RowY.Length];
            var y = RowY[slot % RowY.Length];
            if (items[slot] is PlayerSetting setting)
            {
                page.Rows.Add(engine, under, setting, y, left, new Vector2(left + LabelWidth + 6f, left + 390f), LabelSize);
                continue;
            }

            // A column that opens with bindings is headed Key and Pad over its buttons; one that opens with a speed
            // has its - and + there instead, so no heading stands over them.
            if (slot % RowY.Length == 0)
            {
                PauseOverlay.Label(engine, "KeyHeading", under, new(0.5f), new(left + LabelWidth + 6f + (BindingWidth / 2f), y + HeadingAbove), new(BindingWidth, 22f), "Key", 18f, PauseOverlay.HintColor, null);
                PauseOverlay.Label(engine, "PadHeading", under, new(0.5f), new(left + 390f - (BindingWidth / 2f), y + HeadingAbove), new(BindingWidth, 22f), "Pad", 18f, PauseOverlay.HintColor, null);
            }

            var action = (InputAction)items[slot];
            var label = PauseOverlay.Label(engine, action.ToString(), under, new(0.5f), new(left + (LabelWidth / 2f), y), new(LabelWidth, SettingsScreen.ControlHeight), InputNames.Of(action), LabelSize, Color.White, null);
            label.Alignment = TextAlignment.Left;
            page.AddBinding(engine, under, action, pad: false, new(left + LabelWidth + 6f + (BindingWidth / 2f), y), sprite, bold);
            page.AddBinding(engine, under, action, pad: true, new(left + 390f - (BindingWidth / 2f), y), sprite, bold);
        }

        var buttonSize = new Vector2(190f, SettingsScreen.ControlHeight);
        page.MakeTurn(engine, new(-285f, SettingsScreen.BottomY), buttonSize, nameof(ControlsPage), sprite, bold);
        page.Reset = SettingRows.MakeButton(engine, "Reset", panel.Transform, new(0f, SettingsScreen.BottomY), buttonSize with { X = 300f }, "Reset to defaults", sprite, bold, 24f);
        SettingRows.BindTo(page.Reset, page.GameObject, nameof(ControlsPage), nameof(ResetClick));
        page.Back = SettingRows.MakeButton(engine, "Back", panel.Transform, new(285f, SettingsScreen.BottomY), buttonSize, "Back", sprite, bold);
        SettingRows.BindTo(page.Back, page.GameObject, nameof(ControlsPage), nameof(BackClick));
        bindings.Changed += page.Refresh;
        page.Finish();
        return page;
    }

    private void AddBinding(Engine engine, Transform parent, InputAction action, bool pad, Vector2 at, Sprite sprite, UIFont bold)
    {
        var name = action + (pad ? "Pad" : "Key");
        var button = SettingRows.MakeButton(engine, name, parent, at, new Vector2(BindingWidth, SettingsScreen.ControlHeight), string.Empty, sprite, bold, 20f);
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
