/*
 * Plays a small level through HudRig, deals damage to the craft, a building or an enemy module,
 * and reads what the feel component shows for it: the camera's shake offset, a piece's flash
 * emission, the reticle's colour and size. Started builds the level with known strengths and
 * times, Watch measures a shake over a run of frames, and UnitInView sets a unit on the aim ray.
 * Times are counted in frames of 1/60 s, so the step counts in the tests depend on the durations
 * set in Started.
 */
using System.Numerics;
using Skyrail.Game.Enemies;
using Skyrail.Game.Feel;
using Skyrail.Game.Tests.Support;
using Skyrail.Platform.Rendering;
using Skyrail.Platform.UI;
using Color = Skyrail.Platform.Rendering.Color;

namespace Skyrail.Game.Tests.Feel;

[Collection(GameStatics.Name)]
public class GameFeelTests
{
    /// <summary>
    /// Must differ from black, which is what the tests read from a piece that does not glow.
    /// </summary>
    private static readonly Color FlashColor = new(1f, 0.5f, 0.25f);
    private static readonly Color HoverColor = new(1f, 0f, 0f);

    /// <summary>A started level with the interface and its feel: shakes of 0.5 m for 0.2 s (hit) and 1 m for 0.5 s (fall within 30 m).</summary>
    private static HudRig Started(int? shakeSetting = null, IReadOnlyList<string>? layers = null)
    {
        var hud = new HudRig(layers: layers);
        // With null the setting is never written, so the test meets whatever the game does by
        // default.
        if (shakeSetting is { } value)
        {
            hud.Rig.Settings.SetInt(GameFeel.CameraShakeSetting, value);
        }

        hud.Rig.Launch(new[] { hud.Rig.Straight("Field", 3, 1, 1) });
        // The tests' frame counts and limits are worked out from these values: at 60 frames a
        // second the hit shake lasts 12 frames, the fall shake 30 and a flash 6.
        hud.Feel
            .Set("hitShakeStrength", 0.5f).Set("hitShakeTime", 0.2f)
            .Set("fallShakeStrength", 1f).Set("fallShakeTime", 0.5f).Set("fallShakeDistance", 30f)
            .Set("flashTime", 0.1f).Set("flashColor", FlashColor)
            .Set("hoverColor", HoverColor).Set("hoverScale", 1.5f);
        hud.Rig.Manager.StartLevel();
        hud.Rig.Step();
        return hud;
    }

    private static Camera MainCamera(HudRig hud) => hud.Engine.Rendering.MainCamera!;

    /// <summary>The largest view offset over the next frames, and whether the view is still once they are over.</summary>
    private static (float Largest, bool StillAfter) Watch(HudRig hud, int frames)
    {
        var largest = 0f;
        for (var i = 0; i < frames; i++)
        {
            hud.Rig.Step();
            largest = Math.Max(largest, MainCamera(hud).ShakeOffset.Length());
        }

        // Forty frames are longer than the longest shake of 30, so a view still moving after them
        // has failed to settle, even if the shake began on the last frame watched.
        hud.Rig.Step(40);
        return (largest, MainCamera(hud).ShakeOffset == Vector3.Zero && !hud.Feel.IsShaking);
    }

    [Theory]
    [InlineData(null, true)]
    [InlineData(1, true)]
    [InlineData(0, false)]
    public void A_hit_on_the_craft_shakes_the_view_briefly_unless_the_setting_turns_it_off(int? setting, bool shakes)
    {
        using var hud = Started(setting);
        var camera = MainCamera(hud);
        // Pose and ray are taken before the hit, to be compared with those during and after the
        // shake.
        var pose = camera.Transform.Position;
        var ray = camera.ScreenPointToRay(new Vector2(640, 360));

        hud.Rig.MyPlayer.Damage(1);
        hud.Rig.Step();
        if (shakes)
        {
            // Aim is untouched: rays still start at the pose itself.
            Assert.NotEqual(Vector3.Zero, camera.ShakeOffset);
            Assert.Equal(ray, camera.ScreenPointToRay(new Vector2(640, 360)));
        }

        // One frame of the shake has already run, so these 12 reach past its end. The offset may
        // not exceed the strength of 0.5, and with the setting at 0 it must be exactly zero.
        var (largest, still) = Watch(hud, 12);
        Assert.True(shakes ? largest is > 0.01f and <= 0.5f : largest == 0f, $"largest offset {largest}");
        Assert.True(still);
        Assert.Equal(pose, camera.Transform.Position);
    }

    [Fact]
    public void Turning_the_setting_off_mid_shake_stills_the_view_at_once()
    {
        using var hud = Started();
        hud.Rig.MyPlayer.Damage(1);
        hud.Rig.Step();
        Assert.True(hud.Feel.IsShaking);
        // Only one of the shake's 12 frames has passed, so the stillness a frame later comes from
        // the setting and not from the shake running out.
        hud.Rig.Settings.SetInt(GameFeel.CameraShakeSetting, 0);
        hud.Rig.Step();
        Assert.Equal(Vector3.Zero, MainCamera(hud).ShakeOffset);
        Assert.False(hud.Feel.IsShaking);
    }

    /// <summary>
    /// The limit set in Started is 30 m: 29 lies just inside it and 60 well outside.
    /// </summary>
    [Theory]
    [InlineData(10f, true)]
    [InlineData(29f, true)]
    [InlineData(60f, false)]
    public void A_building_falling_near_the_craft_shakes_the_view_and_one_far_off_does_not(float distance, bool shakes)
    {
        using var hud = Started();
        var building = hud.Engine.CreateObject("Tower").AddComponent<Skyrail.Game.Buildings.BuildBase>().Set("hp", 10f);

        // Its hit points are taken from the authored total when it wakes, which adding it in code has done already.
        building.Awake();
        building.Transform.Position = hud.Rig.MyPlayer.Transform.Position + new Vector3(distance, 0, 0);
        hud.Rig.Step();

        // Of 10 hit points this leaves 6: damage that does not fell the building must not shake
        // the view, even close by. The 6 dealt next bring it to exactly 0.
        building.SetDamage(4);
        hud.Rig.Step();
        Assert.False(hud.Feel.IsShaking);

        building.SetDamage(6);
        var (largest, still) = Watch(hud, 20);
        Assert.Equal(shakes, largest > 0.01f);
        Assert.True(largest <= 1f);
        Assert.True(still);

        // Damage after the fall shakes nothing more.
        building.SetDamage(5);
        Assert.Equal(0f, Watch(hud, 5).Largest);
    }

    /// <summary>
    /// Places a unit on the ray through the same screen point, the given distance from its origin,
    /// and returns its module with two of its pieces, one to hit and one to compare.
    /// </summary>
    private static (EnemyMod Module, ObjectPart Hit, ObjectPart Other) UnitInView(HudRig hud, float distance = 12f)
    {
        var kit = new UnitKit(hud.Engine);
        var camera = MainCamera(hud);
        var ray = camera.ScreenPointToRay(new Vector2(640, 360));
        var unit = kit.Unit("Target", position: ray.Origin + (ray.Direction * distance));
        var module = kit.Module(unit, 100f, 3);
        foreach (var piece in module.objectParts!)
        {
            // On the project's enemy layer where it has one, which the craft's aim ray meets.
            piece.GameObject.Layer = Math.Max(hud.Engine.Physics.NameToLayer("Enemy"), 0);
        }

        hud.Rig.Step();
        module.Activate();
        return (module, module.objectParts![0], module.objectParts[1]);
    }

    [Fact]
    public void A_hit_piece_flashes_for_the_flash_time_then_shows_as_before_and_its_materials_never_change()
    {
        using var hud = Started();
        var (module, hit, other) = UnitInView(hud);
        var renderer = hit.GetComponent<MeshRenderer>()!;
        var materials = renderer.Materials;

        // The glow is checked without a step in between: it must be there as soon as the damage is
        // dealt, on the struck piece alone, and through FlashEmission while the materials stay
        // equal.
        module.SetDamage(1f, hit, Vector3.UnitZ, 0f);
        Assert.Equal(FlashColor, renderer.FlashEmission);
        Assert.Equal(Color.Black, other.GetComponent<MeshRenderer>()!.FlashEmission);
        Assert.Equal(materials, renderer.Materials);

        // 0.1 s is six frames at 60 a second; a second hit at frame 3 starts the time again.
        hud.Rig.Step(3);
        Assert.Equal(FlashColor, renderer.FlashEmission);
        module.SetDamage(1f, hit, Vector3.UnitZ, 0f);
        // This reaches frame 8, past frame 6 where the first flash alone would have ended. The
        // second, begun at frame 3, ends at frame 9, so two more steps find the piece dark.
        hud.Rig.Step(5);
        Assert.Equal(FlashColor, renderer.FlashEmission);
        hud.Rig.Step(2);
        Assert.Equal(Color.Black, renderer.FlashEmission);
        Assert.Equal(0, hud.Feel.FlashCount);
        Assert.Equal(materials, renderer.Materials);
    }

    [Fact]
    public void A_piece_destroyed_while_it_glows_is_let_go()
    {
        using var hud = Started();
        var (module, hit, _) = UnitInView(hud);
        module.SetDamage(1f, hit, Vector3.UnitZ, 0f);
        Assert.Equal(1, hud.Feel.FlashCount);
        hud.Engine.Destroy(hit.GameObject);
        // Two frames are well short of the flash's six, so the count falls because the piece is
        // gone, not because its time is up.
        hud.Rig.Step(2);
        Assert.Equal(0, hud.Feel.FlashCount);
    }

    [Fact]
    public void The_reticle_is_tinted_and_grown_over_a_live_enemy_and_shows_as_before_off_it()
    {
        // The project's layers are needed for UnitInView to find the enemy layer, which the aim
        // ray meets.
        using var hud = Started(layers: GameRig.ProjectLayers);
        var image = hud.Aim.GetComponent<Image>()!;
        // The resting look is recorded before any unit is in view; later checks compare with it.
        var (color, size) = (image.Color, hud.Aim.SizeDelta);
        Assert.False(hud.Feel.ReticleOverEnemy);

        var (module, _, _) = UnitInView(hud);
        hud.Rig.Step();
        Assert.True(hud.Feel.ReticleOverEnemy);
        Assert.Equal(HoverColor, image.Color);
        Assert.Equal(size * 1.5f, hud.Aim.SizeDelta);

        // Off the unit: the reticle dragged to a corner.
        hud.Rig.Pointer.Press(new Vector2(600, 300));
        hud.Rig.Step();
        hud.Rig.Pointer.Position = new Vector2(100, 100);
        hud.Rig.Step(2);
        Assert.False(hud.Feel.ReticleOverEnemy);
        Assert.Equal(color, image.Color);
        Assert.Equal(size, hud.Aim.SizeDelta);

        // Back over it, and the module dead: not an enemy any more.
        hud.Rig.Pointer.Position = new Vector2(600, 300);
        hud.Rig.Step(2);
        Assert.True(hud.Feel.ReticleOverEnemy);
        // The pointer stays where it is, so the module's death is what ends the hover. No piece is
        // named, and 1000 is far more than the module was given.
        module.SetDamage(1000f, null, Vector3.UnitZ, 0f);
        hud.Rig.Step(2);
        Assert.False(hud.Feel.ReticleOverEnemy);
        Assert.Equal(color, image.Color);
    }
}
