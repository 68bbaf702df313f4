namespace Skyrail.Platform.Input;

/// <summary>Keys the game reads, as flags of the keys that went down this frame.</summary>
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

    /// <summary>Presses the focused button of the topmost screen (a gamepad's A).</summary>
    Submit = 32,
}
