namespace Skyrail.Platform.Input;

/// <summary>What a key or a pad button can be bound to, in the order the controls page lists them.</summary>
public enum InputAction
{
    Fire = 0,
    Weapon1 = 1,
    Weapon2 = 2,
    Weapon3 = 3,
    WeaponPrevious = 4,
    WeaponNext = 5,
    Pause = 6,
    Screenshot = 7,
    Fullscreen = 8,
    DesignerOverlay = 9,

    /// <summary>The pause menu's Restart: the level again from its start.</summary>
    Restart = 10,

    /// <summary>The pause menu's Start screen: the level's start screen again.</summary>
    StartScreen = 11,
}
