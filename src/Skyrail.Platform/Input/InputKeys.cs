namespace Skyrail.Platform.Input;

/// <summary>Keys the game reads, as flags of the keys that went down this frame.</summary>
[Flags]
public enum InputKeys
{
    None = 0,
    Weapon1 = 1,
    Weapon2 = 2,
    Weapon3 = 4,
}
