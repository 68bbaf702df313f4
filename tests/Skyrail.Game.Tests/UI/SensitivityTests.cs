/*
 * Checks that the two sensitivity settings, each a percentage, scale how far the HUD's aim point
 * moves from its start at (640, 360). Started stores the percentage before the launch and runs one
 * step; the tests then feed pointer or pad input through the rig and read AimPoint.
 */
using System.Numerics;
using Skyrail.Game.Tests.Support;
using Skyrail.Platform.Input;

namespace Skyrail.Game.Tests.UI;

[Collection(GameStatics.Name)]
public class SensitivityTests
{
    private static HudRig Started(string key, int percent)
    {
        var hud = new HudRig(new Vector2(640, 360), gamepad: true);
        hud.Rig.Settings.SetInt(key, percent);
        hud.Rig.Launch(new[] { hud.Rig.Straight("Field", 3, 1, 1) });
        hud.Hud.Set("stickSpeed", 600f).Set("stickDeadZone", 0.2f);
        hud.Rig.Manager.StartLevel();
        hud.Rig.Step();
        return hud;
    }

    [Theory]
    [InlineData(100, 670f)]
    [InlineData(200, 700f)]
    [InlineData(25, 647.5f)]
    [InlineData(400, 760f)]
    public void The_drag_speed_scales_the_reticles_move_per_pixel_dragged(int percent, float x)
    {
        using var hud = Started("dragSpeed", percent);
        hud.Rig.Pointer.Press(new Vector2(100, 100));
        // Lets the press register at x = 100 before the 30-pixel drag; at 200% the result is 640 +
        // 30 × 2 = 700.
        hud.Rig.Step();
        hud.Rig.Pointer.Position = new Vector2(130, 100);
        hud.Rig.Step();
        Assert.Equal(new Vector2(x, 360), hud.AimPoint);
    }

    [Theory]
    [InlineData(100, 690f)]
    [InlineData(50, 665f)]
    [InlineData(300, 790f)]
    public void The_stick_speed_scales_the_sticks_move(int percent, float x)
    {
        using var hud = Started("stickSpeed", percent);
        hud.Rig.Pad.Pad = new GamepadState(true, new Vector2(1f, 0f), 0f, GamepadButtons.None);
        // At 600 pixels a second, five steps of 1/60 s give 50 pixels at 100% (690) and 150 at
        // 300% (790).
        hud.Rig.Step(5);
        Assert.True(Math.Abs(hud.AimPoint.X - x) < 0.05f, $"{percent}%: {hud.AimPoint}");
    }
}
