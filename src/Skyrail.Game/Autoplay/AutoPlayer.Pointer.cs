using System.Numerics;
using Skyrail.Game.Flow;
using Skyrail.Platform.Scene;
using Skyrail.Platform.Settings;
using Skyrail.Platform.UI;
using WeaponTypes = Skyrail.Game.Projectiles.Projectile.WeaponTypes;

namespace Skyrail.Game.Autoplay;

/// <summary>
/// What the automatic player does, all of it with the pointer as a finger would: taps (down and up in one frame),
/// taps on buttons found by the handler they call, and a held drag that moves the reticle, which follows the
/// pointer's movement rather than its place.
/// </summary>
public sealed partial class AutoPlayer
{
    // A press can be missed (the craft ignores the pointer while frozen); lifting the finger for a frame now and then
    // makes sure the craft is firing while the pointer is held.
    private const int PressFrames = 60;

    // The farthest the finger moves in one frame, as a share of the screen's height: a quick swipe, still seen as one.
    private const float DragPerFrame = 0.2f;

    [NonSerialized]
    private bool holding;
    [NonSerialized]
    private int framesHeld;

    private Vector2 ScreenCentre => new(Engine.Input.ScreenWidth / 2f, Engine.Input.ScreenHeight / 2f);

    private void Tap(Vector2 at) => pointer!.Tap(at);

    /// <summary>Taps the shown button that calls <paramref name="handler"/>; false when there is none to tap.</summary>
    private bool TapButton(string handler)
    {
        if (!TryFindButton(handler, out var at))
        {
            return false;
        }

        LetGo();
        Tap(at);
        return true;
    }

    /// <summary>Lifts the finger if it is down, then taps the weapon's button; false when the screen shows none.</summary>
    private bool TapWeaponButton(WeaponTypes weapon)
    {
        var handler = WeaponHandler(weapon);
        if (!TryFindButton(handler, out _))
        {
            return false;
        }

        // The finger comes up in one frame and taps in the next, so the tap is a press of its own.
        if (holding)
        {
            LetGo();
            return true;
        }

        return TapButton(handler);
    }

    /// <summary>
    /// Holds the pointer down and moves it so the reticle comes onto <paramref name="target"/>: a press where the
    /// reticle is (or on open screen when that spot is a button), then each frame the pointer moves by what is left
    /// between the reticle and the target, at most a swipe's length. The finger lifts when the move would leave the
    /// screen, and now and then anyway.
    /// </summary>
    private void DragAndHold(LevelManager manager, Vector2 target)
    {
        var input = pointer!;
        var width = Engine.Input.ScreenWidth;
        var height = Engine.Input.ScreenHeight;
        if (!holding)
        {
            var reticle = new Vector2(manager.AimPosition.X, manager.AimPosition.Y);
            var at = Engine.UI.IsOverInterface(reticle) ? ScreenCentre : reticle;
            input.Press(at);
            holding = true;
            framesHeld = 0;
            return;
        }

        if (++framesHeld >= PressFrames)
        {
            LetGo();
            return;
        }

        var aim = new Vector2(manager.AimPosition.X, manager.AimPosition.Y);
        var goal = Vector2.Clamp(target, Vector2.Zero, new Vector2(width, height));
        var move = goal - aim;
        var most = DragPerFrame * height;
        if (move.LengthSquared() > most * most)
        {
            move *= most / move.Length();
        }

        // The reticle moves the player's drag speed times the pointer's move; the finger moves that much less.
        var next = input.Position + (move * 100f / PlayerSettings.Value(Engine.Settings, PlayerSettings.DragSpeed));
        if (next.X < 0 || next.Y < 0 || next.X > width || next.Y > height)
        {
            LetGo();
            return;
        }

        input.Position = next;
    }

    /// <summary>The handler of the weapon's button, by which its button is found.</summary>
    private static string WeaponHandler(WeaponTypes weapon) => weapon switch
    {
        WeaponTypes.Rocket => "RocketButtonClick",
        WeaponTypes.Freeze => "FreezeButtonClick",
        _ => "GunButtonClick",
    };

    private void LetGo()
    {
        if (holding)
        {
            pointer!.Release();
            holding = false;
        }
    }

    /// <summary>The centre of a shown, pressable button calling <paramref name="handler"/>, where a tap reaches it.</summary>
    private bool TryFindButton(string handler, out Vector2 at)
    {
        foreach (var button in Engine.FindObjectsOfType<Button>())
        {
            if (button.Handler != handler || !button.IsActiveAndEnabled || button.GetComponent<RectTransform>() is not { } rect)
            {
                continue;
            }

            var centre = rect.ScreenRect.Center;
            if (Engine.UI.ButtonAt(centre) == button)
            {
                at = centre;
                return true;
            }
        }

        at = default;
        return false;
    }
}
