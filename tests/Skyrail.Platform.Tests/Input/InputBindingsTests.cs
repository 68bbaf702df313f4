/*
 * Checks how actions are bound to keys and pad buttons: looking them up, swapping when a key is
 * taken, saving them, and falling back when stored data is bad. Open builds new bindings over a
 * new settings store on the test's own temporary folder, so calling it again within a test acts as
 * a restart that sees only what was written to disk. The stores and bindings share one log, so a
 * warning count covers everything opened in that test.
 */
using Skyrail.Platform.Diagnostics;
using Skyrail.Platform.Input;
using Skyrail.Platform.Storage;
using Skyrail.Platform.Tests.Storage;

namespace Skyrail.Platform.Tests.Input;

public sealed class InputBindingsTests : IDisposable
{
    private readonly TempFolder folder = new();
    private readonly MemoryLog log = new();

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// Loading happens here, so a test that wants bad or preset data must write it to the folder
    /// before this call.
    /// </summary>
    private InputBindings Open() => new(new FileSettingsStore(folder.Path, log), log);

    /// <summary>
    /// Stands in for a keyboard on which exactly one key is down.
    /// </summary>
    private static Func<GameKey, bool> Only(GameKey key) => k => k == key;

    [Fact]
    public void A_rebound_key_picks_its_weapon_and_the_old_key_no_longer_does()
    {
        var bindings = Open();
        Assert.Equal(InputKeys.Weapon2, bindings.GameKeysPressed(Only(GameKey.Digit2)));

        // K belonged to no other action, so there is no displaced action to return.
        Assert.Null(bindings.BindKey(InputAction.Weapon2, GameKey.K));
        Assert.Equal(InputKeys.Weapon2, bindings.GameKeysPressed(Only(GameKey.K)));
        Assert.Equal(InputKeys.None, bindings.GameKeysPressed(Only(GameKey.Digit2)));
    }

    [Fact]
    public void A_rebound_fire_key_holds_fire_and_the_old_one_does_not()
    {
        var bindings = Open();
        bindings.BindKey(InputAction.Fire, GameKey.Space);
        var mapper = new GamepadMapper { Bindings = bindings };
        var idle = new InputState(false, false, false, new(300, 300), 1280, 720, InputKeys.None);

        // The fire key reaches the mapper as the third argument, already resolved through the
        // bindings. The old key goes first because the mapper remembers a hold, and a wrong one
        // would show up here.
        var old = mapper.Map(idle, GamepadState.None, bindings.IsDown(InputAction.Fire, Only(GameKey.F)));
        Assert.False(old.PointerWentDown || old.PointerHeld);
        var rebound = mapper.Map(idle, GamepadState.None, bindings.IsDown(InputAction.Fire, Only(GameKey.Space)));
        Assert.True(rebound.PointerWentDown && rebound.PointerHeld);
    }

    [Fact]
    public void A_rebound_pad_button_picks_its_weapon_and_the_old_button_no_longer_does()
    {
        var bindings = Open();
        bindings.BindPad(InputAction.Weapon1, GamepadButtons.DPadUp);
        var mapper = new GamepadMapper { Bindings = bindings };
        var idle = new InputState(false, false, false, default, 1280, 720, InputKeys.None);

        // Binding a weapon to DPadUp does not take away its fixed focus role, so one press gives
        // both flags. X, which Weapon1 has left, now gives none.
        Assert.Equal(InputKeys.Weapon1 | InputKeys.FocusUp, mapper.Map(idle, new GamepadState(true, default, 0f, GamepadButtons.DPadUp)).KeysPressed);
        Assert.Equal(InputKeys.None, mapper.Map(idle, new GamepadState(true, default, 0f, GamepadButtons.X)).KeysPressed);
    }

    public static TheoryData<InputAction, GameKey, InputAction, GameKey> KeyClashes => new()
    {
        // action, key given, the action that had it, the key that action gets (the first one's old key)
        { InputAction.Fire, GameKey.Digit2, InputAction.Weapon2, GameKey.F },
        { InputAction.Pause, GameKey.F12, InputAction.Screenshot, GameKey.P },
        { InputAction.WeaponNext, GameKey.Q, InputAction.WeaponPrevious, GameKey.E },
    };

    [Theory]
    [MemberData(nameof(KeyClashes))]
    public void A_key_another_action_had_is_swapped_and_both_are_written(InputAction action, GameKey key, InputAction had, GameKey gets)
    {
        var bindings = Open();
        // The return value names the action that lost the key. In the first row Fire held F and
        // takes Digit2, so Weapon2 is returned and receives F.
        Assert.Equal(had, bindings.BindKey(action, key));
        Assert.Equal((key, gets), (bindings.Key(action), bindings.Key(had)));

        // Both sides of the swap must reach the disk; if only the first were saved, two actions
        // would claim one key after a restart.
        var restarted = Open();
        Assert.Equal((key, gets), (restarted.Key(action), restarted.Key(had)));
        // As many distinct keys as actions means that no key is shared after the swap.
        Assert.Equal(InputBindings.Actions.Count, InputBindings.Actions.Select(restarted.Key).Distinct().Count());
    }

    [Fact]
    public void A_pad_button_another_action_had_is_swapped()
    {
        var bindings = Open();
        // The trigger is bound like a button: Fire takes B, and Weapon3 gets RightTrigger in
        // return.
        Assert.Equal(InputAction.Weapon3, bindings.BindPad(InputAction.Fire, GamepadButtons.B));
        Assert.Equal((GamepadButtons.B, GamepadButtons.RightTrigger), (bindings.Pad(InputAction.Fire), bindings.Pad(InputAction.Weapon3)));
    }

    [Fact]
    public void Bindings_survive_a_restart_and_reset_to_defaults_is_written_too()
    {
        var bindings = Open();
        bindings.BindKey(InputAction.DesignerOverlay, GameKey.F2);
        bindings.BindPad(InputAction.Screenshot, GamepadButtons.Back);
        var store = new FileSettingsStore(folder.Path, log);
        // A binding is stored as the enum's number under "bindKey" plus the action's name, so
        // renaming an action or renumbering a key would break saved files.
        Assert.Equal((int)GameKey.F2, store.GetInt("bindKeyDesignerOverlay"));

        var restarted = Open();
        Assert.Equal(GameKey.F2, restarted.Key(InputAction.DesignerOverlay));
        Assert.Equal(GamepadButtons.Back, restarted.Pad(InputAction.Screenshot));

        restarted.ResetToDefaults();
        // A third load is needed: reading from the instance that was reset would not show that the
        // defaults were written.
        var again = Open();
        Assert.All(InputBindings.Actions, a => Assert.Equal((InputBindings.DefaultKey(a), InputBindings.DefaultPad(a)), (again.Key(a), again.Pad(a))));
        Assert.Empty(log.Warnings);
    }

    [Fact]
    public void A_corrupt_store_gives_the_defaults_with_one_warning()
    {
        Open().BindKey(InputAction.Fire, GameKey.G);
        // Replaces the valid file with JSON that breaks off after a comma. Neither the G saved
        // before nor the 7 in the broken text may survive.
        File.WriteAllText(Path.Combine(folder.Path, FileSettingsStore.FileName), "{\"bindKeyFire\": 7,");

        var bindings = Open();
        Assert.All(InputBindings.Actions, a => Assert.Equal(InputBindings.DefaultKey(a), bindings.Key(a)));
        Assert.Single(log.Warnings);
    }

    /// <summary>
    /// Escape is a real key but is refused as a binding. The pad codes 3 and -1 each have more than
    /// one bit set, so neither names a single button.
    /// </summary>
    public static TheoryData<string, int> BadCodes => new()
    {
        { "bindKeyFire", 9999 },
        { "bindKeyFire", (int)GameKey.Escape },
        { "bindPadFire", 3 },
        { "bindPadFire", -1 },
    };

    [Theory]
    [MemberData(nameof(BadCodes))]
    public void A_stored_code_that_names_no_key_or_button_keeps_the_default_with_one_warning(string key, int code)
    {
        // Writing straight to the store avoids BindKey, which would not let such a code through.
        new FileSettingsStore(folder.Path, log).SetInt(key, code);
        var bindings = Open();
        Assert.Equal((GameKey.F, GamepadButtons.RightTrigger), (bindings.Key(InputAction.Fire), bindings.Pad(InputAction.Fire)));
        // The one warning has to contain the setting's name, so that a reader of the log can find
        // the bad entry.
        Assert.Contains(key, Assert.Single(log.Warnings), StringComparison.Ordinal);
    }

    [Fact]
    public void Two_actions_stored_on_one_key_leave_the_later_unbound_with_one_warning()
    {
        var store = new FileSettingsStore(folder.Path, log);
        // Only Weapon1 is stored; Weapon2 claims Digit2 through its default. The earlier action
        // keeps the key and the later one ends up with None instead of some other key.
        store.SetInt("bindKeyWeapon1", (int)GameKey.Digit2);
        var bindings = Open();
        Assert.Equal((GameKey.Digit2, GameKey.None), (bindings.Key(InputAction.Weapon1), bindings.Key(InputAction.Weapon2)));
        Assert.Single(log.Warnings);
    }

    [Fact]
    public void Escape_cannot_be_bound_and_changes_nothing()
    {
        var bindings = Open();
        // Null is also what binding a free key returns, so the result alone does not show a
        // refusal; the unchanged key and the missing file do.
        Assert.Null(bindings.BindKey(InputAction.Pause, GameKey.Escape));
        Assert.Equal(GameKey.P, bindings.Key(InputAction.Pause));
        Assert.False(File.Exists(Path.Combine(folder.Path, FileSettingsStore.FileName)));
    }

    [Fact]
    public void The_recording_keeps_the_bindings_among_the_stores_integer_settings()
    {
        Open().BindKey(InputAction.Weapon3, GameKey.V);
        // A new store reads the file again, so the entry found comes from disk and not from the
        // bindings' memory.
        var entries = new FileSettingsStore(folder.Path, log).Entries;
        Assert.Contains(new KeyValuePair<string, int>("bindKeyWeapon3", (int)GameKey.V), entries);
    }
}
