using System.Numerics;

namespace Skyrail.Platform.Input;

/// <summary>
/// Folds the gamepad and the fire key into the one pointer the game reads. The fire binding (the right trigger by
/// default, or a held key or pad button) holds the pointer as the mouse button does (where the pointer is, so the
/// craft's fire gate and the buttons treat all alike); the left stick rides along as <see cref="InputState.Stick"/>;
/// the bound pad buttons become the weapon keys; A is <see cref="InputKeys.Submit"/>, B <see cref="InputKeys.Back"/>,
/// and the D-pad and the left stick (one step per push) move the focus. Edges come from the combined hold, so
/// pressing the trigger while the mouse is down (or the other way round) is one press.
/// With <see cref="ToggleFire"/>, a press starts a hold that lasts until the next press: the fire binding's presses,
/// and the pointer's taps that do not start on the interface (a press on a button stays a plain click). A pointer
/// press holds while it lasts; released as a tap (moved under <see cref="DragDistance"/>) it toggles the hold, released
/// as a drag (aiming) it leaves the hold as it was.
/// </summary>
public sealed class GamepadMapper
{
    /// <summary>The trigger holds once pulled this far and lets go below <see cref="TriggerRelease"/>.</summary>
    public const float TriggerPress = 0.5f;

    public const float TriggerRelease = 0.4f;

    /// <summary>The stick moves the focus one step once tilted this far, and again once back under <see cref="StickRearm"/>.</summary>
    public const float StickStep = 0.6f;

    public const float StickRearm = 0.3f;

    /// <summary>Pixels the pointer may move during a press that still counts as a tap; farther, it is a drag to aim.</summary>
    public const float DragDistance = 12f;

    private bool triggerHeld;
    private bool fireHeld;
    private bool combinedHeld;
    private bool suppressed;
    private bool stickArmed = true;
    private bool latched;
    private bool toggleFire;
    private bool pressing;
    private bool pressDragged;
    private bool pressOnInterface;
    private Vector2 pressAt;

    /// <summary>The keys and buttons of the actions; the defaults until set.</summary>
    public InputBindings Bindings { get; set; } = new();

    /// <summary>A press starts firing and the next press stops it. Turning it off lets go of a hold it kept.</summary>
    public bool ToggleFire
    {
        get => toggleFire;
        set
        {
            toggleFire = value;
            latched = false;
            pressing = false;
        }
    }

    /// <summary>Whether a screen point is on the interface, for the toggle's pointer presses; none: never.</summary>
    public Func<Vector2, bool>? OverInterface { get; set; }

    /// <summary>Whether the toggle holds fire now.</summary>
    public bool Latched => latched;

    /// <summary>Hides a fire hold already on until it is let go, as after the click that closed the pause overlay.</summary>
    public void SuppressUntilReleased() => suppressed = fireHeld;

    /// <param name="pointer">The mouse, touch or script, with its keys.</param>
    /// <param name="pad">The first pad this frame.</param>
    /// <param name="fireKeyHeld">The fire action's key is down.</param>
    public InputState Map(InputState pointer, GamepadState pad, bool fireKeyHeld = false)
    {
        var fireButton = Bindings.Pad(InputAction.Fire);
        var trigger = pad.Connected ? pad.RightTrigger : 0f;
        triggerHeld = triggerHeld ? trigger >= TriggerRelease : trigger >= TriggerPress;
        var padFire = fireButton == GamepadButtons.RightTrigger
            ? triggerHeld
            : pad.Connected && fireButton != GamepadButtons.None && (pad.Held & fireButton) != 0;
        var wasFire = fireHeld;
        fireHeld = padFire || fireKeyHeld;
        if (suppressed && !fireHeld)
        {
            suppressed = false;
        }

        var fireCounts = fireHeld && !suppressed;
        bool nowHeld;
        bool wentDown;
        if (toggleFire)
        {
            if (fireCounts && !wasFire)
            {
                latched = !latched;
            }

            if (pointer.PointerWentDown)
            {
                // A press on a button while not firing is a plain click, and never toggles.
                (pressing, pressAt, pressDragged) = (true, pointer.PointerPosition, false);
                pressOnInterface = !latched && (OverInterface?.Invoke(pointer.PointerPosition) ?? false);
            }

            if (pressing && Vector2.DistanceSquared(pointer.PointerPosition, pressAt) > DragDistance * DragDistance)
            {
                pressDragged = true;
            }

            // A press holds while it lasts; let go, a tap toggles the hold and a drag (aiming) leaves it as it was.
            var plainTap = false;
            if (pressing && !pointer.PointerHeld)
            {
                pressing = false;
                if (!pressDragged && !pressOnInterface)
                {
                    latched = !latched;
                }
                else
                {
                    plainTap = pointer.PointerWentDown;
                }
            }

            nowHeld = latched || (pressing && pointer.PointerHeld);
            wentDown = !combinedHeld && (nowHeld || plainTap);
        }
        else
        {
            nowHeld = pointer.PointerHeld || fireCounts;
            wentDown = !combinedHeld && (pointer.PointerWentDown || fireCounts);
        }

        var wentUp = (combinedHeld || wentDown) && !nowHeld;
        combinedHeld = nowHeld;
        var stick = pad.Connected && float.IsFinite(pad.LeftStick.X) && float.IsFinite(pad.LeftStick.Y) ? pad.LeftStick : default;
        return pointer with
        {
            PointerWentDown = wentDown,
            PointerWentUp = wentUp,
            PointerHeld = nowHeld,
            Stick = stick,
            KeysPressed = pointer.KeysPressed | (pad.Connected ? Keys(pad.Pressed) | StickFocus(stick) : InputKeys.None),
        };
    }

    private InputKeys Keys(GamepadButtons buttons)
    {
        var keys = Bindings.GameKeysOf(buttons);
        keys |= (buttons & GamepadButtons.A) != 0 ? InputKeys.Submit : InputKeys.None;
        keys |= (buttons & GamepadButtons.B) != 0 ? InputKeys.Back : InputKeys.None;
        keys |= (buttons & GamepadButtons.DPadUp) != 0 ? InputKeys.FocusUp : InputKeys.None;
        keys |= (buttons & GamepadButtons.DPadDown) != 0 ? InputKeys.FocusDown : InputKeys.None;
        keys |= (buttons & GamepadButtons.DPadLeft) != 0 ? InputKeys.FocusLeft : InputKeys.None;
        keys |= (buttons & GamepadButtons.DPadRight) != 0 ? InputKeys.FocusRight : InputKeys.None;
        return keys;
    }

    private InputKeys StickFocus(Vector2 stick)
    {
        var tilt = stick.Length();
        if (!stickArmed)
        {
            stickArmed = tilt < StickRearm;
            return InputKeys.None;
        }

        if (tilt < StickStep)
        {
            return InputKeys.None;
        }

        stickArmed = false;
        return MathF.Abs(stick.X) > MathF.Abs(stick.Y)
            ? (stick.X > 0 ? InputKeys.FocusRight : InputKeys.FocusLeft)
            : (stick.Y > 0 ? InputKeys.FocusUp : InputKeys.FocusDown);
    }
}
