/*
 * Runs the shipped game without a window and checks that its HUD tells the player what the fight
 * is doing. The constructor boots the game and starts the level, and xUnit builds a new instance
 * for each test, so no test sees another's damage or cooldowns. A test changes the game through
 * the level manager, the craft or the pointer, steps the engine so the screen can react, then
 * reads the widgets found by name. The static LevelManager.Instance is why the class joins the
 * GameStatics collection, whose tests do not run in parallel.
 */
using System.Numerics;
using Skyrail.Game.Feel;
using Skyrail.Game.Flow;
using Skyrail.Game.Tests.Support;
using Skyrail.Game.UI;
using Skyrail.Platform.Audio;
using Skyrail.Platform.Input;
using Skyrail.Platform.Loop;
using Skyrail.Platform.Scene;
using Skyrail.Platform.UI;
using WeaponTypes = Skyrail.Game.Projectiles.Projectile.WeaponTypes;

namespace Skyrail.Game.Tests.UI;

/// <summary>
/// What the shipped interface shows of the fight, read from its widgets headless: the selected weapon's button, the
/// cooled-down weapon's pulse, the low-hull pulse, the city bar's flash and the screen edge a hit came from.
/// </summary>
[Collection(GameStatics.Name)]
public sealed class FightReadoutTests : IDisposable
{
    /// <summary>
    /// These words do double duty: they begin the widget names, as in "Gun Button Selected", and
    /// they must equal the WeaponTypes member names that AssertShown compares them with.
    /// </summary>
    private static readonly string[] Buttons = ["Gun", "Rocket", "Freeze"];

    private readonly ShippedGame game = ShippedGame.Unplayed(seed: 1, currentLevel: 1);

    /// <summary>
    /// The frames before StartLevel let the scene load, because LevelManager.Instance is read
    /// straight after them. The two frames that follow let the in-level screen appear before a test
    /// looks for it.
    /// </summary>
    public FightReadoutTests()
    {
        Engine.RunFrames(3);
        LevelManager.Instance!.StartLevel();
        Engine.RunFrames(2);
    }

    private Engine Engine => game.Engine;

    private LevelManager Manager => LevelManager.Instance!;

    /// <summary>
    /// Looked up on each use, and Single fails if there is no active in-level screen or more than
    /// one.
    /// </summary>
    private GameScreen Screen => Engine.FindObjectsOfType<GameScreen>().Single();

    private GameObject Find(string name) => HudRig.Find(Engine, name);

    public void Dispose() => game.Dispose();

    [Theory]
    [InlineData(WeaponTypes.Gun)]
    [InlineData(WeaponTypes.Rocket)]
    [InlineData(WeaponTypes.Freeze)]
    public void The_selected_weapons_button_alone_wears_its_ring_and_a_bold_bright_label_and_follows_the_selection(WeaponTypes weapon)
    {
        // The level starts on the gun, and its button says so before anything is pressed.
        AssertShown(WeaponTypes.Gun);

        // The handlers are called directly, so this covers what a click does and not whether the
        // pointer reaches the button.
        var hud = Find("HUD").GetComponent<UIManager>()!;
        Action click = weapon switch
        {
            WeaponTypes.Gun => hud.GunButtonClick,
            WeaponTypes.Rocket => hud.RocketButtonClick,
            _ => hud.FreezeButtonClick,
        };
        click();
        Engine.Step();
        AssertShown(weapon);

        // Selecting through the manager passes the buttons by, which shows that the ring follows
        // the weapon itself and not the last click.
        Manager.SelectWeapon(WeaponTypes.Gun);
        Engine.Step();
        AssertShown(WeaponTypes.Gun);
    }

    [Fact]
    public void The_selected_ring_is_apart_from_the_cooldown_rings_larger_and_of_another_colour()
    {
        var selected = Find("Rocket Button Selected").GetComponent<Image>()!;
        var cooldown = Find("Rocket Button Cooldown").GetComponent<Image>()!;
        Assert.True(selected.RectTransform!.ScreenRect.Width > cooldown.RectTransform!.ScreenRect.Width + 10, "the ring sits outside the cooldown ring");
        Assert.NotEqual(cooldown.Color, selected.Color);
    }

    [Fact]
    public void A_rocket_cooling_down_asks_for_weapon_ready_once_as_it_is_ready_and_its_ring_pulses()
    {
        var craft = Manager.MyPlayer!;
        Manager.SelectWeapon(WeaponTypes.Rocket);
        var pointer = (ScriptedInput)Engine.Input.Source;
        pointer.Tap(new Vector2(640, 400));
        Engine.Step();
        Engine.Step();
        // Progress runs up to 1 when the weapon is ready, so a value below 1 proves the shot left.
        // Without this check the loop below would be skipped and the test would fail further on
        // with a less clear message.
        Assert.True(craft.RocketCooldownProgress < 1, "the rocket did not fire");

        var ring = Find("Rocket Button Cooldown").GetComponent<Image>()!;
        var rest = ring.Color;
        var frames = 0;
        // The cap of 1800 frames, 30 s at 60 frames a second, stops a weapon that never cools from
        // hanging the test. On each frame before readiness, neither the pulse nor the sound may
        // have come.
        while (craft.RocketCooldownProgress < 1 && frames++ < 60 * 30)
        {
            Assert.False(Screen.IsReadyPulsing(WeaponTypes.Rocket));
            Assert.DoesNotContain(Engine.Audio.Played, p => p.Name == SoundNames.WeaponReady);
            Engine.Step();
        }

        // The screen sees the cooled weapon in the frame after.
        Engine.Step();
        Assert.Equal(1, craft.RocketCooldownProgress);
        var ready = Assert.Single(Engine.Audio.Played, p => p.Name == SoundNames.WeaponReady);
        Assert.Equal(AudioGroup.Interface, ready.Group);
        Assert.True(Screen.IsReadyPulsing(WeaponTypes.Rocket));
        Assert.False(Screen.IsReadyPulsing(WeaponTypes.Freeze));
        Assert.NotEqual(rest, ring.Color);

        // The pulse is short, and the ring is as it was afterwards.
        Engine.RunFrames(60);
        Assert.False(Screen.IsReadyPulsing(WeaponTypes.Rocket));
        Assert.Equal(rest, ring.Color);
        // Played still holds the one entry a second later, so the sound comes with the change to
        // ready and not on each frame the weapon is ready.
        Assert.Single(Engine.Audio.Played, p => p.Name == SoundNames.WeaponReady);
    }

    [Fact]
    public void Below_a_quarter_of_the_hull_the_hull_bar_pulses_steadily()
    {
        var craft = Manager.MyPlayer!;
        var fill = Find("Hull Bar Fill").GetComponent<Image>()!;
        var healthy = fill.Color;

        // Takes seven tenths of a full hull and leaves 30 %, just over the quarter, where the bar
        // must keep its healthy colour.
        craft.Damage(craft.hp * 0.7f);
        Engine.RunFrames(30);
        Assert.False(Screen.IsHullWarning);
        Assert.Equal(healthy, fill.Color);

        // The expected warning depends on hp being the full hull and not what is left of it: 70 %
        // and 10 % gone leaves 20 %, under the quarter, while a tenth of the remaining 30 % would
        // leave 27 %.
        craft.Damage(craft.hp * 0.1f);
        var seen = new HashSet<Platform.Rendering.Color>();
        for (var i = 0; i < 60; i++)
        {
            Engine.Step();
            Assert.True(Screen.IsHullWarning);
            seen.Add(fill.Color);
        }

        // A bar that only turned red would give one colour over the 60 frames, so more than ten
        // different ones show a gradual pulse. Each shade must also have at least as much red as
        // green.
        Assert.True(seen.Count > 10, $"{seen.Count} shades in a second: no pulse");
        Assert.All(seen, c => Assert.True(c.R >= c.G, $"{c} is not a warning red"));
    }

    [Fact]
    public void The_city_bar_flashes_when_a_building_loses_hit_points_and_settles_after()
    {
        var fill = Find("City Bar Fill").GetComponent<Image>()!;
        var rest = fill.Color;
        // Ten quiet frames first, so that the flash seen later comes from the damage and not from
        // the start of the level.
        Engine.RunFrames(10);
        Assert.False(Screen.IsCityFlashing);

        Manager.BuildsDamage(1);
        Engine.Step();
        Assert.True(Screen.IsCityFlashing);
        Assert.NotEqual(rest, fill.Color);

        // Half a second at 60 frames a second is enough for the flash to end, and the colour must
        // be back exactly at its resting value.
        Engine.RunFrames(30);
        Assert.False(Screen.IsCityFlashing);
        Assert.Equal(rest, fill.Color);
    }

    [Fact]
    public void The_shipped_reticle_over_an_enemy_grows_as_well_as_turning_red_and_every_hit_edge_has_its_image()
    {
        var feel = Find("HUD").GetComponent<GameFeel>()!;
        // Size is checked because a player who cannot tell the colours apart still needs to see
        // that the reticle is over an enemy.
        Assert.True(Authored.Get<float>(feel, "hoverScale") >= 1.15f, "the reticle tells by colour alone");
        foreach (var edge in new[] { "edgeLeftImage", "edgeRightImage", "edgeTopImage", "edgeBottomImage" })
        {
            Assert.NotNull(Authored.Get<Image>(feel, edge));
        }
    }

    /// <summary>
    /// Names where a shot comes from in the view, apart from the ScreenEdge it should light, so the
    /// rows spell out the pairing instead of assuming it.
    /// </summary>
    public enum Side
    {
        Left,
        Right,
        Above,
        Below,
    }

    [Theory]
    [InlineData(Side.Left, ScreenEdge.Left)]
    [InlineData(Side.Right, ScreenEdge.Right)]
    [InlineData(Side.Above, ScreenEdge.Top)]
    [InlineData(Side.Below, ScreenEdge.Bottom)]
    public void A_hit_on_the_craft_lights_the_screen_edge_of_the_side_the_shot_came_from_and_fades(Side side, ScreenEdge lit)
    {
        var feel = Find("HUD").GetComponent<GameFeel>()!;
        // The second argument is the way the shot flies, not where it came from, so a shot from
        // the left is passed as the view's right.
        Manager.MyPlayer!.Damage(1, Heading(side));
        Engine.Step();

        foreach (var edge in Enum.GetValues<ScreenEdge>())
        {
            var image = Find("Hit Edge " + edge).GetComponent<Image>()!;
            // Comparing with edge == lit tests both ways at once: the lit edge must glow above 0.5
            // and the other three must not. The image's alpha is checked as well, since a glow
            // that never reaches the widget would not be seen.
            Assert.Equal(edge == lit, feel.EdgeGlow(edge) > 0.5f);
            Assert.Equal(edge == lit, image.Color.A > 0.3f);
        }

        Engine.RunFrames(60);
        Assert.All(Enum.GetValues<ScreenEdge>(), edge => Assert.Equal(0f, Find("Hit Edge " + edge).GetComponent<Image>()!.Color.A));
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.15f)]
    public void A_hit_from_near_the_middle_of_the_picture_lights_every_edge_alike(float offMiddle)
    {
        var feel = Find("HUD").GetComponent<GameFeel>()!;
        var view = Engine.Rendering.MainCamera!.Transform;
        // A source straight ahead, or a little above the middle of the view.
        Manager.MyPlayer!.Damage(1, -Vector3.Normalize(view.Forward + (view.Up * offMiddle)));
        Engine.Step();

        var glows = Enum.GetValues<ScreenEdge>().Select(feel.EdgeGlow).ToArray();
        Assert.All(glows, g => Assert.Equal(glows[0], g));
        // Four dark edges would also be equal, so at least some glow is required.
        Assert.True(glows[0] > 0);
    }

    [Fact]
    public void A_hit_from_in_front_but_well_off_the_middle_lights_the_edge_it_is_towards()
    {
        var feel = Find("HUD").GetComponent<GameFeel>()!;
        var view = Engine.Rendering.MainCamera!.Transform;
        // The source lies ahead and 0.6 to the left, about 31 degrees off the middle. That is far
        // enough to light the left edge almost fully and leave the right one at exactly 0.
        Manager.MyPlayer!.Damage(1, -Vector3.Normalize(view.Forward - (view.Right * 0.6f)));
        Engine.Step();

        Assert.True(feel.EdgeGlow(ScreenEdge.Left) > 0.9f);
        Assert.Equal(0f, feel.EdgeGlow(ScreenEdge.Right));
    }

    // The way a shot flies that comes from that side of the view.
    private Vector3 Heading(Side side)
    {
        // Read from the camera at the moment of the hit, because the sides belong to the picture
        // and turn with the view.
        var view = Engine.Rendering.MainCamera!.Transform;
        return side switch
        {
            Side.Left => view.Right,
            Side.Right => -view.Right,
            Side.Above => -view.Up,
            _ => view.Up,
        };
    }

    /// <summary>
    /// Checks that screen and manager agree, then walks the three buttons, so a ring left on the
    /// old weapon fails as surely as one missing from the new. Ring, font and label colour must all
    /// tell the same story for each button.
    /// </summary>
    private void AssertShown(WeaponTypes weapon)
    {
        Assert.Equal(Manager.CurrentWeapon, Screen.ShownWeapon);
        foreach (var name in Buttons)
        {
            var selected = name == weapon.ToString();
            Assert.Equal(selected, Find(name + " Button Selected").ActiveSelf);
            var label = Find(name + " Button Label").GetComponent<TextLabel>()!;
            Assert.Equal(selected ? "DejaVuSans-Bold.ttf" : "DejaVuSans.ttf", Path.GetFileName(label.Font!.File));
            // Red and blue both above 0.95 stand for a bright label; an unselected label must fall
            // short in at least one of them.
            Assert.Equal(selected, label.Color.B > 0.95f && label.Color.R > 0.95f);
        }
    }
}
