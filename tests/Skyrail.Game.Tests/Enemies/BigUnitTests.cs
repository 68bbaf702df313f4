/*
 * Builds the Bastion prefab from the shipped content in a seeded engine and checks its make-up and
 * the way it dies. Each test wakes a unit through the shared helper, then reads its modules or
 * feeds them damage directly, stepping the engine after each hit. The rule under test is that the
 * unit falls with its one Main module, in whatever order the rest is shot away.
 */
using System.Numerics;
using Skyrail.Game.Enemies;
using Skyrail.Game.Tests.Support;
using Skyrail.Platform.Content;
using Skyrail.Platform.Loop;
using Skyrail.Platform.Scene;

namespace Skyrail.Game.Tests.Enemies;

/// <summary>The big unit that closes a group, built from the shipped content and shot apart headless.</summary>
public sealed class BigUnitTests : IDisposable
{
    private readonly Engine engine;
    private readonly EngineContent content;

    public BigUnitTests()
    {
        var library = ContentLibrary.Load(ShippedGame.ContentRoot, ContentFolder.Registry());
        engine = LibraryEngine.Create(library, seed: 5);
        content = library.Attach(engine);
        new UnitKit(engine).Ground(0);
    }

    public void Dispose() => engine.Physics.Dispose();

    /// <summary>
    /// The copy gets two frames before Activate, since modules refuse damage until their unit is
    /// activated, and thirty more to settle before a test touches it.
    /// </summary>
    private EnemyBase Woken()
    {
        var template = content.GetTemplate("prefabs/enemies/Bastion");
        var unit = engine.Instantiate(template, Vector3.Zero, Quaternion.Identity).GetComponent<EnemyBase>()!;
        engine.RunFrames(2);
        unit.Activate();
        engine.RunFrames(30);
        return unit;
    }

    [Fact]
    public void It_is_a_unit_of_its_own_kind_with_a_bar_one_main_module_weapon_modules_pieces_and_a_shield()
    {
        var unit = Woken();
        var kind = unit.GetComponent<UnitKind>()!;

        Assert.Equal(("Bastion", true), (kind.kindName, kind.hpBar));
        Assert.Equal("Reactor", Assert.Single(unit.enemyMods, m => m.currentModType == EnemyMod.ModTypes.Main).Name);
        Assert.Equal(2, unit.enemyMods.Count(m => Authored.Get<bool>(m, "isWeapon")));
        Assert.All(unit.enemyMods, m => Assert.InRange(m.objectParts!.Count, 6, 20));
        Assert.NotNull(Authored.Get<ShieldController?>(unit, "shieldObject"));
    }

    // Pieces that can still be hit, picked at random, each taking a gun shot's damage, as a player shooting in any
    // order would: the unit falls every time, and only once its main module has.
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    public void Shot_apart_in_any_order_it_dies_by_its_main_module_and_never_holds_its_point(int seed)
    {
        var unit = Woken();
        var reactor = unit.enemyMods.Single(m => m.currentModType == EnemyMod.ModTypes.Main);
        var random = new Random(seed);
        var hits = 0;
        for (; !unit.IsDead && hits < 5000; hits++)
        {
            // Rebuilt for every hit, because a hit can remove pieces or kill a module, and a list
            // kept from the last pass would offer targets that are gone.
            var hittable = unit.enemyMods
                .Where(m => m.IsPresent() && !m.HasDied && !m.IsSkeleton)
                .SelectMany(m => m.objectParts!.Select(p => (Mod: m, Part: p)))
                .Where(x => x.Part.IsPresent() && !x.Part.IsDead)
                .ToList();
            // An empty list here means a living unit with nothing left to shoot, which would hold
            // its point for good.
            Assert.NotEmpty(hittable);
            var (mod, part) = hittable[random.Next(hittable.Count)];
            mod.SetDamage(12, part, Vector3.UnitZ, 2);
            // Checked after every hit rather than at the end, so a unit that dies too early fails
            // at the hit that caused it.
            Assert.True(!unit.IsDead || reactor.HasDied, "the unit died with its main module alive");
            engine.Step();
        }

        Assert.True(unit.IsDead, $"still standing after {hits} hits");
        Assert.True(reactor.HasDied);
    }

    [Fact]
    public void Its_weapons_and_armour_shot_off_it_still_stands_until_the_reactor_falls()
    {
        var unit = Woken();
        var reactor = unit.enemyMods.Single(m => m.currentModType == EnemyMod.ModTypes.Main);
        // The modules are copied to an array first, so the loop does not depend on the unit's own
        // list staying unchanged while they die.
        foreach (var mod in unit.enemyMods.Where(m => m != reactor && !m.IsSkeleton).ToArray())
        {
            for (var i = 0; !mod.HasDied && i < 500; i++)
            {
                // Once the pieces are used up this passes null, and the hit then costs hit points
                // only.
                mod.SetDamage(12, mod.objectParts!.FirstOrDefault(), Vector3.UnitZ, 2);
                engine.Step();
            }

            Assert.True(mod.HasDied, mod.Name);
        }

        Assert.False(unit.IsDead);
        for (var i = 0; !unit.IsDead && i < 500; i++)
        {
            reactor.SetDamage(12, reactor.objectParts!.FirstOrDefault(), Vector3.UnitZ, 2);
            engine.Step();
        }

        Assert.True(unit.IsDead);
    }
}
