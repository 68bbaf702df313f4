/*
 * Flies a level with one enemy unit from launch to win, to pin down when a unit counts as dead.
 * The unit carries two main modules and one Additional module, and its death has to move the level
 * from point 1 to point 2 once. GameRig runs the level and keeps the journal, while UnitKit builds
 * the unit. The layout and its unit are complete before Launch, and Listen runs before StartLevel.
 */
using System.Numerics;
using Skyrail.Game.Enemies;
using Skyrail.Game.Tests.Support;
using Skyrail.Platform.Effects;

namespace Skyrail.Game.Tests.Enemies;

[Collection(GameStatics.Name)]
public class UnitInLevelTests
{
    [Fact]
    public void A_unit_whose_main_modules_are_shot_away_dies_once_and_the_level_flies_on_to_its_win()
    {
        using var rig = new GameRig();
        var field = rig.Layout("Field", new[] { new Vector3(0, 0, 0), new Vector3(0, 0, 10), new Vector3(0, 0, 20) });
        rig.AddGround(field);
        var kit = new UnitKit(rig.Engine, templates: true);
        var template = kit.Unit("Heavy", field.Transform, new Vector3(0, 0, 18));
        // The shots below do 10 damage per piece, so 6 × 10 = 60 and 4 × 10 = 40 use up the two
        // main modules exactly.
        kit.Module(template, 60, 6);
        kit.Module(template, 40, 4, offset: new Vector3(0, 1, 0));
        kit.Module(template, 30, 3, EnemyMod.ModTypes.Additional, offset: new Vector3(0, 2, 0));
        kit.Shield(template);
        template.Set("deadParticlePrefab", kit.EffectTemplate("Wreck"));
        field.enemiesAtPoints[1].enemies.Add(template);

        rig.Launch(new[] { rig.Straight("Intro"), field });
        rig.Listen();
        var manager = rig.Manager;
        // The shots go to the unit found in the running level, not to the template built above.
        var unit = manager.Level!.enemiesAtPoints[1].enemies[0];
        var mods = unit.enemyMods.ToArray();
        manager.StartLevel();

        rig.StepUntil(() => mods[0].IsActivate);
        rig.Step(60);
        Assert.Equal(1, manager.CurrentPoint);
        Assert.Same(unit, Assert.Single(manager.CurrentEnemiesAtPoint!));
        Assert.False(unit.GetComponentInChildren<ShieldController>(includeInactive: true)!.GameObject.ActiveSelf);

        // Shots on the first main module's pieces, one after another, until it falls.
        foreach (var piece in mods[0].objectParts!.ToArray())
        {
            mods[0].SetDamage(10, piece, Vector3.UnitZ, 1);
        }

        rig.Step(10);
        Assert.False(unit.IsDead);
        Assert.Equal(1, manager.CurrentPoint);

        foreach (var piece in mods[1].objectParts!.ToArray())
        {
            mods[1].SetDamage(10, piece, Vector3.UnitZ, 1);
        }

        Assert.True(unit.IsDead);

        // The dead module's pieces still take hits and die again: the level hears nothing more.
        mods[1].SetDamage(0, null, Vector3.UnitZ, 1);
        // The Additional module loses its 30 hit points after the unit is dead: the unit died with
        // this module whole, so it has no say in the death.
        mods[2].SetDamage(30, null, Vector3.UnitZ, 1);
        rig.Step(7);

        Assert.Equal(1, rig.Journal.Count(j => j == "stage 2"));
        Assert.Equal(2, manager.CurrentPoint);
        Assert.Single(rig.Engine.FindObjectsOfType<ParticleEffect>(), e => e.Name.StartsWith("Wreck", StringComparison.Ordinal));
        Assert.True(rig.MyPlayer.IsMove);

        rig.StepUntil(() => rig.Analytics.Results().Contains("win"));
        Assert.Equal("win", rig.Journal[^1]);
    }
}
