/*
 * Turns an action, key or pad button into fixed English display text, the argument's type choosing
 * which overload runs. The overloads are stateless and independent of each other. Each falls back
 * to the enum member's own name, so a value without an arm still yields text instead of throwing.
 */
namespace Skyrail.Platform.Input;

/// <summary>The words the controls page shows for actions, keys and pad buttons.</summary>
public static class InputNames
{
    /// <summary>
    /// The weapon arms give names that the enum members do not carry, such as "Guns" for Weapon1. A
    /// new multi-word action needs its own arm, or its identifier is shown without spaces.
    /// </summary>
    public static string Of(InputAction action) => action switch
    {
        InputAction.Fire => "Fire",
        InputAction.Weapon1 => "Guns",
        InputAction.Weapon2 => "Rockets",
        InputAction.Weapon3 => "Freeze gun",
        InputAction.WeaponPrevious => "Previous weapon",
        InputAction.WeaponNext => "Next weapon",
        InputAction.Pause => "Pause",
        InputAction.Screenshot => "Screenshot",
        InputAction.Fullscreen => "Fullscreen",
        InputAction.DesignerOverlay => "Designer overlay",
        InputAction.Restart => "Restart",
        InputAction.StartScreen => "Start screen",
        _ => action.ToString(),
    };

    /// <summary>
    /// Digits are computed as the distance from the first key of their range, so Digit0 to Digit9
    /// and Keypad0 to Keypad9 must each stay consecutive and ascending. Keypad7 is 7 past Keypad0
    /// and gives "Num 7", while Digit7 gives just "7".
    /// </summary>
    public static string Of(GameKey key) => key switch
    {
        GameKey.None => "none",
        >= GameKey.A and <= GameKey.Z => key.ToString(),
        >= GameKey.Digit0 and <= GameKey.Digit9 => ((int)key - (int)GameKey.Digit0).ToString(System.Globalization.CultureInfo.InvariantCulture),
        >= GameKey.Keypad0 and <= GameKey.Keypad9 => "Num " + ((int)key - (int)GameKey.Keypad0).ToString(System.Globalization.CultureInfo.InvariantCulture),
        GameKey.KeypadEnter => "Num Enter",
        GameKey.LeftShift => "L Shift",
        GameKey.RightShift => "R Shift",
        GameKey.LeftControl => "L Ctrl",
        GameKey.RightControl => "R Ctrl",
        GameKey.LeftAlt => "L Alt",
        GameKey.RightAlt => "R Alt",
        GameKey.PageUp => "Page Up",
        GameKey.PageDown => "Page Down",
        GameKey.Backspace => "Backspace",
        GameKey.Minus => "-",
        GameKey.Equal => "=",
        GameKey.LeftBracket => "[",
        GameKey.RightBracket => "]",
        GameKey.Backslash => "\\",
        GameKey.Semicolon => ";",
        GameKey.Apostrophe => "'",
        GameKey.Comma => ",",
        GameKey.Period => ".",
        GameKey.Slash => "/",
        GameKey.Grave => "`",
        _ => key.ToString(),
    };

    /// <summary>
    /// Arms match one exact value, so combined buttons would reach the fallback and not be joined
    /// from these short labels.
    /// </summary>
    public static string Of(GamepadButtons button) => button switch
    {
        GamepadButtons.None => "none",
        GamepadButtons.LeftShoulder => "LB",
        GamepadButtons.RightShoulder => "RB",
        GamepadButtons.LeftTrigger => "LT",
        GamepadButtons.RightTrigger => "RT",
        GamepadButtons.DPadUp => "D-pad up",
        GamepadButtons.DPadDown => "D-pad down",
        GamepadButtons.DPadLeft => "D-pad left",
        GamepadButtons.DPadRight => "D-pad right",
        GamepadButtons.LeftStickPress => "L stick",
        GamepadButtons.RightStickPress => "R stick",
        _ => button.ToString(),
    };
}
