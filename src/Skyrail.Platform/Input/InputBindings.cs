using Skyrail.Platform.Diagnostics;
using Skyrail.Platform.Storage;

namespace Skyrail.Platform.Input;

/// <summary>
/// Which key and which pad button do each <see cref="InputAction"/>: each kept as an integer setting of its own
/// ("bindKeyFire" holding a <see cref="GameKey"/> code, "bindPadFire" a single <see cref="GamepadButtons"/> flag),
/// written at once on every change, read when built. A key or button is bound to one action at most: binding it to
/// a second one swaps, the first action taking the second's old key. A stored code that names no key or button is
/// not used: that action keeps its default and one warning says so.
/// </summary>
public sealed class InputBindings
{
    public const string KeyPrefix = "bindKey";

    public const string PadPrefix = "bindPad";

    /// <summary>Every action, in the order the controls page lists them.</summary>
    public static readonly IReadOnlyList<InputAction> Actions = Enum.GetValues<InputAction>();

    private static readonly string[] KeyNames = Actions.Select(a => KeyPrefix + a).ToArray();
    private static readonly string[] PadNames = Actions.Select(a => PadPrefix + a).ToArray();

    private readonly GameKey[] keys = new GameKey[Actions.Count];
    private readonly GamepadButtons[] pads = new GamepadButtons[Actions.Count];
    private readonly ISettingsStore? store;
    private readonly ILog? log;

    /// <summary>The defaults, kept nowhere.</summary>
    public InputBindings()
    {
        ResetInMemory();
    }

    /// <summary>Reads every binding from <paramref name="store"/>, where changes are written.</summary>
    public InputBindings(ISettingsStore store, ILog? log = null)
    {
        ArgumentNullException.ThrowIfNull(store);
        this.store = store;
        this.log = log;
        ResetInMemory();
        Load();
    }

    /// <summary>Raised after a binding changed (and was written).</summary>
    public event Action? Changed;

    public static GameKey DefaultKey(InputAction action) => action switch
    {
        InputAction.Fire => GameKey.F,
        InputAction.Weapon1 => GameKey.Digit1,
        InputAction.Weapon2 => GameKey.Digit2,
        InputAction.Weapon3 => GameKey.Digit3,
        InputAction.WeaponPrevious => GameKey.Q,
        InputAction.WeaponNext => GameKey.E,
        InputAction.Pause => GameKey.P,
        InputAction.Screenshot => GameKey.F12,
        InputAction.Fullscreen => GameKey.F11,
        InputAction.DesignerOverlay => GameKey.F1,
        InputAction.Restart => GameKey.R,
        InputAction.StartScreen => GameKey.Home,
        _ => GameKey.None,
    };

    public static GamepadButtons DefaultPad(InputAction action) => action switch
    {
        InputAction.Fire => GamepadButtons.RightTrigger,
        InputAction.Weapon1 => GamepadButtons.X,
        InputAction.Weapon2 => GamepadButtons.Y,
        InputAction.Weapon3 => GamepadButtons.B,
        InputAction.WeaponPrevious => GamepadButtons.LeftShoulder,
        InputAction.WeaponNext => GamepadButtons.RightShoulder,
        InputAction.Pause => GamepadButtons.Start,
        InputAction.Restart => GamepadButtons.Back,
        _ => GamepadButtons.None,
    };

    /// <summary>The settings key holding the action's key code.</summary>
    public static string KeySetting(InputAction action) => KeyNames[(int)action];

    public static string PadSetting(InputAction action) => PadNames[(int)action];

    public GameKey Key(InputAction action) => keys[(int)action];

    public GamepadButtons Pad(InputAction action) => pads[(int)action];

    /// <summary>Whether <paramref name="key"/> can be bound: a key of ours, and not Esc (which always goes back).</summary>
    public static bool CanBind(GameKey key) => key != GameKey.Escape && Enum.IsDefined(key);

    /// <summary>A single pad button (or none).</summary>
    public static bool CanBind(GamepadButtons button) =>
        button == GamepadButtons.None || (Enum.IsDefined(button) && ((int)button & ((int)button - 1)) == 0);

    /// <summary>
    /// Binds <paramref name="key"/> to <paramref name="action"/>; the action that had it takes this action's old key.
    /// Answers that other action (the clash), or none. A key that cannot be bound changes nothing.
    /// </summary>
    public InputAction? BindKey(InputAction action, GameKey key)
    {
        if (!CanBind(key) || keys[(int)action] == key)
        {
            return null;
        }

        var clash = key == GameKey.None ? -1 : Array.IndexOf(keys, key);
        var old = keys[(int)action];
        keys[(int)action] = key;
        if (clash >= 0)
        {
            keys[clash] = old;
        }

        Write(clash >= 0 ? [KeyNames[(int)action], KeyNames[clash]] : [KeyNames[(int)action]]);
        return clash >= 0 ? (InputAction)clash : null;
    }

    /// <summary>As <see cref="BindKey"/>, for a pad button.</summary>
    public InputAction? BindPad(InputAction action, GamepadButtons button)
    {
        if (!CanBind(button) || pads[(int)action] == button)
        {
            return null;
        }

        var clash = button == GamepadButtons.None ? -1 : Array.IndexOf(pads, button);
        var old = pads[(int)action];
        pads[(int)action] = button;
        if (clash >= 0)
        {
            pads[clash] = old;
        }

        Write(clash >= 0 ? [PadNames[(int)action], PadNames[clash]] : [PadNames[(int)action]]);
        return clash >= 0 ? (InputAction)clash : null;
    }

    /// <summary>Every action back to its default key and button, written at once.</summary>
    public void ResetToDefaults()
    {
        ResetInMemory();
        Write([.. KeyNames, .. PadNames]);
    }

    /// <summary>The first action whose key is <paramref name="key"/>, or none.</summary>
    public InputAction? ActionOf(GameKey key)
    {
        var at = key == GameKey.None ? -1 : Array.IndexOf(keys, key);
        return at >= 0 ? (InputAction)at : null;
    }

    /// <summary>The action-bound keys among <paramref name="pressed"/> pad buttons, as the game's key flags.</summary>
    public InputKeys GameKeysOf(GamepadButtons pressed)
    {
        var result = InputKeys.None;
        for (var i = (int)InputAction.Weapon1; i <= (int)InputAction.WeaponNext; i++)
        {
            if (pads[i] != GamepadButtons.None && (pressed & pads[i]) != 0)
            {
                result |= GameKeyOf((InputAction)i);
            }
        }

        return result;
    }

    /// <summary>The weapon keys whose bound key <paramref name="pressed"/> says went down, as the game's key flags.</summary>
    public InputKeys GameKeysPressed(Func<GameKey, bool> pressed)
    {
        ArgumentNullException.ThrowIfNull(pressed);
        var result = InputKeys.None;
        for (var i = (int)InputAction.Weapon1; i <= (int)InputAction.WeaponNext; i++)
        {
            if (keys[i] != GameKey.None && pressed(keys[i]))
            {
                result |= GameKeyOf((InputAction)i);
            }
        }

        return result;
    }

    /// <summary>Whether the action's key is down by <paramref name="down"/>; an unbound action's never is.</summary>
    public bool IsDown(InputAction action, Func<GameKey, bool> down)
    {
        ArgumentNullException.ThrowIfNull(down);
        return keys[(int)action] != GameKey.None && down(keys[(int)action]);
    }

    /// <summary>The game's key flag for a weapon action; none for the others.</summary>
    public static InputKeys GameKeyOf(InputAction action) => action switch
    {
        InputAction.Weapon1 => InputKeys.Weapon1,
        InputAction.Weapon2 => InputKeys.Weapon2,
        InputAction.Weapon3 => InputKeys.Weapon3,
        InputAction.WeaponPrevious => InputKeys.WeaponPrevious,
        InputAction.WeaponNext => InputKeys.WeaponNext,
        _ => InputKeys.None,
    };

    private void ResetInMemory()
    {
        foreach (var action in Actions)
        {
            keys[(int)action] = DefaultKey(action);
            pads[(int)action] = DefaultPad(action);
        }
    }

    private void Load()
    {
        foreach (var action in Actions)
        {
            var i = (int)action;
            if (store!.HasKey(KeyNames[i]))
            {
                var code = store.GetInt(KeyNames[i]);
                if (CanBind((GameKey)code))
                {
                    keys[i] = (GameKey)code;
                }
                else
                {
                    log?.Warning($"setting \"{KeyNames[i]}\" holds {code}, which is no key that can be bound; {DefaultKey(action)} is used");
                }
            }

            if (store.HasKey(PadNames[i]))
            {
                var code = store.GetInt(PadNames[i]);
                if (CanBind((GamepadButtons)code))
                {
                    pads[i] = (GamepadButtons)code;
                }
                else
                {
                    log?.Warning($"setting \"{PadNames[i]}\" holds {code}, which is no pad button; {DefaultPad(action)} is used");
                }
            }
        }

        // Two actions stored on one key (a hand-edited file): the later ones go back to their defaults, or to none.
        for (var i = 0; i < keys.Length; i++)
        {
            for (var j = 0; j < i; j++)
            {
                if (keys[i] != GameKey.None && keys[i] == keys[j])
                {
                    log?.Warning($"setting \"{KeyNames[i]}\" holds the key of \"{KeyNames[j]}\"; it is left unbound");
                    keys[i] = GameKey.None;
                }

                if (pads[i] != GamepadButtons.None && pads[i] == pads[j])
                {
                    log?.Warning($"setting \"{PadNames[i]}\" holds the button of \"{PadNames[j]}\"; it is left unbound");
                    pads[i] = GamepadButtons.None;
                }
            }
        }
    }

    private void Write(string[] names)
    {
        if (store is not null)
        {
            try
            {
                foreach (var name in names)
                {
                    var at = Array.IndexOf(KeyNames, name);
                    store.SetInt(name, at >= 0 ? (int)keys[at] : (int)pads[Array.IndexOf(PadNames, name)]);
                }
            }
            catch (IOException e)
            {
                // What the store holds stays what is used.
                log?.Warning($"key bindings were not changed: {e.Message}");
                ResetInMemory();
                Load();
                Changed?.Invoke();
                return;
            }
        }

        Changed?.Invoke();
    }
}
