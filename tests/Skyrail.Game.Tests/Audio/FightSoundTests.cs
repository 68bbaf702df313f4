/*
 * Runs the game without a window and compares the list of sounds it asked for with what a player
 * should hear. Small rigs script single shots, held fire, wins and losses, while ShippedGame runs
 * the real levels. Engine.Audio.Played grows for as long as an engine runs, so tests that care
 * about one stretch note its count first and skip that many entries. Names are mostly compared as
 * one ordered string, so an extra, missing or misplaced sound fails the test.
 */
using System.Numerics;
using Skyrail.Game.Tests.Support;
using Skyrail.Platform.Audio;
using Skyrail.Platform.Loop;
using WeaponTypes = Skyrail.Game.Projectiles.Projectile.WeaponTypes;

namespace Skyrail.Game.Tests.Audio;

/// <summary>What a player would hear, read from the sounds the game asks for, headless.</summary>
[Collection(GameStatics.Name)]
public class FightSoundTests
{
    /// <summary>
    /// The muzzle point for the scripted shots. An aim is the target minus this point: the building
    /// at (-6, 5, 20) gives (-6, 0, 5).
    /// </summary>
    private static readonly Vector3 From = new(0, 5, 15);
    private static readonly Vector2 ScreenCentre = new(640, 360);

    /// <summary>
    /// Skip is the count of sounds played before the stretch of interest, which leaves out
    /// everything earlier.
    /// </summary>
    private static string Heard(Engine engine, int skip = 0) =>
        string.Join(" ", engine.Audio.Played.Skip(skip).Select(p => p.Name));

    [Fact]
    public void A_scripted_fight_asks_for_its_hits_breaks_falls_and_explosion_in_order_where_they_happen()
    {
        using var range = new ShotRange(
            (rig, layout) =>
            {
                Targets.Building(rig, layout, 15, (new Vector3(-6, 5, 20), 1));
                // A second, sturdy building keeps the level from being lost when the first falls.
                Targets.Building(rig, layout, 1000, (new Vector3(0, 5, -50), 1));
            },
            poolSize: 10);
        var engine = range.Rig.Engine;
        Targets.Shield(engine, new Vector3(6, 5, 20), trigger: false);
        var module = Targets.Unit(engine, new Vector3(0, 5, 20), 25, new[] { 1 });
        range.Step();
        // Taken after one step, so sounds asked for during set-up do not count.
        var before = engine.Audio.Played.Count;

        // Two shots fell the small building, one meets the shield, two kill the module (its death comes at half).
        foreach (var aim in new[] { new Vector3(-6, 0, 5), new Vector3(-6, 0, 5), new Vector3(6, 0, 5), Vector3.UnitZ, Vector3.UnitZ })
        {
            range.Fire(WeaponTypes.Gun, From, aim);
            // Twenty frames let each shot land before the next is fired; otherwise the sounds of
            // two targets could mix and the order below would not hold.
            range.Step(20);
        }

        // The building hears of its loss before its piece breaks away.
        Assert.Equal("hit-stone hit-stone building-fall piece-break hit-shield hit-metal hit-metal module-explosion", Heard(engine, before));
        var played = engine.Audio.Played.Skip(before).ToArray();
        Assert.All(played, p => Assert.Equal(AudioGroup.Effects, p.Group));
        // Entry 0 is the first hit on the building near x = -6, and entry 4 is the shield hit near
        // x = 6, after two stone hits, the fall and the break.
        Assert.InRange(played[0].Position!.Value.X, -6.5f, -5.5f);
        Assert.InRange(played[4].Position!.Value.X, 5.5f, 6.5f);
        Assert.Equal(module.Transform.Position, played[^1].Position);
    }

    [Fact]
    public void Held_fire_sounds_the_guns_left_right_left_at_their_muzzles_and_the_other_weapons_their_own()
    {
        using var range = new ShotRange(poolSize: 20);
        var rig = range.Rig;
        var engine = rig.Engine;
        rig.Manager.AimPosition = new Vector3(ScreenCentre, 0);
        var before = engine.Audio.Played.Count;

        rig.Pointer.Press(ScreenCentre);
        rig.Step(30);
        rig.Pointer.Release();
        // One more frame lets the game see the release before the sounds are read.
        rig.Step();
        // Only gun sounds are kept, because the shots may cause others; three are needed to see
        // left, right, left.
        var guns = engine.Audio.Played.Skip(before).Where(p => p.Name.StartsWith("gun-", StringComparison.Ordinal)).ToArray();
        Assert.True(guns.Length >= 3, $"only {guns.Length} gun sounds");
        for (var i = 0; i < guns.Length; i++)
        {
            var left = i % 2 == 0;
            Assert.Equal(left ? SoundNames.GunLeft : SoundNames.GunRight, guns[i].Name);
            Assert.Equal(left ? Armory.LeftMuzzle : Armory.RightMuzzle, guns[i].Position);
        }

        foreach (var (weapon, expected) in new[] { (WeaponTypes.Rocket, "rocket-launch rocket-thrust"), (WeaponTypes.Freeze, "freeze-shot") })
        {
            rig.Manager.SelectWeapon(weapon);
            // Counted again after the weapon is selected, so only the sounds of this one tap are
            // compared.
            before = engine.Audio.Played.Count;
            rig.Pointer.Tap(ScreenCentre);
            rig.Step();
            Assert.Equal(expected, Heard(engine, before));
        }
    }

    [Fact]
    public void A_level_flown_through_sounds_each_fought_stage_cleared_on_the_interface_and_the_win_once()
    {
        using var rig = new GameRig();

        // Points 0 and 1 each hold a unit, shot down as soon as it wakes.
        rig.Launch(new[] { rig.Straight("Field", 3, 1, 1) });
        rig.Manager.StartLevel();
        // The condition also does the work: every frame it kills the units of the current point,
        // until the analytics report a win. The copy made by ToList keeps the loop valid if
        // DeadEnemy changes the collection.
        rig.StepUntil(() =>
        {
            foreach (var unit in rig.Manager.CurrentEnemiesAtPoint?.ToList() ?? [])
            {
                rig.Manager.DeadEnemy(unit);
            }

            return rig.Analytics.Results().Contains("win");
        });
        // A further second's worth of frames gives a repeated chime or win the chance to show up.
        rig.Step(60);

        Assert.Equal("stage-cleared stage-cleared win", Heard(rig.Engine));
        // Interface sounds have no place in the world, so their position is null.
        Assert.All(rig.Engine.Audio.Played, p => Assert.Equal((AudioGroup.Interface, (Vector3?)null), (p.Group, p.Position)));
    }

    [Fact]
    public void A_loss_sounds_once_and_neither_a_loss_nor_a_win_after_it_sounds_at_all()
    {
        using var rig = new GameRig();
        rig.Launch(new[] { rig.Straight("Field", 3) });
        rig.Listen();
        var manager = rig.Manager;
        manager.StartLevel();

        // The craft's hits and the buildings' losses each call the loss again once it is lost.
        manager.GameLose();
        manager.GameLose();
        manager.GameWin();

        Assert.Equal(1, rig.Journal.Count(j => j == "lose"));
        // Comparing with a list of one rules out both a second loss sound and a win sound.
        Assert.Equal(new[] { SoundNames.Lose }, rig.Engine.Audio.Played.Select(p => p.Name).Where(n => n is SoundNames.Lose or SoundNames.Win));
    }

    /// <summary>
    /// The index is the level's place in the shipped order. Four beds serve three levels each; the
    /// range bed, for instance, plays at 0, 4 and 8.
    /// </summary>
    [Theory]
    [InlineData(0, "SmelterYard", "ambient-range")]
    [InlineData(1, "FishQuay", "ambient-harbour")]
    [InlineData(2, "OldTown", "ambient-town")]
    [InlineData(3, "RedGully", "ambient-heights")]
    [InlineData(4, "TankFarm", "ambient-range")]
    [InlineData(5, "MarketSquare", "ambient-town")]
    [InlineData(6, "ContainerPier", "ambient-harbour")]
    [InlineData(7, "DustPass", "ambient-heights")]
    [InlineData(8, "RailSiding", "ambient-range")]
    [InlineData(9, "TowerRow", "ambient-town")]
    [InlineData(10, "DryDock", "ambient-harbour")]
    [InlineData(11, "DeepGorge", "ambient-heights")]
    public void A_shipped_level_plays_the_ambient_bed_of_its_kind_of_place_on_the_music_group(int index, string level, string bed)
    {
        using var game = ShippedGame.Start(seed: 1, currentLevel: index);
        game.Engine.RunFrames(5);

        // Checked before the bed, so a reordered level list fails by level name rather than as a
        // wrong sound.
        Assert.Equal(level, Skyrail.Game.Flow.LevelManager.Instance!.Level!.Name);
        Assert.Equal(bed, game.Engine.Audio.Ambient);
        // Exactly one voice: the bed must be running and must not have been started twice.
        Assert.Equal(1, game.Engine.Audio.CountPlaying(bed));
        Assert.Equal(AudioGroup.Music, game.Engine.Audio.Played.First(p => p.Name == bed).Group);
    }

    [Fact]
    public void An_autoplayed_shipped_level_is_heard_from_its_bed_and_the_start_tap_through_its_fight_to_one_win()
    {
        using var game = ShippedGame.Start(seed: 1, currentLevel: 1);
        game.PlayToFinish();
        var names = game.Engine.Audio.Played.Select(p => p.Name).ToList();
        var path = Skyrail.Game.Flow.LevelManager.Instance!.Level!.Path;

        Assert.Equal(new[] { "ambient-harbour", SoundNames.ButtonTap }, names.Take(2));
        // Single throws if there is no ending, or more than one, so this also rules out a win
        // sounded twice.
        Assert.Equal(SoundNames.Win, names.Single(n => n is SoundNames.Win or SoundNames.Lose));
        // A chime for each fought point but the last (whose clearing is the win); the start point holds no units.
        var fought = Enumerable.Range(0, path.Count - 1).Count(p => Skyrail.Game.Flow.LevelManager.Instance!.PointHeldUnits(p));
        // The range leaves out the last point and the start holds no units, so two points drop
        // out: a path of five checks points 0 to 3 and expects three fought.
        Assert.Equal(path.Count - 2, fought);
        Assert.Equal(fought, names.Count(n => n == SoundNames.StageCleared));
        Assert.True(names.IndexOf(SoundNames.GunLeft) < names.IndexOf(SoundNames.HitMetal), "a hit before the first shot");
        Assert.True(names.LastIndexOf(SoundNames.ModuleExplosion) < names.IndexOf(SoundNames.Win), "a unit died after the win");

        // Every press starts again from the left gun.
        var guns = names.Where(n => n is SoundNames.GunLeft or SoundNames.GunRight).ToArray();
        Assert.True(guns.Length > 10, $"{guns.Length} gun shots");
        Assert.Equal(SoundNames.GunLeft, guns[0]);
        Assert.Contains(names, n => n == SoundNames.RocketLaunch);
    }
}
