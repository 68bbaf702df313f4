/*
 * Drives the aiming reticle through a headless HUD with a scripted pointer and checks where it
 * ends up. Most tests begin from Started, which launches and starts a small level, then change the
 * pointer and step the engine, since input only takes effect when a frame runs. AssertAim then
 * compares the reticle with the aim the level manager publishes. Screen places run from (0, 0) at
 * the bottom left to (1280, 720) at the top right, and an unplaced reticle starts at (640, 360).
 */
using System.Numerics;
using Skyrail.Game.Tests.Support;
using WeaponTypes = Skyrail.Game.Projectiles.Projectile.WeaponTypes;

namespace Skyrail.Game.Tests.UI;

[Collection(GameStatics.Name)]
public class AimDragTests
{
    /// <summary>
    /// The level is started by a direct call rather than by a tap, so no press is pending when a
    /// test begins its own drag. The one step lets the HUD run a frame in the started level.
    /// </summary>
    private static HudRig Started(Vector2? aimAt = null)
    {
        var hud = new HudRig(aimAt);
        hud.Rig.Launch(new[] { hud.Rig.Straight("Field", 3, 1, 1) });
        hud.Rig.Manager.StartLevel();
        hud.Rig.Step();
        return hud;
    }

    /// <summary>
    /// Checks the two places the aim lives, the reticle on the HUD and the position the manager
    /// hands on, so a reticle that moves without being published fails too. Only X and Y of the
    /// published position are compared.
    /// </summary>
    private static void AssertAim(HudRig hud, Vector2 expected)
    {
        Assert.Equal(expected, hud.AimPoint);
        var published = hud.Rig.Manager.AimPosition;
        Assert.Equal(expected, new Vector2(published.X, published.Y));
    }

    /// <summary>
    /// Each row holds a label, the authored reticle place, the pointer places and the reticle
    /// expected after each of them. Overshoot is not remembered: from x = 20 a move of -100 stops
    /// at 0, and the next move of +10 gives 10, not -70. Pointer and expected must have the same
    /// length, because the test indexes both with one counter.
    /// </summary>
    public static TheoryData<string, Vector2, Vector2[], Vector2[]> Drags => new()
    {
        // The press itself never moves the reticle; each later pointer place moves it by the pointer's displacement.
        { "30 pixels right", new(640, 360), new Vector2[] { new(100, 100), new(130, 100) }, new Vector2[] { new(640, 360), new(670, 360) } },
        { "past the left edge and back", new(20, 360), new Vector2[] { new(500, 300), new(400, 300), new(410, 300) }, new Vector2[] { new(20, 360), new(0, 360), new(10, 360) } },
        { "past the right edge and back", new(1260, 360), new Vector2[] { new(600, 300), new(650, 310), new(645, 310) }, new Vector2[] { new(1260, 360), new(1280, 370), new(1275, 370) } },
        { "past the bottom edge and back", new(640, 15), new Vector2[] { new(600, 300), new(600, 200), new(600, 207) }, new Vector2[] { new(640, 15), new(640, 0), new(640, 7) } },
        { "past the top edge and back", new(640, 700), new Vector2[] { new(600, 300), new(590, 400), new(590, 380) }, new Vector2[] { new(640, 700), new(630, 720), new(630, 700) } },
    };

    [Theory]
    [MemberData(nameof(Drags))]
    public void The_drag_is_relative_and_stops_at_each_edge_then_moves_back_at_once_by_the_full_displacement(string why, Vector2 aimAt, Vector2[] pointer, Vector2[] expected)
    {
        using var hud = Started(aimAt);
        // The pointer goes down away from the reticle, so a reticle that jumped to the pointer
        // would fail the first AssertAim.
        hud.Rig.Pointer.Press(pointer[0]);
        hud.Rig.Step();
        Assert.True(hud.Hud.IsDragging, why);
        AssertAim(hud, expected[0]);

        for (var i = 1; i < pointer.Length; i++)
        {
            hud.Rig.Pointer.Position = pointer[i];
            hud.Rig.Step();
            AssertAim(hud, expected[i]);
        }

        hud.Rig.Pointer.Release();
        hud.Rig.Step();
        Assert.False(hud.Hud.IsDragging);
        // A big pointer move after the release must change nothing, which shows that the drag has
        // ended and is not just standing still.
        hud.Rig.Pointer.Position = new Vector2(0, 0);
        hud.Rig.Step();
        AssertAim(hud, expected[^1]);
    }

    [Theory]
    [InlineData(-50f, 900f, 0f, 720f)]
    [InlineData(1400f, -10f, 1280f, 0f)]
    [InlineData(-1f, -1f, 0f, 0f)]
    [InlineData(1280f, 720f, 1280f, 720f)]
    public void A_reticle_authored_outside_the_screen_is_pulled_inside_on_the_first_frame(float x, float y, float expectedX, float expectedY)
    {
        // Started is not used here, as the reticle has to be pulled inside before any level starts
        // and without a press. The last row lies exactly on the corner (1280, 720) and must stay
        // there, so the edges count as inside.
        using var hud = new HudRig(new Vector2(x, y));
        hud.Rig.Boot(new[] { hud.Rig.Straight("Field") });

        // The game manager asks for the scene on the first frame; the scene's own first frame is the second.
        hud.Rig.Step(2);

        AssertAim(hud, new Vector2(expectedX, expectedY));
    }

    [Fact]
    public void A_press_and_a_release_in_one_frame_leave_the_drag_idle_and_the_reticle_where_it_was()
    {
        using var hud = Started();
        hud.Rig.Pointer.Tap(new Vector2(100, 100));
        hud.Rig.Step();
        // The pointer moves 300 pixels both ways after the tap. If the press had been taken and
        // the release in the same frame lost, the reticle would follow to the edge of the screen.
        hud.Rig.Pointer.Position = new Vector2(400, 400);
        hud.Rig.Step();

        Assert.False(hud.Hud.IsDragging);
        AssertAim(hud, new Vector2(640, 360));
    }

    [Fact]
    public void The_tap_that_starts_the_level_also_starts_a_drag_and_starts_the_level_once()
    {
        using var hud = new HudRig();
        hud.Rig.Launch(new[] { hud.Rig.Straight("Field", 3, 1, 1) });
        hud.Rig.Listen();
        Assert.True(hud.StartScreen.ActiveSelf);

        // One press has two effects in the same frame: it unpauses the level and swaps the
        // screens, and it opens a drag at (300, 300). The later move of (30, -10) therefore takes
        // the reticle from (640, 360) to (670, 350) without a second press.
        hud.Rig.Pointer.Press(new Vector2(300, 300));
        hud.Rig.Step();
        Assert.False(hud.Rig.Manager.GamePause);
        Assert.False(hud.StartScreen.ActiveSelf);
        Assert.True(hud.GameScreen.ActiveSelf);
        Assert.True(hud.Hud.IsDragging);

        hud.Rig.Pointer.Position = new Vector2(330, 290);
        hud.Rig.Step();
        AssertAim(hud, new Vector2(670, 350));

        hud.Rig.Pointer.Release();
        hud.Rig.Step();
        // A second tap during play must not start the level again, so the journal still holds a
        // single entry beginning with "start".
        hud.Rig.Pointer.Tap(new Vector2(300, 300));
        hud.Rig.Step(3);
        Assert.Single(hud.Rig.Journal, j => j.StartsWith("start", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(nameof(HudRig.RocketButtonAt), WeaponTypes.Rocket)]
    [InlineData(nameof(HudRig.FreezeButtonAt), WeaponTypes.Freeze)]
    [InlineData(nameof(HudRig.GunButtonAt), WeaponTypes.Gun)]
    public void A_press_on_a_weapon_button_selects_the_weapon_and_drags_the_reticle_too(string button, WeaponTypes weapon)
    {
        using var hud = Started();
        // Selects some other weapon first, so that the final check can only pass if the button
        // changed the selection: Freeze before the gun case, Gun before the other two.
        hud.Rig.Manager.SelectWeapon(weapon == WeaponTypes.Gun ? WeaponTypes.Freeze : WeaponTypes.Gun);
        // Attribute arguments must be constants and a Vector2 is not one, so the rows carry the
        // field's name and reflection reads the public static field. Renaming it is safe because
        // the rows use nameof.
        var at = (Vector2)typeof(HudRig).GetField(button)!.GetValue(null)!;

        hud.Rig.Pointer.Press(at);
        hud.Rig.Step();
        // The press on the button is held and moved by (5, 4), so the reticle goes from (640, 360)
        // to (645, 364) while the weapon is selected as well.
        hud.Rig.Pointer.Position = at + new Vector2(5, 4);
        hud.Rig.Step();
        hud.Rig.Pointer.Release();
        hud.Rig.Step();

        Assert.Equal(weapon, hud.Rig.Manager.CurrentWeapon);
        AssertAim(hud, new Vector2(645, 364));
    }

    [Theory]
    [InlineData(Skyrail.Platform.Input.InputKeys.Weapon2, WeaponTypes.Rocket)]
    [InlineData(Skyrail.Platform.Input.InputKeys.Weapon3, WeaponTypes.Freeze)]
    [InlineData(Skyrail.Platform.Input.InputKeys.Weapon1, WeaponTypes.Gun)]
    public void Keys_one_two_and_three_select_the_weapons_while_the_weapon_buttons_are_shown(Skyrail.Platform.Input.InputKeys key, WeaponTypes weapon)
    {
        using var hud = new HudRig();
        hud.Rig.Launch(new[] { hud.Rig.Straight("Field", 3, 1, 1) });
        hud.Rig.Manager.SelectWeapon(weapon == WeaponTypes.Gun ? WeaponTypes.Freeze : WeaponTypes.Gun);
        // Kept to show that the key does nothing on the start screen. The same key is pressed
        // again after StartLevel, so the only difference between the two halves is the screen
        // shown.
        var before = hud.Rig.Manager.CurrentWeapon;

        // On the start screen the buttons are not there to press.
        hud.Rig.Pointer.PressKeys(key);
        hud.Rig.Step();
        Assert.Equal(before, hud.Rig.Manager.CurrentWeapon);

        hud.Rig.Manager.StartLevel();
        hud.Rig.Pointer.PressKeys(key);
        hud.Rig.Step();
        Assert.Equal(weapon, hud.Rig.Manager.CurrentWeapon);
    }

    [Fact]
    public void After_a_loss_the_in_level_screen_stays_under_the_lose_screen_and_the_reticle_still_drags()
    {
        using var hud = Started();
        // Far more than the hull holds, so the loss comes with the next frame whatever the exact
        // figure.
        hud.Rig.MyPlayer.Damage(1000);
        hud.Rig.Step();
        Assert.True(hud.LoseScreen.ActiveSelf);
        Assert.True(hud.GameScreen.ActiveSelf);
        Assert.False(hud.WinScreen.ActiveSelf);

        hud.Rig.Pointer.Press(new Vector2(900, 600));
        hud.Rig.Step();
        hud.Rig.Pointer.Position = new Vector2(880, 600);
        hud.Rig.Step();
        AssertAim(hud, new Vector2(620, 360));
    }

    [Fact]
    public void Without_a_level_the_reticle_still_drags_and_no_aim_is_published()
    {
        using var hud = Started();
        var manager = hud.Rig.Manager;
        // Taken before the manager's object is destroyed. The manager reference is still read
        // afterwards, to show that its last published aim stays as it was.
        var published = manager.AimPosition;
        hud.Engine.Destroy(manager.GameObject);
        hud.Rig.Step();

        hud.Rig.Pointer.Press(new Vector2(100, 100));
        hud.Rig.Step();
        hud.Rig.Pointer.Position = new Vector2(150, 80);
        hud.Rig.Step();

        // AssertAim would not do here, since the reticle and the published aim are meant to part:
        // the reticle moves by (50, -20) while the published aim stands still.
        Assert.Equal(new Vector2(690, 340), hud.AimPoint);
        Assert.Equal(published, manager.AimPosition);
    }
}
