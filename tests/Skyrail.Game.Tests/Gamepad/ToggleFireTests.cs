using System.Numerics;
using Skyrail.Game.Tests.Support;
using Skyrail.Platform.Input;

namespace Skyrail.Game.Tests.Gamepad;

[Collection(GameStatics.Name)]
public class ToggleFireTests
{
    private static HudRig Started()
    {
        var hud = new HudRig(gamepad: true);
        Armory.Arm(hud.Rig);
        hud.Rig.Launch(new[] { hud.Rig.Straight("Field", 3, 1, 1) });
        hud.Rig.Manager.StartLevel();
        hud.Rig.Step();
        var mapper = hud.Rig.Pad.Mapper;
        mapper.ToggleFire = true;
        mapper.OverInterface = hud.Engine.Input.OverInterfaceTest;
        return hud;
    }

    /// <summary>One press and its release: the trigger pulled for a frame, or a tap of the pointer.</summary>
    private static void Press(HudRig hud, bool trigger, Vector2 at)
    {
        hud.Rig.Pointer.Position = at;
        if (trigger)
        {
            hud.Rig.Pad.Pad = new GamepadState(true, Vector2.Zero, 1f, GamepadButtons.None);
            hud.Rig.Step();
            hud.Rig.Pad.Pad = GamepadState.None;
        }
        else
        {
            hud.Rig.Pointer.Tap(at);
            hud.Rig.Step();
        }
    }

    public static TheoryData<string, bool, Vector2, bool, bool> Presses => new()
    {
        // why, by the trigger, where the pointer is, fires after the first press, fires after a second press in the open
        { "a trigger press in the open", true, new(300, 300), true, false },
        { "a tap in the open", false, new(300, 300), true, false },

        // The gate refuses a hold started over a button, as it refuses a held trigger there; the next press ends that hold.
        { "a trigger press with the pointer on the gun button", true, HudRig.GunButtonAt, false, false },

        // A tap on a button is a plain click, so the next press in the open is the one that starts firing.
        { "a tap on the gun button", false, HudRig.GunButtonAt, false, true },
    };

    [Theory]
    [MemberData(nameof(Presses))]
    public void A_press_starts_firing_until_the_next_press_through_the_same_gate_as_a_held_press(string why, bool trigger, Vector2 at, bool fires, bool firesAfter)
    {
        using var hud = Started();
        var log = new ShotLog(hud.Rig);
        Press(hud, trigger, at);

        // Nothing is held any more, yet the fire goes on (or, refused by the gate, never starts).
        log.Step(40);
        Assert.True(fires == log.Launches.Count > 1, $"{why}: {log.Launches.Count} shots");

        Press(hud, trigger, new Vector2(300, 300));
        log.Step(2);
        var count = log.Launches.Count;
        log.Step(60);
        Assert.True(firesAfter == log.Launches.Count > count, $"{why}: the second press left {count} then {log.Launches.Count} shots");
    }
}
