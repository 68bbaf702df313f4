namespace Skyrail.Platform.Input;

/// <summary>Keys the game reads, as flags of the keys (or pad buttons) that went down this frame.</summary>
[Flags]
public enum InputKeys
{
    None = 0,
    Weapon1 = 1,
    Weapon2 = 2,
    Weapon3 = 4,

    /// <summary>The weapon before the selected one (a gamepad's left shoulder).</summary>
    WeaponPrevious = 8,

    /// <summary>The weapon after the selected one (a gamepad's right shoulder).</summary>
    WeaponNext = 16,

    /// <summary>Presses the focused button of the topmost screen (Enter, Space, a gamepad's A).</summary>
    Submit = 32,

    /// <summary>Moves the focus to the next button in order (Tab).</summary>
    FocusNext = 64,

    /// <summary>Moves the focus to the previous button in order (Shift+Tab).</summary>
    FocusPrevious = 128,

    /// <summary>Moves the focus to the nearest button above (the up arrow, the D-pad, the left stick).</summary>
    FocusUp = 256,

    FocusDown = 512,

    FocusLeft = 1024,

    FocusRight = 2048,

    /// <summary>Goes back a screen (Esc, a gamepad's B).</summary>
    Back = 4096,

    /// <summary>Plays the level again from its start at once (the pause menu's Restart).</summary>
    Restart = 8192,

    /// <summary>Leaves the level for its start screen (the pause menu's Start screen).</summary>
    StartScreen = 16384,
}
