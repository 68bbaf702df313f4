/*
 * Follows the big unit's bar through one fight in the shipped game: shown and full, half empty,
 * then hidden. The test jumps to the level's last point before starting, then damages the unit's
 * main module directly instead of shooting at it. After each hit one engine step runs before the
 * bar is read.
 */
using System.Numerics;
using Skyrail.Game.Enemies;
using Skyrail.Game.Flow;
using Skyrail.Game.Tests.Support;
using Skyrail.Game.UI;
using Skyrail.Platform.UI;

namespace Skyrail.Game.Tests.UI;

/// <summary>
/// The test reads the static LevelManager.Instance; xUnit runs the tests of one collection one
/// after another, so they don't share it at the same time.
/// </summary>
[Collection(GameStatics.Name)]
public class BigUnitBarTests
{
    // MarketSquare's last point, as the shipped game plays it: the bastion's bar shows while it fights, falls with its reactor.
    [Fact]
    public void The_bar_shows_the_big_unit_s_name_and_main_hit_points_while_it_fights_and_goes_when_it_falls()
    {
        using var game = ShippedGame.Unplayed(seed: 4, currentLevel: 5);
        var engine = game.Engine;
        engine.RunFrames(2);
        var manager = LevelManager.Instance!;
        Assert.Equal("MarketSquare", manager.Level!.Name);
        var bar = engine.FindObjectOfType<BigUnitBar>(includeInactive: true)!;
        var shown = HudRig.Find(engine, "Big Unit Bar Shown");
        manager.SkipToPoint(manager.Level.Path.Count - 1);
        manager.StartLevel();
        engine.RunFrames(3);

        var unit = Assert.Single(manager.CurrentEnemiesAtPoint!, u => UnitKind.Of(u) == "Bastion");
        Assert.Same(unit, bar.Unit);
        Assert.True(shown.ActiveSelf);
        Assert.Equal("BASTION", HudRig.Find(engine, "Big Unit Bar Label").GetComponent<TextLabel>()!.Text);
        Assert.Equal(1f, bar.Share, 3);

        // The bar's share spans DeathHp to MaxHp: with 100 and 20, say, the damage is 40, and the
        // 60 left are half of that span.
        var reactor = unit.enemyMods.Single(m => m.currentModType == EnemyMod.ModTypes.Main);
        // On an outer piece: the core would take the whole module with it.
        reactor.SetDamage((reactor.MaxHp - reactor.DeathHp) / 2, reactor.objectParts![^1], Vector3.UnitZ, 1);
        engine.Step();
        Assert.Equal(0.5f, bar.Share, 2);
        Assert.Equal(0.5f, HudRig.Find(engine, "Big Unit Bar Fill").GetComponent<Image>()!.FillAmount, 2);

        // Damage of the full MaxHp takes the module past DeathHp whatever the first hit left.
        reactor.SetDamage(reactor.MaxHp, reactor.objectParts![0], Vector3.UnitZ, 1);
        engine.Step();
        Assert.True(unit.IsDead);
        Assert.False(shown.ActiveSelf);
    }
}
