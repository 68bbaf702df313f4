namespace Skyrail.Platform.Input;

/// <summary>
/// A keyboard key by the game's own code, as stored in the settings (a key binding holds one of these numbers);
/// the window maps its toolkit's keys onto these. The numbers never change once shipped.
/// </summary>
public enum GameKey
{
    None = 0,
    A = 1, B = 2, C = 3, D = 4, E = 5, F = 6, G = 7, H = 8, I = 9, J = 10, K = 11, L = 12, M = 13,
    N = 14, O = 15, P = 16, Q = 17, R = 18, S = 19, T = 20, U = 21, V = 22, W = 23, X = 24, Y = 25, Z = 26,
    Digit0 = 30, Digit1 = 31, Digit2 = 32, Digit3 = 33, Digit4 = 34, Digit5 = 35, Digit6 = 36, Digit7 = 37, Digit8 = 38, Digit9 = 39,
    F1 = 41, F2 = 42, F3 = 43, F4 = 44, F5 = 45, F6 = 46, F7 = 47, F8 = 48, F9 = 49, F10 = 50, F11 = 51, F12 = 52,
    Space = 60,
    Enter = 61,
    Escape = 62,
    Tab = 63,
    Backspace = 64,
    Up = 70,
    Down = 71,
    Left = 72,
    Right = 73,
    Insert = 74,
    Delete = 75,
    Home = 76,
    End = 77,
    PageUp = 78,
    PageDown = 79,
    LeftShift = 80,
    RightShift = 81,
    LeftControl = 82,
    RightControl = 83,
    LeftAlt = 84,
    RightAlt = 85,
    Keypad0 = 90, Keypad1 = 91, Keypad2 = 92, Keypad3 = 93, Keypad4 = 94, Keypad5 = 95, Keypad6 = 96, Keypad7 = 97, Keypad8 = 98, Keypad9 = 99,
    KeypadEnter = 100,
    Minus = 110,
    Equal = 111,
    LeftBracket = 112,
    RightBracket = 113,
    Backslash = 114,
    Semicolon = 115,
    Apostrophe = 116,
    Comma = 117,
    Period = 118,
    Slash = 119,
    Grave = 120,
}
