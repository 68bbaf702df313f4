/*
 * Translates keys both ways between raylib and the game from a single table of pairs, which two
 * dictionaries index by either side. Pressed and Down turn a game key into raylib's and ask about
 * its state, while NextPressed goes the other way and turns raylib's queued presses into a game
 * key. A key without a pair becomes None or Null instead of throwing. There is no window check
 * here; RaylibInput makes sure the window is ready before it asks.
 */
using Raylib_cs;
using Skyrail.Platform.Input;

namespace Skyrail.Desktop.Window;

/// <summary>Raylib's keyboard keys as the game's <see cref="GameKey"/> codes, the one place the two meet.</summary>
internal static class RaylibKeys
{
    /// <summary>
    /// One row is enough to add a key, since both dictionaries and Count follow from this table.
    /// Neither side may repeat a key: ToDictionary throws on a duplicate, and as that happens while
    /// the static fields are set up, the whole class would become unusable.
    /// </summary>
    private static readonly (KeyboardKey Raylib, GameKey Game)[] Pairs =
    [
        (KeyboardKey.A, GameKey.A),
        (KeyboardKey.B, GameKey.B),
        (KeyboardKey.C, GameKey.C),
        (KeyboardKey.D, GameKey.D),
        (KeyboardKey.E, GameKey.E),
        (KeyboardKey.F, GameKey.F),
        (KeyboardKey.G, GameKey.G),
        (KeyboardKey.H, GameKey.H),
        (KeyboardKey.I, GameKey.I),
        (KeyboardKey.J, GameKey.J),
        (KeyboardKey.K, GameKey.K),
        (KeyboardKey.L, GameKey.L),
        (KeyboardKey.M, GameKey.M),
        (KeyboardKey.N, GameKey.N),
        (KeyboardKey.O, GameKey.O),
        (KeyboardKey.P, GameKey.P),
        (KeyboardKey.Q, GameKey.Q),
        (KeyboardKey.R, GameKey.R),
        (KeyboardKey.S, GameKey.S),
        (KeyboardKey.T, GameKey.T),
        (KeyboardKey.U, GameKey.U),
        (KeyboardKey.V, GameKey.V),
        (KeyboardKey.W, GameKey.W),
        (KeyboardKey.X, GameKey.X),
        (KeyboardKey.Y, GameKey.Y),
        (KeyboardKey.Z, GameKey.Z),
        (KeyboardKey.Zero, GameKey.Digit0),
        (KeyboardKey.One, GameKey.Digit1),
        (KeyboardKey.Two, GameKey.Digit2),
        (KeyboardKey.Three, GameKey.Digit3),
        (KeyboardKey.Four, GameKey.Digit4),
        (KeyboardKey.Five, GameKey.Digit5),
        (KeyboardKey.Six, GameKey.Digit6),
        (KeyboardKey.Seven, GameKey.Digit7),
        (KeyboardKey.Eight, GameKey.Digit8),
        (KeyboardKey.Nine, GameKey.Digit9),
        (KeyboardKey.F1, GameKey.F1),
        (KeyboardKey.F2, GameKey.F2),
        (KeyboardKey.F3, GameKey.F3),
        (KeyboardKey.F4, GameKey.F4),
        (KeyboardKey.F5, GameKey.F5),
        (KeyboardKey.F6, GameKey.F6),
        (KeyboardKey.F7, GameKey.F7),
        (KeyboardKey.F8, GameKey.F8),
        (KeyboardKey.F9, GameKey.F9),
        (KeyboardKey.F10, GameKey.F10),
        (KeyboardKey.F11, GameKey.F11),
        (KeyboardKey.F12, GameKey.F12),
        (KeyboardKey.Space, GameKey.Space),
        (KeyboardKey.Enter, GameKey.Enter),
        (KeyboardKey.Escape, GameKey.Escape),
        (KeyboardKey.Tab, GameKey.Tab),
        (KeyboardKey.Backspace, GameKey.Backspace),
        (KeyboardKey.Up, GameKey.Up),
        (KeyboardKey.Down, GameKey.Down),
        (KeyboardKey.Left, GameKey.Left),
        (KeyboardKey.Right, GameKey.Right),
        (KeyboardKey.Insert, GameKey.Insert),
        (KeyboardKey.Delete, GameKey.Delete),
        (KeyboardKey.Home, GameKey.Home),
        (KeyboardKey.End, GameKey.End),
        (KeyboardKey.PageUp, GameKey.PageUp),
        (KeyboardKey.PageDown, GameKey.PageDown),
        (KeyboardKey.LeftShift, GameKey.LeftShift),
        (KeyboardKey.RightShift, GameKey.RightShift),
        (KeyboardKey.LeftControl, GameKey.LeftControl),
        (KeyboardKey.RightControl, GameKey.RightControl),
        (KeyboardKey.LeftAlt, GameKey.LeftAlt),
        (KeyboardKey.RightAlt, GameKey.RightAlt),
        (KeyboardKey.Kp0, GameKey.Keypad0),
        (KeyboardKey.Kp1, GameKey.Keypad1),
        (KeyboardKey.Kp2, GameKey.Keypad2),
        (KeyboardKey.Kp3, GameKey.Keypad3),
        (KeyboardKey.Kp4, GameKey.Keypad4),
        (KeyboardKey.Kp5, GameKey.Keypad5),
        (KeyboardKey.Kp6, GameKey.Keypad6),
        (KeyboardKey.Kp7, GameKey.Keypad7),
        (KeyboardKey.Kp8, GameKey.Keypad8),
        (KeyboardKey.Kp9, GameKey.Keypad9),
        (KeyboardKey.KpEnter, GameKey.KeypadEnter),
        (KeyboardKey.Minus, GameKey.Minus),
        (KeyboardKey.Equal, GameKey.Equal),
        (KeyboardKey.LeftBracket, GameKey.LeftBracket),
        (KeyboardKey.RightBracket, GameKey.RightBracket),
        (KeyboardKey.Backslash, GameKey.Backslash),
        (KeyboardKey.Semicolon, GameKey.Semicolon),
        (KeyboardKey.Apostrophe, GameKey.Apostrophe),
        (KeyboardKey.Comma, GameKey.Comma),
        (KeyboardKey.Period, GameKey.Period),
        (KeyboardKey.Slash, GameKey.Slash),
        (KeyboardKey.Grave, GameKey.Grave),
    ];

    /// <summary>
    /// Static fields are initialised in the order they are written, so both dictionaries must stay
    /// below Pairs; above it they would read a null table and throw.
    /// </summary>
    private static readonly Dictionary<KeyboardKey, GameKey> ToGameKeys = Pairs.ToDictionary(p => p.Raylib, p => p.Game);
    private static readonly Dictionary<GameKey, KeyboardKey> ToRaylibKeys = Pairs.ToDictionary(p => p.Game, p => p.Raylib);

    /// <summary>Every key the game has a code for.</summary>
    public static int Count => Pairs.Length;

    /// <summary>
    /// A key with no row, such as Caps Lock, answers None, which NextPressed relies on to pass over
    /// it.
    /// </summary>
    public static GameKey ToGame(KeyboardKey key) => ToGameKeys.TryGetValue(key, out var game) ? game : GameKey.None;

    /// <summary>
    /// None has no row either, so it comes out as Null. Digit0 comes out as raylib's Zero.
    /// </summary>
    public static KeyboardKey ToRaylib(GameKey key) => ToRaylibKeys.TryGetValue(key, out var raylib) ? raylib : KeyboardKey.Null;

    /// <summary>The key went down this frame; none never does.</summary>
    public static bool Pressed(GameKey key) => key != GameKey.None && Raylib.IsKeyPressed(ToRaylib(key));

    /// <summary>
    /// True in every frame while the key stays down, where Pressed is true only in the frame it
    /// goes down. RaylibInput hands this to the bindings for the fire key, which has to know about
    /// a hold. None is answered without asking raylib.
    /// </summary>
    public static bool Down(GameKey key) => key != GameKey.None && Raylib.IsKeyDown(ToRaylib(key));

    /// <summary>The first key of ours that went down this frame (emptying raylib's queue of presses), or none.</summary>
    public static GameKey NextPressed()
    {
        var found = GameKey.None;
        // Each GetKeyPressed call takes one key off raylib's queue and gives 0, the Null key, once
        // it is empty. That is why the call stands both in the start and in the step of the loop.
        for (var key = (KeyboardKey)Raylib.GetKeyPressed(); key != KeyboardKey.Null; key = (KeyboardKey)Raylib.GetKeyPressed())
        {
            // The loop runs on after a match so that the remaining presses are thrown away and
            // cannot turn up in a later call. With Caps Lock, B and C queued, Caps Lock maps to
            // None and leaves found open, B fills it, and C is dropped.
            if (found == GameKey.None)
            {
                found = ToGame(key);
            }
        }

        return found;
    }
}
