namespace Skyrail.Platform.Input;

/// <summary>
/// Folds the gamepad into the one pointer the game reads: the right trigger holds the pointer as the mouse button
/// does (where the pointer is, so the craft's fire gate and the buttons treat both alike), the left stick rides
/// along as <see cref="InputState.Stick"/>, and the buttons become keys: X, Y and B the three weapons, the shoulders
/// the previous and next weapon, A <see cref="InputKeys.Submit"/>. Edges come from the combined hold, so pressing
/// the trigger while the mouse is down (or the other way round) is one press.
/// </summary>
public sealed class GamepadMapper
{
    /// <summary>The trigger holds once pulled this far and lets go below <see cref="TriggerRelease"/>.</summary>
    public const float TriggerPress = 0.5f;

    public const float TriggerRelease = 0.4f;

    private bool triggerHeld;
    private bool combinedHeld;
    private bool suppressed;

    /// <summary>Hides a trigger already pulled until it is let go, as after the click that closed the pause overlay.</summary>
    public void SuppressUntilReleased() => suppressed = triggerHeld;

    public InputState Map(InputState pointer, GamepadState pad)
    {
        var trigger = pad.Connected ? pad.RightTrigger : 0f;
        triggerHeld = triggerHeld ? trigger >= TriggerRelease : trigger >= TriggerPress;
        if (suppressed && !triggerHeld)
        {
            suppressed = false;
        }

        var triggerCounts = triggerHeld && !suppressed;
        var nowHeld = pointer.PointerHeld || triggerCounts;
        var wentDown = !combinedHeld && (pointer.PointerWentDown || triggerCounts);
        var wentUp = (combinedHeld || wentDown) && !nowHeld;
        combinedHeld = nowHeld;
        var stick = pad.Connected && float.IsFinite(pad.LeftStick.X) && float.IsFinite(pad.LeftStick.Y) ? pad.LeftStick : default;
        return pointer with
        {
            PointerWentDown = wentDown,
            PointerWentUp = wentUp,
            PointerHeld = nowHeld,
            Stick = stick,
            KeysPressed = pointer.KeysPressed | (pad.Connected ? Keys(pad.Pressed) : InputKeys.None),
        };
    }

    private static InputKeys Keys(GamepadButtons buttons)
    {
        var keys = InputKeys.None;
        keys |= (buttons & GamepadButtons.X) != 0 ? InputKeys.Weapon1 : InputKeys.None;
        keys |= (buttons & GamepadButtons.Y) != 0 ? InputKeys.Weapon2 : InputKeys.None;
        keys |= (buttons & GamepadButtons.B) != 0 ? InputKeys.Weapon3 : InputKeys.None;
        keys |= (buttons & GamepadButtons.LeftShoulder) != 0 ? InputKeys.WeaponPrevious : InputKeys.None;
        keys |= (buttons & GamepadButtons.RightShoulder) != 0 ? InputKeys.WeaponNext : InputKeys.None;
        keys |= (buttons & GamepadButtons.A) != 0 ? InputKeys.Submit : InputKeys.None;
        return keys;
    }
}
