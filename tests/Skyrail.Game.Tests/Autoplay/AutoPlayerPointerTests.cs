/*
 * Lets the automatic player run a level and checks each change in the game against the pointer
 * input of the same frame. Grouped builds the level, with or without the interface whose buttons
 * the player taps. One test follows the start and the weapon changes frame by frame; the other
 * removes the interface and expects nothing to start.
 */
using System.Numerics;
using Skyrail.Game.Autoplay;
using Skyrail.Game.Flow;
using Skyrail.Game.Tests.Support;
using Skyrail.Platform.Scene;
using Skyrail.Platform.UI;
using WeaponTypes = Skyrail.Game.Projectiles.Projectile.WeaponTypes;

namespace Skyrail.Game.Tests.Autoplay;

/// <summary>The automatic player acts through the pointer alone: what changes in the game follows its taps and drags.</summary>
[Collection(GameStatics.Name)]
public sealed class AutoPlayerPointerTests
{
    /// <summary>
    /// Two units stand 4 apart, close enough for the automatic player to choose the rocket. The
    /// caller owns the returned rig and must dispose it.
    /// </summary>
    private static FiringRig Grouped(bool withInterface)
    {
        var rig = new FiringRig(0, 0);
        rig.AddPiece(rig.ModTemplate, new Vector3(0, 1, 0));
        var other = rig.AddUnit(FiringRig.UnitAt + new Vector3(4, 0, 0));
        rig.AddPiece(other, new Vector3(0, 1, 0));
        Armory.Arm(rig.Rig);
        if (withInterface)
        {
            HudRig.AddTo(rig.Rig);
        }

        return rig;
    }

    /// <summary>
    /// The centre of the button on the screen, found by its handler's name; Single throws unless
    /// exactly one button has it.
    /// </summary>
    private static Vector2 ButtonOf(FiringRig rig, string handler) =>
        rig.Rig.Engine.FindObjectsOfType<Button>().Single(b => b.Handler == handler).GetComponent<RectTransform>()!.ScreenRect.Center;

    [Fact]
    public void The_level_starts_on_its_tap_and_each_weapon_change_comes_from_a_tap_on_that_weapons_button()
    {
        using var rig = Grouped(withInterface: true);
        AutoPlayer.Create(rig.Rig.Engine, autoplay: true, levelLimit: null);
        rig.Rig.Launch(new[] { rig.Layout });
        var engine = rig.Rig.Engine;
        var manager = rig.Rig.Manager;
        var handlers = new Dictionary<WeaponTypes, string>
        {
            [WeaponTypes.Gun] = "GunButtonClick",
            [WeaponTypes.Rocket] = "RocketButtonClick",
            [WeaponTypes.Freeze] = "FreezeButtonClick",
        };

        var started = false;
        var weapon = manager.CurrentWeapon;
        var changes = new List<WeaponTypes>();
        for (var i = 0; i < 400; i++)
        {
            // Input and game state are read after each single step, because the pointer's down and
            // up flags belong to that frame.
            rig.Step();
            var input = engine.Input;
            if (!started && !manager.GamePause)
            {
                started = true;
                Assert.True(input.PointerWentDown, "the level started in a frame without a tap");
            }

            if (manager.CurrentWeapon != weapon)
            {
                weapon = manager.CurrentWeapon;
                changes.Add(weapon);
                // A button acts on release, so the change must fall in the frame the pointer comes
                // up, exactly at the centre of that weapon's button.
                Assert.True(input.PointerWentUp, $"{weapon} was selected in a frame the pointer did not come up");
                Assert.Equal(ButtonOf(rig, handlers[weapon]), input.PointerPosition);
            }
        }

        Assert.True(started);
        // Only the first two changes are fixed: the rocket for the group, then back to the guns.
        // Later ones within the 400 frames are left open.
        Assert.Equal(new[] { WeaponTypes.Rocket, WeaponTypes.Gun }, changes.Take(2));
    }

    [Fact]
    public void Without_a_start_screen_to_tap_the_automatic_player_never_starts_the_level()
    {
        using var rig = Grouped(withInterface: false);
        AutoPlayer.Create(rig.Rig.Engine, autoplay: true, levelLimit: null);
        rig.Rig.Launch(new[] { rig.Layout });
        // Enough frames for a start that bypassed the pointer to show; the level must still be
        // paused afterwards.
        rig.Step(300);

        Assert.True(rig.Rig.Manager.GamePause);
    }
}
