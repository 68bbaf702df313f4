/*
 * Fires shots at buildings, enemy units, shields, ground, scenery and the craft, and checks the
 * damage done, the effects left and what becomes of the shot. A test builds a ShotRange, passing a
 * callback when the building or the craft must be prepared during setup, then fires with Fire or
 * EnemyFire and runs frames with Step before it reads the result. Gun shots normally act by solid
 * contact, while rockets and freeze shots are triggers that sweep a sphere around them. The class
 * shares a test collection with others that touch the game's statics, so they do not run in
 * parallel.
 */
using System.Numerics;
using Skyrail.Game.Projectiles;
using Skyrail.Game.Tests.Support;
using Skyrail.Platform.Destruction;
using Skyrail.Platform.Physics;
using Skyrail.Platform.Settings;
using Fractions = Skyrail.Game.Projectiles.Projectile.Fractions;
using WeaponTypes = Skyrail.Game.Projectiles.Projectile.WeaponTypes;

namespace Skyrail.Game.Tests.Projectiles;

[Collection(GameStatics.Name)]
public class ProjectileContactTests
{
    private static readonly Vector3 Ahead = new(0, 5, 20);
    /// <summary>
    /// Five units short of Ahead on the Z axis, so a shot sent along UnitZ runs straight into a
    /// target placed there.
    /// </summary>
    private static readonly Vector3 From = new(0, 5, 15);

    /// <summary>
    /// The two sides end a shot differently: an enemy's is destroyed, while the craft's is switched
    /// off and waits in its pool for the next launch.
    /// </summary>
    private static void AssertGone(Projectile shot, ShotRange range, bool enemy)
    {
        if (enemy)
        {
            Assert.True(shot.IsDestroyed, "an enemy shot is destroyed when it is done");
        }
        else
        {
            Assert.False(shot.GameObject.ActiveSelf);
            // Exactly one entry: a shot queued twice could be handed out again while it is still
            // in flight.
            Assert.Equal(1, range.Queued(shot));
        }
    }

    [Theory]
    [InlineData(Fractions.Player)]
    [InlineData(Fractions.Enemy)]
    public void A_gun_shot_damages_the_building_piece_it_hits_whichever_side_fired_it_leaves_a_hit_effect_and_is_done(Fractions side)
    {
        // The second piece stands 3 units to the side and is not touched, so one hit of 10 takes
        // the building from 100 to 90.
        using var range = new ShotRange((rig, layout) => Targets.Building(rig, layout, 100, (Ahead, 1), (Ahead + new Vector3(3, 0, 0), 1)));
        var building = Targets.TheBuilding(range.Rig);
        var shot = side == Fractions.Player ? range.Fire(WeaponTypes.Gun, From, Vector3.UnitZ) : range.EnemyFire(WeaponTypes.Gun, From, Vector3.UnitZ);

        range.Step(20);

        Assert.Equal(90f, building.CurrentHp);
        Assert.Equal(90f, range.Rig.Manager.CurrentBuildsHp);
        var hit = Assert.Single(range.Effects());
        Assert.InRange(hit.Transform.Position.Z, 19.3f, 19.7f);
        // The dot product of two unit rotations is the cosine of half the angle between them, so
        // 0.999 lets through about 5 degrees; a turn of one degree gives about 0.99996.
        Assert.True(Quaternion.Dot(hit.Transform.Rotation, Quaternion.Identity) > 0.999f, "a unit normal read as degrees turns the copy by a degree at most");
        AssertGone(shot, range, side == Fractions.Enemy);

        // Effect copies go 5 s after they were made.
        range.Step(270);
        // At 60 frames a second this is frame 290 since the launch, 4.8 s, so the effect cannot be
        // 5 s old yet. It was made by frame 20 at the latest, so by frame 320 it is gone.
        Assert.Single(range.Effects());
        range.Step(30);
        Assert.Empty(range.Effects());
    }

    [Theory]
    [InlineData(false, 80f, 1)]
    [InlineData(true, 100f, 0)]
    public void A_players_gun_shot_damages_a_live_enemy_piece_but_a_dead_piece_takes_nothing_and_shows_nothing(bool dead, float hpLeft, int effects)
    {
        // The trailing 0 makes the dead target, yet the piece's own HpCurrent still reads 100, so
        // an unchanged 100 shows that the hit was ignored.
        using var range = new ShotRange();
        var mod = dead ? Targets.Unit(range.Rig.Engine, Ahead, 100, new[] { 1 }, 0) : Targets.Unit(range.Rig.Engine, Ahead, 100, new[] { 1 });
        range.Arms.Gun.damage = 20;
        var shot = range.Fire(WeaponTypes.Gun, From, Vector3.UnitZ);
        // The pools were filled when the range was built, so a change to the template does not
        // reach this copy; its damage has to be set on the shot itself.
        shot.damage = 20;

        range.Step(20);

        Assert.Equal(hpLeft, mod.HpCurrent);
        Assert.Equal(effects, range.Effects().Count);
        AssertGone(shot, range, enemy: false);
    }

    [Fact]
    public void An_enemy_gun_shot_costs_the_craft_its_damage()
    {
        // The box gives the craft something solid to be hit on. The shot starts at Z 6 and flies
        // back towards it.
        using var range = new ShotRange((rig, _) => rig.Craft.GameObject.AddComponent<BoxCollider>().Size = new Vector3(2, 1, 2));
        var shot = range.EnemyFire(WeaponTypes.Gun, new Vector3(0, 0, 6), -Vector3.UnitZ);

        range.Step(20);

        Assert.Equal(90f, range.Craft.CurrentHP);
        Assert.True(shot.IsDestroyed);
        Assert.Single(range.Effects());
    }

    // The enemy damage assist scales what enemy shots do to the craft and the buildings, never the craft's own shots.
    [Theory]
    [InlineData(100, "craft", 90f)]
    [InlineData(75, "craft", 92.5f)]
    [InlineData(50, "craft", 95f)]
    [InlineData(75, "building", 92.5f)]
    [InlineData(50, "building", 95f)]
    [InlineData(50, "building by the craft", 90f)]
    public void The_enemy_damage_assist_scales_an_enemy_shot_s_damage_on_the_craft_and_the_buildings(int percent, string target, float left)
    {
        using var range = target == "craft"
            ? new ShotRange((rig, _) => rig.Craft.GameObject.AddComponent<BoxCollider>().Size = new Vector3(2, 1, 2))
            : new ShotRange((rig, layout) => Targets.Building(rig, layout, 100, (Ahead, 1), (Ahead + new Vector3(3, 0, 0), 1)));
        // A shot does 10 at full strength, so 75 percent costs 7.5 and leaves 92.5, and 50 percent
        // leaves 95. The craft's own shot still takes the full 10 at a setting of 50.
        range.Rig.Settings.SetInt(PlayerSettings.EnemyDamage.Key, percent);
        range.Step();

        if (target == "craft")
        {
            range.EnemyFire(WeaponTypes.Gun, new Vector3(0, 0, 6), -Vector3.UnitZ);
        }
        else if (target == "building")
        {
            range.EnemyFire(WeaponTypes.Gun, From, Vector3.UnitZ);
        }
        else
        {
            range.Fire(WeaponTypes.Gun, From, Vector3.UnitZ);
        }

        range.Step(20);

        Assert.Equal(left, target == "craft" ? range.Craft.CurrentHP : Targets.TheBuilding(range.Rig).CurrentHp, 3);
        // The setting alone does not move this figure: with only the craft's own shot fired it
        // stays at 100 although the assist stands at 50.
        Assert.Equal(target == "building by the craft" ? 100 : percent, range.Rig.Manager.LowestEnemyDamagePercent);

        // Set back to 100 in play, the assist still shows: the level was played under it.
        range.Rig.Settings.SetInt(PlayerSettings.EnemyDamage.Key, 100);
        // This shot comes from the enemy side in every case and lands at 100 percent. A figure
        // that followed the latest shot would now read 100 instead of the lower percentage.
        range.EnemyFire(WeaponTypes.Gun, target == "craft" ? new Vector3(0, 0, 6) : From, target == "craft" ? -Vector3.UnitZ : Vector3.UnitZ);
        range.Step(20);
        Assert.Equal(target == "building by the craft" ? 100 : percent, range.Rig.Manager.LowestEnemyDamagePercent);
    }

    [Theory]
    [InlineData(WeaponTypes.Rocket)]
    [InlineData(WeaponTypes.Freeze)]
    public void A_rocket_or_freeze_shot_with_a_solid_contact_is_handed_back_at_once_with_no_damage_and_no_effect(WeaponTypes weapon)
    {
        using var range = new ShotRange((rig, layout) => Targets.Building(rig, layout, 100, (Ahead, 1)));
        // Only copies made after this point are solid, which is why the shot below is instantiated
        // afresh instead of being fired from the pool.
        foreach (var template in new[] { range.Arms.Rocket, range.Arms.Freeze })
        {
            template.GetComponent<SphereCollider>()!.IsTrigger = false;
        }

        // Pools were filled from the triggers; fresh solid copies stand in for them.
        var craft = range.Craft;
        var shot = range.Rig.Engine.Instantiate(weapon == WeaponTypes.Rocket ? range.Arms.Rocket : range.Arms.Freeze);
        craft.AddProjectileInPool(shot);
        // Draws from the pool until the new shot itself comes out, or the pool is empty. The shot
        // must be out before it flies, or the single queue entry checked at the end would not
        // prove that it was handed back.
        while (craft.TakeFromPool(weapon) is { } earlier && !ReferenceEquals(earlier, shot))
        {
        }

        shot.GameObject.SetActive(true);
        shot.Transform.Position = From;
        shot.StartAction(Vector3.UnitZ);
        range.Step(60);

        Assert.Equal(100f, Targets.TheBuilding(range.Rig).CurrentHp);
        Assert.Empty(range.Effects());
        AssertGone(shot, range, enemy: false);
    }

    [Theory]
    [InlineData(WeaponTypes.Gun, true)]
    [InlineData(WeaponTypes.Rocket, true)]
    [InlineData(WeaponTypes.Gun, false)]
    [InlineData(WeaponTypes.Rocket, false)]
    public void A_shield_reacts_to_every_shot_and_only_a_solid_touch_of_a_gun_shot_ends_its_flight(WeaponTypes weapon, bool trigger)
    {
        using var range = new ShotRange();
        var shield = Targets.Shield(range.Rig.Engine, Ahead, trigger);
        // Gives the shield a frame in the scene before anything is fired at it.
        range.Step();
        var shot = range.Fire(weapon, From, Vector3.UnitZ);

        range.Step(60);

        // A rocket is a trigger: a wall of either kind is an overlap, and a sweep with nothing to damage flies on.
        var stopped = weapon == WeaponTypes.Gun && !trigger;
        Assert.True(Targets.Defended(shield));
        Assert.Equal(!stopped, shot.GameObject.ActiveSelf);
        // A shot that was not stopped is still out after 60 frames, so it must not be in the pool
        // yet.
        Assert.Equal(stopped ? 1 : 0, range.Queued(shot));
    }

    [Fact]
    public void A_gun_shot_entering_a_Ground_trigger_explodes_and_is_handed_back()
    {
        using var range = new ShotRange();
        var ground = Armory.Box(range.Rig.Engine, "Sea", Ahead, new Vector3(4, 4, 1), "Ground");
        ground.IsTrigger = true;
        ground.GameObject.Tag = "Ground";
        var shot = range.Fire(WeaponTypes.Gun, From, Vector3.UnitZ);

        range.Step(20);

        var explosion = Assert.Single(range.Effects());
        // The box is 1 deep around Z 20, so its near face is at 19.5 and the explosion belongs
        // close to that.
        Assert.InRange(explosion.Transform.Position.Z, 19, 20);
        AssertGone(shot, range, enemy: false);
    }

    [Fact]
    public void A_rocket_entering_the_ground_explodes_once_and_still_sweeps_everything_in_its_radius()
    {
        using var range = new ShotRange((rig, layout) =>
        {
            rig.AddGround(layout, topY: 0);
            // The pieces stand 0, 1.5 and 6 units from the point the rocket falls on, so the third
            // is well out of reach.
            Targets.Building(rig, layout, 100, (new Vector3(0, 0.5f, 20), 1), (new Vector3(1.5f, 0.5f, 20), 1), (new Vector3(6, 0.5f, 20), 1));
        });
        var shot = range.Fire(WeaponTypes.Rocket, new Vector3(0, 3, 20), -Vector3.UnitY);

        range.Step(40);

        // Two of the three pieces are within the 2-unit radius, and 100 / 3 a piece is more than a hit of 10.
        Assert.Equal(80f, Targets.TheBuilding(range.Rig).CurrentHp, 3);
        // The rocket both enters the ground and damages pieces in its sweep, yet the two together
        // may show only one explosion.
        Assert.Single(range.Effects());
        AssertGone(shot, range, enemy: false);
    }

    [Theory]
    [InlineData(true, 100f, 0)]
    [InlineData(false, 90f, 1)]
    public void A_players_rocket_whose_sweep_meets_a_dead_enemy_piece_stops_there(bool deadFirst, float liveLeft, int explosions)
    {
        using var range = new ShotRange();
        var engine = range.Rig.Engine;

        // The sweep visits colliders in the order they were made.
        var left = Ahead - new Vector3(0.3f, 0, 0);
        var right = Ahead + new Vector3(0.3f, 0, 0);
        // The live unit is made here or after the broken one, and that order decides which the
        // sweep meets first. Both stand 0.3 from the line of flight, so either way both are in
        // reach.
        var live = deadFirst ? null : Targets.Unit(engine, right, 100, new[] { 1 });
        var broken = Targets.Unit(engine, left, 100, new[] { 1 }, 0);
        live ??= Targets.Unit(engine, right, 100, new[] { 1 });
        var shot = range.Fire(WeaponTypes.Rocket, Ahead - new Vector3(0, 0, 1.5f), Vector3.UnitZ);

        range.Step(30);

        // With the dead piece first the sweep ends before the live one, which keeps its 100, and
        // nothing explodes. With the live piece first it loses 10 and the explosion shows. The
        // shot goes back to the pool in both cases.
        Assert.Equal(liveLeft, live.HpCurrent);
        Assert.Equal(100f, broken.HpCurrent);
        Assert.Equal(explosions, range.Effects().Count);
        AssertGone(shot, range, enemy: false);
    }

    [Fact]
    public void An_object_with_several_colliders_in_the_sphere_is_damaged_once_per_collider_and_the_shot_explodes_and_goes_back_once()
    {
        using var range = new ShotRange((rig, layout) => Targets.Building(rig, layout, 300, (Ahead, 3)));
        var shot = range.Fire(WeaponTypes.Rocket, Ahead - new Vector3(0, 0, 1.5f), Vector3.UnitZ);

        range.Step(30);

        // One piece with three colliders takes 3 x 10 = 30 from 300. Counted once per object it
        // would stand at 290.
        Assert.Equal(270f, Targets.TheBuilding(range.Rig).CurrentHp);
        Assert.Single(range.Effects());
        AssertGone(shot, range, enemy: false);
    }

    [Fact]
    public void A_freeze_shot_adds_its_freeze_time_to_the_unit_once_for_every_collider_of_a_live_piece_in_its_sphere()
    {
        using var range = new ShotRange();
        var mod = Targets.Unit(range.Rig.Engine, Ahead, 1000, new[] { 2, 1 });
        var shot = range.Fire(WeaponTypes.Freeze, Ahead - new Vector3(0, 0, 1.5f), Vector3.UnitZ);

        range.Step(30);

        // Three colliders of 1.5 s each; the unit has counted down the frames since.
        var unit = mod.ParentEnemyBase!;
        // The bounds are 4.0 and 4.5 s, since at most 30 frames have been counted down. Freezing
        // once per unit would give no more than 1.5 s.
        Assert.InRange(unit.FreezeTimer, 4.5f - (30 / 60f), 4.5f);
        Assert.Equal(970f, mod.HpCurrent);
        Assert.Single(range.Effects());
        AssertGone(shot, range, enemy: false);
    }

    [Fact]
    public void An_enemy_freeze_shot_damages_and_freezes_the_craft()
    {
        using var range = new ShotRange((rig, _) => rig.Craft.GameObject.AddComponent<BoxCollider>().Size = new Vector3(2, 1, 2));
        var shot = range.EnemyFire(WeaponTypes.Freeze, new Vector3(0, 0, 6), -Vector3.UnitZ);

        range.Step(20);

        Assert.Equal(90f, range.Craft.CurrentHP);
        // With a freeze of 1.5 s, even a countdown over all 20 frames leaves about 1.17 s, so a
        // bound of 1 s holds whichever frame the hit fell on.
        Assert.True(Authored.Get<float>(range.Craft, "freezeTimer") > 1f);
        Assert.True(shot.IsDestroyed);
    }

    [Fact]
    public void A_sweep_that_finds_nothing_to_damage_leaves_the_rocket_flying()
    {
        using var range = new ShotRange();
        Armory.Box(range.Rig.Engine, "Fog", Ahead, new Vector3(4, 4, 1), "Default").IsTrigger = true;
        var shot = range.Fire(WeaponTypes.Rocket, From, Vector3.UnitZ);

        range.Step(60);

        Assert.True(shot.GameObject.ActiveSelf);
        // The box ends at Z 20.5, so a rocket beyond 21 has gone right through it and not merely
        // failed to reach it.
        Assert.True(shot.Transform.Position.Z > 21);
        Assert.Empty(range.Effects());
    }

    [Theory]
    [InlineData(WeaponTypes.Gun)]
    [InlineData(WeaponTypes.Rocket)]
    public void A_building_piece_without_hit_points_takes_nothing_but_the_shot_still_shows_its_effect_and_goes_back(WeaponTypes weapon)
    {
        using var range = new ShotRange((rig, layout) => Targets.Building(rig, layout, 0, (Ahead, 1)));
        var piece = Targets.TheBuilding(range.Rig).buildParts.Single();
        var shot = range.Fire(weapon, From, Vector3.UnitZ);

        range.Step(60);

        Assert.Equal(0f, piece.Hp);
        Assert.Equal(0f, range.Rig.Manager.CurrentBuildsHp);
        // The buildings' total stands at 0 from the start, and a hit on such a piece must not make
        // the level report a result.
        Assert.Empty(range.Rig.Analytics.Results());
        Assert.Single(range.Effects());
        AssertGone(shot, range, enemy: false);
    }

    [Fact]
    public void A_gun_shot_on_a_building_piece_that_also_breaks_apart_damages_both_shows_one_hit_and_goes_back_once()
    {
        using var range = new ShotRange((rig, layout) =>
        {
            var building = Targets.Building(rig, layout, 100, (Ahead, 1));
            building.buildParts[0].GameObject.AddComponent<Destructible>().Strength = 5000;
        });
        // The strength of 5000 is far above the 1000 that one hit does (10 x 100), so the piece
        // stays whole and its damage can be read afterwards.
        var kit = range.Rig.Engine.FindObjectOfType<Destructible>()!;
        var shot = range.Fire(WeaponTypes.Gun, From, Vector3.UnitZ);

        range.Step(20);

        Assert.Equal(90f, Targets.TheBuilding(range.Rig).CurrentHp);
        Assert.Equal(1000f, kit.Damage);
        Assert.Single(range.Effects());
        AssertGone(shot, range, enemy: false);
    }

    [Theory]
    [InlineData(WeaponTypes.Gun)]
    [InlineData(WeaponTypes.Rocket)]
    [InlineData(WeaponTypes.Freeze)]
    public void Scenery_that_breaks_apart_takes_a_hundred_times_the_shots_damage_and_the_shot_shows_one_effect(WeaponTypes weapon)
    {
        using var range = new ShotRange();
        var crate = Armory.Box(range.Rig.Engine, "Crate", Ahead, Vector3.One, "Default");
        var kit = crate.GameObject.AddComponent<Destructible>();
        // Chosen to lie between one hit and two: the first brings the damage to 1000 and leaves
        // the crate whole, the second would bring it to 2000 and breaks it.
        kit.Strength = 1500;
        range.Step();
        var shot = range.Fire(weapon, From, Vector3.UnitZ);

        range.Step(60);
        Assert.Equal(1000f, kit.Damage);
        Assert.Equal(DestructibleState.Whole, kit.State);
        Assert.Single(range.Effects());
        AssertGone(shot, range, enemy: false);

        // The next hit takes it past its strength.
        range.Fire(weapon, From, Vector3.UnitZ);
        range.Step(60);
        Assert.Equal(DestructibleState.Broken, kit.State);
    }

    [Theory]
    [InlineData(RigidBodyConstraints.FreezeAll, false)]
    [InlineData(RigidBodyConstraints.None, true)]
    public void A_craft_frozen_on_every_axis_stays_where_it_stands_under_fire_and_still_takes_the_hits(RigidBodyConstraints constraints, bool pushed)
    {
        using var range = new ShotRange((rig, _) =>
        {
            rig.Craft.GameObject.AddComponent<BoxCollider>().Size = new Vector3(2, 1, 2);
            rig.Craft.GetComponent<RigidBody>()!.Constraints = constraints;
        });
        var craft = range.Craft;
        // Position and rotation are noted before the first shot, as the measure for whether the
        // craft was moved.
        var at = craft.Transform.Position;
        var turn = craft.Transform.Rotation;
        for (var i = 0; i < 5; i++)
        {
            // Unswept, so that the hits reach the solver and would push the craft.
            range.EnemyFire(WeaponTypes.Gun, new Vector3(0.5f, 0.3f, 6 + (2 * i)), -Vector3.UnitZ, swept: false);
        }

        range.Step(30);

        // Held, the craft takes every hit of the line; pushed, it drifts out of the line's way.
        Assert.Equal(pushed, craft.CurrentHP > 100f - (5 * 10f));
        Assert.True(craft.CurrentHP < 100f, "solid contacts with the craft are still reported");
        // Either a shift of more than 0.001 units or a turn of more than about half a degree
        // counts as moved, which keeps rounding noise from failing the frozen case.
        var moved = Vector3.Distance(at, craft.Transform.Position) > 1e-3f || Quaternion.Dot(turn, craft.Transform.Rotation) < 0.99999f;
        Assert.Equal(pushed, moved);
    }
}
