/*
 * Checks how a shield wall and its unit act on each other, and what an animation controller that
 * lacks a parameter or state costs. xUnit makes a new instance for each test, so engine, kit and
 * log are not shared between tests. Each test builds its unit and wall, steps the engine once
 * before touching them, then wakes or shoots them and reads the result.
 */
using Skyrail.Game.Enemies;
using Skyrail.Game.Tests.Support;
using Skyrail.Platform.Diagnostics;
using Skyrail.Platform.Loop;
using Skyrail.Platform.Rendering;
using Skyrail.Platform.Scene;

namespace Skyrail.Game.Tests.Enemies;

public class ShieldTests : IDisposable
{
    private readonly MemoryLog log = new();
    private readonly Engine engine;
    private readonly UnitKit kit;

    public ShieldTests()
    {
        engine = new Engine(new EngineOptions { Seed = 11, Log = log });
        kit = new UnitKit(engine);
    }

    public void Dispose() => engine.Physics.Dispose();

    [Fact]
    public void Waking_the_unit_hides_the_wall_stops_its_effect_and_collider_and_switches_it_off_half_a_second_later()
    {
        var unit = kit.Unit();
        var shield = kit.Shield(unit);
        engine.Step();
        // Started by hand, so that finding it not emitting below proves that waking stopped it,
        // not that it never ran.
        shield.ShieldP!.Play();

        unit.Activate();

        Assert.Equal("Hide", shield.Anim!.CurrentStateName);
        Assert.True(shield.Anim.IsInTransition);
        Assert.False(shield.ShieldP.IsEmitting);
        Assert.False(shield.Protector!.Enabled);
        Assert.True(shield.GameObject.ActiveSelf);

        // At 60 frames a second half a second is 30 frames: after 29 the wall must still be on,
        // after 31 it must be off.
        engine.RunFrames(29);
        Assert.True(shield.GameObject.ActiveSelf);
        engine.RunFrames(2);
        Assert.False(shield.GameObject.ActiveSelf);
        Assert.True(shield.IsPresent());
        Assert.True(unit.GameObject.ActiveSelf);
    }

    [Fact]
    public void While_the_wall_is_up_its_unit_looks_asleep_dark_and_still_and_wakes_with_it()
    {
        var unit = kit.Unit();
        var module = kit.Module(unit, 100f, 2);
        var body = kit.Animate(unit, UnitKit.Body());
        unit.Set("animator", body);
        var shield = kit.Shield(unit);
        // The wall's own renderer is the control: it must keep full shade while the module's
        // pieces are halved.
        var wallRenderer = shield.GameObject.AddComponent<MeshRenderer>();
        engine.Step();

        var pieces = module.objectParts!.Select(p => p.GetComponent<MeshRenderer>()!).ToList();
        Assert.True(shield.KeepsAsleep);
        Assert.All(pieces, r => Assert.Equal(0.5f, r.Shade));
        Assert.Equal(1f, wallRenderer.Shade);
        Assert.False(body.Enabled);

        unit.Activate();
        Assert.False(shield.KeepsAsleep);
        Assert.All(pieces, r => Assert.Equal(1f, r.Shade));
        Assert.True(body.Enabled);
    }

    [Fact]
    public void Every_hit_sets_the_defence_trigger_again()
    {
        var unit = kit.Unit();
        var shield = kit.Shield(unit);
        engine.Step();

        shield.Shoot();
        Assert.True(shield.Anim!.GetBool("defend"));
        // Cleared by hand, or the trigger left from the first hit would satisfy the last check
        // even if the second hit did nothing.
        shield.Anim.ResetTrigger("defend");
        shield.Shoot();

        Assert.True(shield.Anim.GetBool("defend"));
    }

    [Fact]
    public void A_wall_controller_without_the_trigger_or_the_state_costs_one_warning_each_and_nothing_else()
    {
        var unit = kit.Unit();
        var shield = kit.Shield(unit, UnitKit.Controller("Plain", Array.Empty<string>(), Array.Empty<string>(), "Up"));
        engine.Step();

        shield.Shoot();
        shield.Shoot();
        unit.Activate();
        // Runs past the half second, so the wall must still be switched off although its
        // controller has no state to hide in.
        engine.RunFrames(40);

        // Two shots and one waking give two warnings, so the second shot must add none.
        Assert.Equal(2, log.Warnings.Count);
        Assert.Contains(log.Warnings, w => w.Contains("ShieldController") && w.Contains("\"Plain\"") && w.Contains("trigger parameter \"defend\""));
        Assert.Contains(log.Warnings, w => w.Contains("no state \"Hide\""));
        Assert.Equal("Up", shield.Anim!.CurrentStateName);
        Assert.False(shield.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_body_controller_without_move_warns_once_and_the_unit_walks_on_with_shoot_still_set()
    {
        var spot = engine.CreateObject("Spot");
        spot.Transform.Position = new System.Numerics.Vector3(0, 0, 5);
        var unit = kit.Unit().Set("speed", 2f).Set("stoppingDistance", 0.5f).Set("movePoint", spot.Transform);
        var body = kit.Animate(unit, UnitKit.Controller("Legless", new[] { "shoot" }, Array.Empty<string>(), "Idle"));
        unit.Set("animator", body);
        engine.Step();

        unit.Activate();
        // At speed 2, 200 frames cover up to about 6.7 units, enough for the 5 from the origin to
        // the spot less the stopping distance.
        engine.RunFrames(200);

        var warning = Assert.Single(log.Warnings);
        Assert.Contains("EnemyBase", warning);
        Assert.Contains("bool parameter \"move\"", warning);
        Assert.True(body.GetBool("shoot"));
        Assert.True(unit.Transform.Position.Z > 4.5f);
    }
}
