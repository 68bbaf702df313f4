/*
 * Drives a level through a simulated gamepad and checks what reaches the game: reticle movement,
 * firing, weapon choice, and the presses that start a level or leave a result screen. Each test
 * builds a HudRig with the gamepad on, sets the pad state through Pad and then steps frames so
 * that the game reads it. Stick and trigger go on acting frame after frame until the next Pad
 * call, so a hold is plain stepping and letting go is a call without that input.
 */
using System.Numerics;
using Skyrail.Game.Flow;
using Skyrail.Game.Tests.Support;
using Skyrail.Platform.Input;
using WeaponTypes = Skyrail.Game.Projectiles.Projectile.WeaponTypes;

namespace Skyrail.Game.Tests.Gamepad;

[Collection(GameStatics.Name)]
public class GamepadPlayTests
{
    /// <summary>A started level with the interface; the stick moves the reticle 600 pixels a second at full tilt (10 a frame).</summary>
    private static HudRig Started(Vector2? aimAt = null, bool armed = false)
    {
        var hud = new HudRig(aimAt, gamepad: true);
        if (armed)
        {
            // Arming comes before Launch because it equips the craft that the launched level will
            // use.
            Armory.Arm(hud.Rig);
        }

        hud.Rig.Launch(new[] { hud.Rig.Straight("Field", 3, 1, 1) });
        hud.Hud.Set("stickSpeed", 600f).Set("stickDeadZone", 0.2f);
        hud.Rig.Manager.StartLevel();
        hud.Rig.Step();
        return hud;
    }

    /// <summary>
    /// Replaces the whole pad state. An argument left out means a centred stick, a released trigger
    /// or no button, so Pad(hud) lets go of everything.
    /// </summary>
    private static void Pad(HudRig hud, Vector2 stick = default, float trigger = 0f, GamepadButtons pressed = GamepadButtons.None) =>
        hud.Rig.Pad.Pad = new GamepadState(true, stick, trigger, pressed);

    /// <summary>
    /// Positions are in pixels with y growing upwards on a 1280 by 720 screen. The first stick has
    /// length 0.18, inside the 0.2 dead zone. A tilt of 0.6 gives (0.6 - 0.2) / (1 - 0.2) = 0.5 of
    /// full speed, so ten frames at 5 pixels move the reticle from 640 to 590.
    /// </summary>
    public static TheoryData<string, Vector2, Vector2, int, Vector2> Sticks => new()
    {
        { "inside the dead zone", new(640, 360), new(0.15f, 0.1f), 30, new(640, 360) },
        { "full right, 10 a frame", new(640, 360), new(1f, 0f), 5, new(690, 360) },
        { "past the rim counts as the rim", new(640, 360), new(0f, 3f), 5, new(640, 410) },
        { "0.6 is half way past a 0.2 dead zone", new(640, 360), new(-0.6f, 0f), 10, new(590, 360) },
        { "full left stops at the edge", new(30, 360), new(-1f, 0f), 10, new(0, 360) },
        { "full down-right stops in the corner", new(1275, 5), new(0.7071f, -0.7071f), 10, new(1280, 0) },
    };

    [Theory]
    [MemberData(nameof(Sticks))]
    public void The_left_stick_moves_the_reticle_past_its_dead_zone_and_the_reticle_stays_on_the_screen(string why, Vector2 aimAt, Vector2 stick, int frames, Vector2 expected)
    {
        using var hud = Started(aimAt);
        Pad(hud, stick);
        hud.Rig.Step(frames);

        Assert.True(Vector2.Distance(expected, hud.AimPoint) < 0.05f, $"{why}: expected {expected}, got {hud.AimPoint}");
        var published = hud.Rig.Manager.AimPosition;
        // The manager must publish exactly the reticle's own position, since the craft aims by
        // AimPosition.
        Assert.Equal(hud.AimPoint, new Vector2(published.X, published.Y));
        Assert.False(hud.Hud.IsDragging, why);
    }

    [Fact]
    public void Letting_go_of_the_stick_leaves_the_reticle_where_it_went()
    {
        using var hud = Started();
        Pad(hud, new Vector2(1f, 0f));
        hud.Rig.Step(3);
        Pad(hud);
        hud.Rig.Step(10);
        // Three frames at 10 pixels go from 640 to 670, and the ten frames with a centred stick
        // must add nothing.
        Assert.Equal(new Vector2(670, 360), hud.AimPoint);
    }

    public static TheoryData<string, bool, Vector2, bool> Presses => new()
    {
        { "mouse in the open", false, new(300, 300), true },
        { "trigger in the open", true, new(300, 300), true },
        { "mouse on the gun button", false, HudRig.GunButtonAt, false },
        { "trigger with the pointer on the gun button", true, HudRig.GunButtonAt, false },
    };

    [Theory]
    [MemberData(nameof(Presses))]
    public void The_trigger_fires_through_the_same_gate_as_the_mouse(string why, bool trigger, Vector2 pointerAt, bool fires)
    {
        using var hud = Started(armed: true);
        var log = new ShotLog(hud.Rig);
        // The pointer is placed in the trigger cases too, because the gate judges a trigger pull
        // by what lies under the pointer.
        hud.Rig.Pointer.Position = pointerAt;
        if (trigger)
        {
            Pad(hud, trigger: 1f);
        }
        else
        {
            hud.Rig.Pointer.Press(pointerAt);
        }

        log.Step(40);
        // The comparison binds first, so this reads fires == (Count > 1): more than one shot
        // proves continuous fire, not a single launch.
        Assert.True(fires == log.Launches.Count > 1, $"{why}: {log.Launches.Count} shots");

        // Letting go stops the fire as a release does.
        if (trigger)
        {
            // A trigger still pulled to 0.3 must already count as released.
            Pad(hud, trigger: 0.3f);
        }
        else
        {
            hud.Rig.Pointer.Release();
        }

        // Two frames let the release take effect before the count is taken; the sixty after it
        // must add no shot.
        log.Step(2);
        var count = log.Launches.Count;
        log.Step(60);
        Assert.Equal(count, log.Launches.Count);
    }

    [Fact]
    public void Face_buttons_pick_a_weapon_and_the_shoulders_step_through_them_round()
    {
        using var hud = Started();
        var manager = hud.Rig.Manager;
        // Every step starts from the weapon the one before it left. The ring runs Gun, Rocket,
        // Freeze, so the left shoulder goes from Gun back to Freeze and the right one from Freeze
        // on to Gun.
        var steps = new (GamepadButtons Button, WeaponTypes Expected)[]
        {
            (GamepadButtons.Y, WeaponTypes.Rocket),
            (GamepadButtons.B, WeaponTypes.Freeze),
            (GamepadButtons.X, WeaponTypes.Gun),
            (GamepadButtons.LeftShoulder, WeaponTypes.Freeze),
            (GamepadButtons.LeftShoulder, WeaponTypes.Rocket),
            (GamepadButtons.RightShoulder, WeaponTypes.Freeze),
            (GamepadButtons.RightShoulder, WeaponTypes.Gun),
        };
        foreach (var (button, expected) in steps)
        {
            Pad(hud, pressed: button);
            hud.Rig.Step();
            Assert.Equal(expected, manager.CurrentWeapon);
        }
    }

    [Fact]
    public void A_starts_the_level_on_the_start_screen()
    {
        using var hud = new HudRig(gamepad: true);
        hud.Rig.Launch(hud.Rig.Straights(2));
        Assert.True(hud.Rig.Manager.GamePause);
        Pad(hud, pressed: GamepadButtons.A);
        hud.Rig.Step();
        Assert.False(hud.Rig.Manager.GamePause);
        Assert.False(hud.StartScreen.ActiveSelf);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_presses_the_result_screens_button_not_a_weapon_button_under_it(bool win)
    {
        using var hud = new HudRig(gamepad: true);
        hud.Rig.Launch(hud.Rig.Straights(3));
        Pad(hud, pressed: GamepadButtons.A);
        hud.Rig.Step();
        // Freeze is picked so that a change of weapon before the result screen appears would show
        // in the check below.
        hud.Rig.Manager.SelectWeapon(WeaponTypes.Freeze);
        if (win)
        {
            hud.Rig.StepUntil(() => hud.WinScreen.ActiveSelf);
        }
        else
        {
            hud.Rig.MyPlayer.Damage(1000);
            hud.Rig.Step();
        }

        // The manager is kept from before the press: pressing the screen's button brings in a
        // level with another LevelManager, which the NotSame check relies on.
        var manager = hud.Rig.Manager;
        Assert.Equal(WeaponTypes.Freeze, manager.CurrentWeapon);
        Pad(hud, pressed: GamepadButtons.A);
        hud.Rig.Step(2);
        Assert.NotSame(manager, LevelManager.Instance);
        // A win moves on to level 2, a loss stays on level 1, and both end on the start screen.
        Assert.Equal(win ? 2 : 1, hud.Rig.Game.CurrentLevel);
        Assert.True(hud.StartScreen.ActiveSelf);
    }
}
