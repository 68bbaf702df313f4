/*
 * Drives projectiles frame by frame through a small firing range and checks what becomes of them:
 * flight, return to the pool, trails, explosions and the end of the level. Each test builds its
 * own ShotRange, fires from it and calls Step, where a frame is 1/60 s, so frame counts stand for
 * game time and travelled distance. Craft shots are reused from pools while enemy shots are
 * destroyed, which is why several tests expect different ends for the two. Limits are written into
 * private fields by name, after firing, so that they touch one copy only.
 */
using System.Numerics;
using Skyrail.Game.Projectiles;
using Skyrail.Game.Tests.Support;
using Skyrail.Platform.Effects;
using Skyrail.Platform.Physics;
using Skyrail.Platform.Scene;
using Fractions = Skyrail.Game.Projectiles.Projectile.Fractions;
using WeaponTypes = Skyrail.Game.Projectiles.Projectile.WeaponTypes;

namespace Skyrail.Game.Tests.Projectiles;

/// <summary>
/// xUnit runs the classes of one collection one after another, which matters here because the game
/// keeps static state such as LevelManager.Instance.
/// </summary>
[Collection(GameStatics.Name)]
public class ProjectileFlightTests
{
    private static RigidBody Body(Projectile shot) => shot.GetComponent<RigidBody>()!;

    [Theory]
    [InlineData(Fractions.Player)]
    [InlineData(Fractions.Enemy)]
    public void A_shot_farther_from_the_craft_than_maxDistanceToReturnInPool_is_handed_back(Fractions side)
    {
        // Disposing the range at the end of each test keeps its engine and statics from reaching
        // the next one.
        using var range = new ShotRange();
        var shot = side == Fractions.Player
            ? range.Fire(WeaponTypes.Gun, new Vector3(0, 5, 5), Vector3.UnitZ)
            : range.EnemyFire(WeaponTypes.Gun, new Vector3(0, 5, 5), Vector3.UnitZ);
        shot.Set("maxDistanceToReturnInPool", 10f);

        // 5√2 from the craft at the start; past 10 once z passes √75, about 8.7.
        range.Step(6);
        Assert.True(shot.GameObject.ActiveSelf);
        range.Step(3);

        if (side == Fractions.Player)
        {
            Assert.False(shot.GameObject.ActiveSelf);
            // A count of 1 also rules out the shot being queued twice, which would let two
            // launches share one object.
            Assert.Equal(1, range.Queued(shot));
        }
        else
        {
            Assert.True(shot.IsDestroyed);
        }
    }

    [Fact]
    public void While_the_game_is_paused_a_shot_neither_turns_nor_thrusts_nor_is_handed_back_but_physics_still_moves_it()
    {
        using var range = new ShotRange(start: false);
        // Fired along X while the unturned forward is Z, so that any turn made during the pause
        // would show in the rotation.
        var gun = range.Fire(WeaponTypes.Gun, new Vector3(0, 5, 5), Vector3.UnitX);
        var far = range.Fire(WeaponTypes.Gun, new Vector3(0, 2, 5), Vector3.UnitX);
        // Twenty frames at 0.5 each carry this shot about 10 along X, some 11.4 from the craft and
        // well past 8, so only the pause can keep it active.
        far.Set("maxDistanceToReturnInPool", 8f);
        var rocket = range.Fire(WeaponTypes.Rocket, new Vector3(0, 8, 5), Vector3.UnitX);

        range.Step(20);

        Assert.True(far.GameObject.ActiveSelf);
        Assert.True(gun.Transform.Position.X > 5, "physics keeps moving the body");
        Assert.Equal(Quaternion.Identity, gun.Transform.Rotation);
        Assert.Equal(Vector3.Zero, Body(rocket).Velocity);

        range.Rig.Manager.StartLevel();
        range.Step(2);

        Assert.False(far.GameObject.ActiveSelf);
        Assert.True(Vector3.Transform(Vector3.UnitZ, gun.Transform.Rotation).X > 0.999f, "turned along its velocity");
        Assert.True(Body(rocket).Velocity.X > 0);
    }

    [Fact]
    public void A_shot_turns_its_forward_along_its_velocity()
    {
        using var range = new ShotRange();
        var heading = Vector3.Normalize(new Vector3(1, 1, 1));
        var shot = range.Fire(WeaponTypes.Gun, new Vector3(0, 5, 5), heading);

        range.Step(2);

        // A dot product of 0.9999 allows less than one degree between the forward and the heading.
        Assert.True(Vector3.Dot(Vector3.Transform(Vector3.UnitZ, shot.Transform.Rotation), heading) > 0.9999f);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Winning_or_losing_destroys_every_shot_idle_in_the_pools_flying_or_fired_by_an_enemy(bool win)
    {
        using var range = new ShotRange();
        var flying = range.Fire(WeaponTypes.Rocket, new Vector3(0, 5, 5), Vector3.UnitZ);
        var enemy = range.EnemyFire(WeaponTypes.Gun, new Vector3(0, 5, 50), Vector3.UnitZ);
        range.Step();
        // Collected before the outcome, since destroyed shots could not be looked up afterwards.
        // The enemy shot is not among these copies and is checked by itself.
        var copies = Armory.Copies(range.Craft);
        Assert.Equal(9, copies.Count);

        if (win)
        {
            range.Rig.Manager.GameWin();
        }
        else
        {
            range.Rig.Manager.GameLose();
        }

        Assert.All(copies, c => Assert.True(c.IsDestroyed));
        Assert.True(flying.IsDestroyed && enemy.IsDestroyed);
        range.Step();
        // Idle pool shots are inactive, so without includeInactive a leftover one would go
        // unnoticed.
        Assert.Empty(range.Rig.Engine.FindObjectsOfType<Projectile>(includeInactive: true));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Shots_that_went_before_the_outcome_leave_the_end_and_the_outcome_ends_the_rest_once(bool win)
    {
        using var range = new ShotRange();
        var manager = range.Rig.Manager;
        var pooled = manager.EndingShots;
        Assert.Equal(Armory.Copies(range.Craft).Count, pooled);

        // Enemy shots come and go all through a fight: the ones gone are no longer ended.
        var gone = Enumerable.Range(0, 3).Select(i => range.EnemyFire(WeaponTypes.Gun, new Vector3(i, 5, 5), Vector3.UnitZ)).ToList();
        foreach (var shot in gone)
        {
            // The shots start at least 7 from the craft, so a limit of 1 is already exceeded when
            // they are first checked.
            shot.Set("maxDistanceToReturnInPool", 1f);
        }

        range.Step(5);
        Assert.All(gone, s => Assert.True(s.IsDestroyed));
        var live = Enumerable.Range(0, 4).Select(i => range.EnemyFire(WeaponTypes.Gun, new Vector3(i, 5, 50), Vector3.UnitZ)).ToList();
        range.Step();
        Assert.Equal(pooled + live.Count, manager.EndingShots);

        if (win)
        {
            manager.GameWin();
            // The opposite outcome follows at once, in both orders, to show that a second call
            // neither fails nor leaves shots behind.
            manager.GameLose();
        }
        else
        {
            manager.GameLose();
            manager.GameWin();
        }

        Assert.All(live, s => Assert.True(s.IsDestroyed));
        range.Step();
        Assert.Equal(0, manager.EndingShots);
        Assert.Empty(range.Rig.Engine.FindObjectsOfType<Projectile>(includeInactive: true));

        // A shot made after the outcome joins the end again and leaves it when it goes.
        var late = range.EnemyFire(WeaponTypes.Gun, new Vector3(0, 5, 50), Vector3.UnitZ);
        range.Step();
        Assert.Equal(1, manager.EndingShots);
        range.Rig.Engine.Destroy(late.GameObject);
        range.Step();
        Assert.Equal(0, manager.EndingShots);
    }

    [Fact]
    public void A_second_explosion_of_one_shot_within_5_s_shows_nothing_and_one_after_the_copy_is_gone_shows_again()
    {
        // With a pool of one, the second dive has to reuse the same rocket, which is what puts two
        // explosions on one shot.
        using var range = new ShotRange((rig, layout) => rig.AddGround(layout, topY: 0), poolSize: 1);
        Projectile Dive() => range.Fire(WeaponTypes.Rocket, new Vector3(0, 1, 20), -Vector3.UnitY);

        var rocket = Dive();
        range.Step(30);
        Assert.Single(range.Effects());
        var first = range.Effects()[0];

        Assert.Same(rocket, Dive());
        range.Step(30);
        Assert.Equal(new[] { first }, range.Effects());

        Handle<ParticleEffect> firstCopy = first;
        // By now 320 frames have run. The second explosion is at most 290 frames old, under 5 s,
        // so an empty list shows that the time runs from the first one and is not extended by the
        // second.
        range.Step(260);
        Assert.Empty(range.Effects());
        Assert.True(firstCopy.IsAbsent);
        Dive();
        range.Step(30);
        var again = Assert.Single(range.Effects());

        // A new copy (its template's pool may hand out the removed one's objects again, in a new generation).
        Assert.True(firstCopy.IsAbsent);
        Assert.True(new Handle<ParticleEffect>(again).IsPresent);
    }

    [Fact]
    public void A_relaunched_rocket_starts_again_from_rest_along_its_new_direction()
    {
        using var range = new ShotRange(poolSize: 1);
        var rocket = range.Fire(WeaponTypes.Rocket, new Vector3(0, 5, 5), Vector3.UnitZ);
        range.Step(20);
        Assert.True(Body(rocket).Velocity.Z > 5);

        range.Craft.AddProjectileInPool(rocket);
        range.Step(5);
        // The flag stays set while the rocket lies idle, so the relaunch itself has to clear the
        // old motion.
        Assert.True(Authored.Get<bool>(rocket, "isMoveRocket"));
        Assert.Same(rocket, range.Fire(WeaponTypes.Rocket, new Vector3(0, 5, 5), Vector3.UnitX));
        range.Step(2);

        // The thrust of a frame's update is felt in the next step: one frame of it, 30 × 1/60.
        var velocity = Body(rocket).Velocity;
        // Any speed kept from the first flight would show up as a Z part here.
        Assert.True(Vector3.Distance(new Vector3(0.5f, 0, 0), velocity) < 1e-4f, $"velocity {velocity}");
    }

    [Fact]
    public void The_trail_leaves_the_shot_when_it_is_first_fired_follows_it_and_stays_where_the_shot_was_handed_back()
    {
        using var range = new ShotRange(poolSize: 1, trails: true);
        var shot = range.Fire(WeaponTypes.Gun, new Vector3(0, 5, 5), Vector3.UnitZ);
        var trail = ShotRange.Trail(shot);
        Assert.Same(shot.Transform, trail.Transform.Parent);

        range.Step(10);
        // Detached, the trail no longer goes inactive with its shot, so particles already emitted
        // can stay visible.
        Assert.Null(trail.Transform.Parent);
        Assert.Equal(shot.Transform.Position, trail.Transform.Position);

        range.Craft.AddProjectileInPool(shot);
        var left = trail.Transform.Position;
        range.Step(30);
        Assert.True(trail.GameObject.ActiveInHierarchy);
        Assert.Equal(left, trail.Transform.Position);

        Assert.Same(shot, range.Fire(WeaponTypes.Gun, new Vector3(0, 5, 5), Vector3.UnitX));
        range.Step();
        // One frame is enough for the trail to rejoin the relaunched shot.
        Assert.Equal(shot.Transform.Position, trail.Transform.Position);
    }

    [Fact]
    public void An_enemy_shots_trail_stops_with_the_shot_and_goes_once_its_last_particles_have_lived()
    {
        using var range = new ShotRange(trails: true);
        var shot = range.EnemyFire(WeaponTypes.Gun, new Vector3(0, 5, 5), Vector3.UnitZ);
        shot.Set("maxDistanceToReturnInPool", 10f);
        var trail = ShotRange.Trail(shot);

        range.Step(10);
        Assert.True(shot.IsDestroyed);
        Assert.False(trail.IsDestroyed);
        Assert.False(trail.IsEmitting);

        // The trail outlives its shot only for a while: 31 frames, just over half a second, must
        // be enough for it to go.
        range.Step(31);
        Assert.True(trail.IsDestroyed);
    }

    [Theory]
    [InlineData(WeaponTypes.Gun)]
    [InlineData(WeaponTypes.Rocket)]
    public void A_launch_along_a_direction_that_is_not_a_number_leaves_the_shot_at_rest_instead_of_failing_the_frame(WeaponTypes weapon)
    {
        using var range = new ShotRange();
        var shot = range.Fire(weapon, new Vector3(0, 5, 5), Vector3.UnitZ);
        // Normalizing a zero vector divides zero by zero and gives NaN in each part. This second
        // launch replaces the valid one before any frame has run.
        shot.StartAction(Vector3.Normalize(Vector3.Zero));

        range.Step(10);

        Assert.True(shot.GameObject.ActiveSelf);
        // The exact start position shows both that no NaN reached the transform and that the
        // earlier launch along Z no longer moves the shot.
        Assert.Equal(new Vector3(0, 5, 5), shot.Transform.Position);
    }
}
