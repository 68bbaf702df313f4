/*
 * Pins down when a unit dies from the loss of its modules, and what follows. Tests build units
 * from kit modules with 40 hit points, so one SetDamage of 40 kills a module. The module's death
 * reaches the unit within that call, which is why IsDead is checked without stepping the engine.
 * Frames are run only where time matters, as for the effect's lifetime.
 */
using System.Numerics;
using Skyrail.Game.Enemies;
using Skyrail.Game.Tests.Support;
using Skyrail.Platform.Effects;
using Skyrail.Platform.Loop;
using static Skyrail.Game.Enemies.EnemyMod.ModTypes;

namespace Skyrail.Game.Tests.Enemies;

public class UnitDeathTests : IDisposable
{
    private readonly Engine engine = new(new EngineOptions { Seed = 5 });
    private readonly UnitKit kit;

    public UnitDeathTests() => kit = new UnitKit(engine);

    public void Dispose() => engine.Physics.Dispose();

    /// <summary>
    /// In the fourth row, killing module 1 leaves Main module 2, killing module 0 does not count as
    /// it is Additional, and killing module 2 takes the last Main, so the unit dies. The fifth row
    /// has no Main, so the first death is enough.
    /// </summary>
    public static TheoryData<EnemyMod.ModTypes[], int[], bool[]> DeathCases => new()
    {
        // module types; modules killed in order; the unit's IsDead after each kill
        { new[] { Main }, new[] { 0 }, new[] { true } },
        { new[] { Main, Main }, new[] { 0, 1 }, new[] { false, true } },
        { new[] { Main, Additional }, new[] { 1, 0 }, new[] { false, true } },
        { new[] { Additional, Main, Main }, new[] { 1, 0, 2 }, new[] { false, false, true } },
        { new[] { Additional, Additional }, new[] { 1 }, new[] { true } },
    };

    [Theory]
    [MemberData(nameof(DeathCases))]
    public void A_unit_dies_with_its_last_main_module_or_with_any_first_death_when_it_has_none(
        EnemyMod.ModTypes[] types, int[] kills, bool[] deadAfter)
    {
        var unit = kit.Unit();
        // This array keeps the creation order while enemyMods shrinks, so the indices in kills
        // stay valid.
        var mods = types.Select(t => kit.Module(unit, 40, 4, t)).ToArray();
        engine.Step();
        unit.Activate();

        for (var i = 0; i < kills.Length; i++)
        {
            var mod = mods[kills[i]];
            mod.SetDamage(40, mod.objectParts![0], Vector3.UnitX, 1);
            Assert.Equal(deadAfter[i], unit.IsDead);
            Assert.DoesNotContain(mod, unit.enemyMods);
        }

        // Those left when the unit died go down with it, without leaving its list.
        var survivors = mods.Where((_, i) => !kills.Contains(i)).ToArray();
        // Only the last row leaves a survivor, module 0; in the others each module was killed and
        // the list must be empty.
        Assert.Equal(survivors, unit.enemyMods);
        Assert.All(survivors, mod => Assert.Null(mod.Transform.Parent));
        Assert.All(survivors, mod => Assert.All(mod.objectParts!, p => Assert.False(p.Rb!.IsKinematic)));
    }

    [Fact]
    public void The_dead_unit_effect_plays_once_where_the_unit_stood_and_is_gone_5_s_later()
    {
        var unit = kit.Unit(position: new Vector3(4, 1, -2));
        var effect = kit.EffectTemplate("Boom");
        unit.Set("deadParticlePrefab", effect);
        var main = kit.Module(unit, 40, 4);
        var extra = kit.Module(unit, 40, 4, Additional);
        engine.Step();
        unit.Activate();
        var deaths = 0;
        main.DeathEvent += _ => deaths++;

        main.SetDamage(40, main.objectParts![0], Vector3.UnitX, 1);
        // The dead module's pieces still take hits while its hit points are not below 0, but it does not die again.
        main.SetDamage(1, main.objectParts![0], Vector3.UnitX, 1);
        // A module dying after its unit must not set off a second effect; the single copy found
        // below proves it.
        extra.SetDamage(40, extra.objectParts![0], Vector3.UnitX, 1);

        Assert.Equal(1, deaths);
        var copies = engine.FindObjectsOfType<ParticleEffect>();
        var copy = Assert.Single(copies);
        Assert.Equal(new Vector3(4, 1, -2), copy.Transform.Position);
        Assert.True(unit.IsDead);

        // 5 s is 300 frames: the copy must still be there after 299 and gone after 301.
        engine.RunFrames(299);
        Assert.Single(engine.FindObjectsOfType<ParticleEffect>());
        engine.RunFrames(2);
        Assert.Empty(engine.FindObjectsOfType<ParticleEffect>());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_destroyed_unit_hears_nothing_of_its_modules_deaths_also_of_one_it_lost_before(bool lostBefore)
    {
        var unit = kit.Unit();
        unit.Set("deadParticlePrefab", kit.EffectTemplate("Boom"));
        var first = kit.Module(unit, 40, 4);
        var second = kit.Module(unit, 40, 4);
        engine.Step();
        unit.Activate();
        if (lostBefore)
        {
            first.SetDamage(40, null, Vector3.UnitX, 1);
        }

        // Destroys the unit's component, not its GameObject, and the step lets that take effect
        // before the modules are hit again.
        engine.Destroy(unit);
        engine.Step();
        // A module already lost has 0 hit points, so a hit of 0 keeps it from going below. Both
        // Main modules end up dead, which would have killed a unit still listening.
        first.SetDamage(lostBefore ? 0 : 40, null, Vector3.UnitX, 1);
        second.SetDamage(40, null, Vector3.UnitX, 1);

        Assert.False(unit.IsDead);
        Assert.Empty(engine.FindObjectsOfType<ParticleEffect>());
    }

    [Fact]
    public void A_unit_without_modules_never_dies_by_itself_and_wakes_without_a_shield()
    {
        // No module means no death to react to, and no shield is built, so Activate has to manage
        // without one.
        var unit = kit.Unit();
        engine.Step();

        unit.Activate();
        engine.RunFrames(5);

        Assert.True(unit.isMove);
        Assert.False(unit.IsDead);
    }
}
