/*
 * Steps an engine frame by frame to check what a freeze does to an enemy unit: its timer,
 * animation speeds, particle effect, walking and the swap of its parts to an icy material. A test
 * sets FreezeTimer and then runs frames, since the effects are read only after a step. Icy builds
 * the unit used by most of the material tests, Restored judges a single part, and ThawNow ends a
 * freeze at a known frame. The expected counts depend on the exact number of steps, including the
 * one ThawNow runs itself.
 */
using System.Numerics;
using Skyrail.Game.Enemies;
using Skyrail.Game.Tests.Support;
using Skyrail.Platform.Animation;
using Skyrail.Platform.Effects;
using Skyrail.Platform.Loop;
using Skyrail.Platform.Rendering;

namespace Skyrail.Game.Tests.Enemies;

/// <summary>
/// xUnit makes a new instance for each test case, so the engine and kit built here are not shared
/// between cases, and Dispose releases the physics after each one.
/// </summary>
public class FreezeTests : IDisposable
{
    private const float Frame = 1f / 60f;

    private readonly Engine engine = new(new EngineOptions { Seed = 7 });
    private readonly UnitKit kit;

    public FreezeTests() => kit = new UnitKit(engine);

    public void Dispose() => engine.Physics.Dispose();

    /// <summary>
    /// The frame count is the smaller of timer and cap times 60: a timer of 10 with a cap of 3
    /// gives 180 frames, and 100 with a cap of 0.5 gives 30.
    /// </summary>
    [Theory]
    [InlineData(10f, 3f, 180)]
    [InlineData(3f, 3f, 180)]
    [InlineData(1f, 3f, 60)]
    [InlineData(100f, 0.5f, 30)]
    public void A_freeze_is_cut_to_the_cap_before_the_frame_is_taken_off_and_ends_at_exactly_0(float timer, float cap, int frames)
    {
        var unit = kit.Unit().Set("maxFreezeTime", cap);
        engine.Step();

        unit.FreezeTimer = timer;
        engine.Step();
        // One step does both: 10 is cut to 3 and then loses 1/60. Taking the frame off first would
        // leave exactly 3.
        Assert.Equal(MathF.Min(timer, cap) - Frame, unit.FreezeTimer, 5);

        // Starts at 1 because the step above was already a frozen frame. The limit of 10,000 keeps
        // a freeze that never ends from hanging the run.
        var frozen = 1;
        while (unit.IsFreeze && frozen < 10_000)
        {
            engine.Step();
            frozen += unit.IsFreeze ? 1 : 0;
        }

        // A frame's rounding may leave a sliver for one more frame.
        Assert.InRange(frozen, frames, frames + 1);
        Assert.Equal(0f, unit.FreezeTimer);
    }

    [Fact]
    public void Animations_slow_by_0_01_a_frame_while_frozen_and_recover_as_fast_for_unit_and_module()
    {
        var unit = kit.Unit();
        var body = kit.Animate(unit, UnitKit.Body());
        unit.Set("animator", body);
        var mod = kit.Module(unit, 10, 1);
        var gun = kit.Animate(mod, UnitKit.Controller("Gun", Array.Empty<string>(), Array.Empty<string>(), "Idle"));
        engine.Step();

        unit.FreezeTimer = 3;
        // 30 frames at 0.01 each take the speed from 1 to 0.7.
        engine.RunFrames(30);
        Assert.Equal(0.7f, body.Speed, 3);
        Assert.Equal(0.7f, gun.Speed, 3);

        // 105 frames would reach -0.05 if the slowing went on. It ends with the first step to 0 or
        // below, so rounding can leave the speed just under 0 but less than one step away. The
        // freeze lasts 180 frames, so the unit is still frozen here.
        engine.RunFrames(75);
        Assert.True(body.Speed <= 0 && body.Speed > -0.01f, $"speed {body.Speed}");
        Assert.True(gun.Speed <= 0 && gun.Speed > -0.01f, $"speed {gun.Speed}");

        var stopped = body.Speed;
        ThawNow(unit);
        // With the frame that ThawNow ran this makes 25 frames of recovery, hence 0.25 above the
        // speed it stopped at.
        engine.RunFrames(24);
        Assert.Equal(stopped + 0.25f, body.Speed, 3);
        Assert.Equal(stopped + 0.25f, gun.Speed, 3);
        engine.RunFrames(200);
        // The recovery ends the same way, with the first step that reaches 1 or passes it.
        Assert.True(body.Speed >= 1 && body.Speed < 1.01f, $"speed {body.Speed}");
    }

    [Fact]
    public void The_freeze_effect_plays_while_frozen_and_stops_with_the_thaw()
    {
        var unit = kit.Unit();
        var effect = engine.CreateObject("Frost", unit.Transform).AddComponent<ParticleEffect>();
        effect.Looping = true;
        unit.Set("freezeParticle", effect);
        engine.Step();

        unit.FreezeTimer = 0.1f;
        engine.Step();
        Assert.True(effect.IsEmitting);

        // A freeze of 0.1 s is six frames, so these eleven in total run well past the thaw.
        engine.RunFrames(10);
        Assert.False(effect.IsEmitting);
    }

    // A unit of two modules and a skeleton frame: 3 + 2 pieces with renderers, one piece without.
    private (EnemyBase Unit, List<ObjectPart> Parts, List<ObjectPart> Frame) Icy()
    {
        // The bare piece sits between the two pieces of the second module, so the swap and the
        // restore have to get past it midway. The skeleton's pieces are returned apart from the
        // others because they must never turn icy.
        var unit = kit.Unit().Set("freezeMaterial", kit.Ice);
        var a = kit.Module(unit, 30, 3);
        var b = kit.Module(unit, 20, 2);
        b.objectParts!.Insert(1, kit.Piece(b, "bare", Vector3.Zero, material: null));
        var frame = kit.Module(unit, 10, 2, EnemyMod.ModTypes.Additional, skeleton: true);
        engine.Step();
        return (unit, a.objectParts!.Concat(b.objectParts!).ToList(), frame.objectParts!.ToList());
    }

    /// <summary>
    /// A part without a renderer counts as restored. Otherwise both materials must be back in their
    /// order, compared by colour, and the ice must be gone from the list.
    /// </summary>
    private bool Restored(ObjectPart part) =>
        part.GetComponent<MeshRenderer>() is not { } r
        || (r.Materials.Length == 2 && r.Materials[0]!.Color == kit.Steel.Color && r.Materials[1]!.Color == kit.Paint.Color
            && !r.Materials.Contains(kit.Ice));

    [Fact]
    public void The_icy_swap_and_the_restore_take_one_part_a_frame_the_first_at_once()
    {
        var (unit, parts, frame) = Icy();

        unit.FreezeTimer = 20 * Frame;
        var icy = new List<int>();
        // The count goes from 4 to 5 without a pause, so the bare piece uses up no frame of its
        // own.
        for (var i = 0; i < 7; i++)
        {
            engine.Step();
            icy.Add(UnitKit.Showing(parts, kit.Ice));
        }

        Assert.Equal(new[] { 1, 2, 3, 4, 5, 5, 5 }, icy);
        Assert.Equal(0, UnitKit.Showing(frame, kit.Ice));

        ThawNow(unit);
        // ThawNow has already run the first frame of the restore: one part is back, and the bare
        // piece makes it 2.
        var restored = new List<int> { parts.Count(Restored) };
        for (var i = 0; i < 6; i++)
        {
            engine.Step();
            restored.Add(parts.Count(Restored));
        }

        // The bare piece counts as restored throughout: it never had a renderer to swap.
        Assert.Equal(new[] { 2, 3, 4, 5, 6, 6, 6 }, restored);
        Assert.All(parts, p => Assert.True(Restored(p)));
    }

    /// <summary>
    /// Even the longest case stops with four of the five parts icy, so each thaw comes before the
    /// swap is complete.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(4)]
    public void A_thaw_during_the_swap_leaves_no_part_icy_and_no_material_lost(int frozenFrames)
    {
        var (unit, parts, _) = Icy();

        unit.FreezeTimer = frozenFrames * Frame;
        engine.RunFrames(frozenFrames);
        Assert.Equal(frozenFrames, UnitKit.Showing(parts, kit.Ice));
        ThawNow(unit);
        engine.RunFrames(8);

        Assert.Equal(0, UnitKit.Showing(parts, kit.Ice));
        Assert.All(parts, p => Assert.True(Restored(p), $"{p.Name} not restored"));
    }

    [Fact]
    public void A_freeze_during_the_restore_ends_fully_icy_and_its_thaw_fully_restored()
    {
        var (unit, parts, _) = Icy();
        // A second is 60 frames, far longer than the five the swap needs, so the unit is fully icy
        // when the thaw comes.
        unit.FreezeTimer = 1;
        engine.RunFrames(8);
        ThawNow(unit);
        engine.Step();

        // Frozen again two frames into the restore: the restore runs out, then the swap starts over.
        unit.FreezeTimer = 1;
        // Three parts are left to restore and five to swap again, which takes eight of these
        // twelve frames.
        engine.RunFrames(12);
        Assert.Equal(5, UnitKit.Showing(parts, kit.Ice));

        // Thawed two frames into a swap, frozen and thawed again two frames into that restore.
        ThawNow(unit);
        engine.RunFrames(8);
        unit.FreezeTimer = 1;
        engine.RunFrames(2);
        ThawNow(unit);
        engine.Step();
        unit.FreezeTimer = 1;
        engine.Step();
        ThawNow(unit);
        engine.RunFrames(10);

        Assert.Equal(0, UnitKit.Showing(parts, kit.Ice));
        Assert.All(parts, p => Assert.True(Restored(p), $"{p.Name} not restored"));
    }

    // Runs the frame on which the unit leaves the frozen state.
    private void ThawNow(EnemyBase unit)
    {
        // The step is needed for the unit to act on the timer. It is also the first frame of the
        // thaw, so callers must count it.
        unit.FreezeTimer = 0;
        engine.Step();
        Assert.False(unit.IsFreeze);
    }

    [Fact]
    public void A_unit_that_dies_frozen_keeps_its_parts_icy_and_its_freeze_effect_stopped()
    {
        var (unit, parts, _) = Icy();
        var effect = engine.CreateObject("Frost", unit.Transform).AddComponent<ParticleEffect>();
        unit.Set("freezeParticle", effect);
        unit.Activate();
        unit.FreezeTimer = 1;
        engine.RunFrames(6);
        Assert.True(effect.IsEmitting);

        // Killing the Main modules is enough to kill the unit; the skeleton is Additional and is
        // left alone. The array is a copy, so the loop does not depend on enemyMods staying
        // unchanged during the deaths.
        foreach (var mod in unit.enemyMods.Where(m => m.currentModType == EnemyMod.ModTypes.Main).ToArray())
        {
            mod.SetDamage(1000, null, Vector3.UnitX, 1);
        }

        // Two seconds outlast the one-second freeze, so a restore by the timer would have shown by
        // now.
        engine.RunFrames(120);

        Assert.True(unit.IsDead);
        Assert.Equal(5, UnitKit.Showing(parts, kit.Ice));
        Assert.False(effect.IsEmitting);
    }

    [Fact]
    public void A_module_that_dies_while_the_swap_goes_through_the_modules_leaves_the_swap_going()
    {
        var (unit, parts, _) = Icy();
        unit.Activate();
        unit.FreezeTimer = 1;
        // One frame swaps a single part, so the module dies with the swap barely begun. Its pieces
        // stay in parts, a separate list, and are still counted below.
        engine.Step();

        var first = unit.enemyMods[0];
        first.SetDamage(1000, null, Vector3.UnitX, 1);
        Assert.False(unit.IsDead);
        engine.RunFrames(6);

        Assert.Equal(5, UnitKit.Showing(parts, kit.Ice));
        ThawNow(unit);
        engine.RunFrames(6);
        Assert.All(parts, p => Assert.True(Restored(p), $"{p.Name} not restored"));
    }

    [Fact]
    public void Without_a_freeze_material_nothing_is_swapped()
    {
        var unit = kit.Unit();
        var mod = kit.Module(unit, 10, 3);
        engine.Step();

        unit.FreezeTimer = 1;
        // 80 frames cover the 60 of the freeze and the thaw after it, so neither the swap nor the
        // restore may touch the materials.
        engine.RunFrames(80);

        Assert.All(mod.objectParts!, p => Assert.True(Restored(p)));
    }

    [Fact]
    public void A_frozen_unit_neither_walks_nor_changes_its_animation_and_walks_on_after_the_thaw()
    {
        var unit = kit.Unit().Set("speed", 1f).Set("stoppingDistance", 0.5f);
        var point = engine.CreateObject("Spot");
        point.Transform.Position = new Vector3(0, 0, 10);
        unit.Set("movePoint", point.Transform);
        var body = kit.Animate(unit, UnitKit.Body());
        unit.Set("animator", body);
        engine.Step();
        unit.Activate();
        engine.Step();
        var at = unit.Transform.Position;

        unit.FreezeTimer = 0.5f;
        // These 30 frames are the whole half second of the freeze. The move flag stays set, as a
        // frozen unit leaves its animator's state alone.
        engine.RunFrames(30);
        Assert.Equal(at, unit.Transform.Position);
        Assert.True(body.GetBool("move"));

        ThawNow(unit);
        // The frame that ends the freeze already moves the unit, so no further step is needed.
        Assert.True(unit.Transform.Position.Z > at.Z);
    }
}
