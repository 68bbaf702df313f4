/*
 * Drives the craft's weapons with a scripted pointer, frame by frame, and checks when shots leave,
 * from which muzzle and in what direction, along with cooldowns, pools, warnings, damage and the
 * designer overlay. A typical test arms the craft, calls Play to launch and start a level, then
 * attaches a ShotLog and presses or taps; the log's frame 1 is the first step after that. Expected
 * frames rest on 1/60 s steps, so a delay of 0.1 s is six frames. Arming comes before Play, and
 * the launched craft, rig.MyPlayer, is read only after it.
 */
using System.Numerics;
using Skyrail.Game.Flow;
using Skyrail.Game.Projectiles;
using Skyrail.Game.Tests.Support;
using Skyrail.Platform.Physics;
using Skyrail.Platform.Rendering;
using Skyrail.Platform.Scene;
using WeaponTypes = Skyrail.Game.Projectiles.Projectile.WeaponTypes;

namespace Skyrail.Game.Tests.Players;

/// <summary>
/// Test classes in one xUnit collection do not run in parallel with each other, which matters here
/// because the game keeps static state such as LevelManager.Instance.
/// </summary>
[Collection(GameStatics.Name)]
public class PlayerWeaponsTests
{
    /// <summary>
    /// These texts are compared whole with the logged warnings, so a change of wording in the game
    /// has to be repeated here.
    /// </summary>
    private const string GunWarning = "Нет свободных объектов в пуле (gunPool)";
    private const string RocketWarning = "Нет свободных объектов в пуле (rocketPool)";
    private const string FreezeWarning = "Нет свободных объектов в пуле (freezePool)";

    /// <summary>
    /// Serves both as the pointer's position and as the manager's aim, and the aiming tests cast
    /// their own expected ray through the same pixel.
    /// </summary>
    private static readonly Vector2 ScreenCentre = new(640, 360);

    /// <summary>Launches a level whose first point holds a unit that never dies, starts it and aims at the screen's centre.</summary>
    private static void Play(GameRig rig, WeaponTypes weapon = WeaponTypes.Gun)
    {
        rig.Launch(new[] { rig.Straight("Intro"), rig.Straight("Field", 3, 1, 1) });
        rig.Manager.StartLevel();
        rig.Manager.AimPosition = new Vector3(ScreenCentre, 0);
        rig.Manager.SelectWeapon(weapon);
    }

    /// <summary>
    /// A gun maps to the left muzzle because a new press starts on the left; for the later shots of
    /// a held press this would be right only every other time.
    /// </summary>
    private static Vector3 MuzzleOf(WeaponTypes weapon) => weapon switch
    {
        WeaponTypes.Rocket => Armory.RocketMuzzle,
        WeaponTypes.Freeze => Armory.FreezeMuzzle,
        _ => Armory.LeftMuzzle,
    };

    private static void AssertClose(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// Progress runs from 0 at the shot to 1 when ready. Anything but Rocket reads the freeze gun's
    /// value, so passing Gun would give a misleading number.
    /// </summary>
    private static float Cooldown(GameRig rig, WeaponTypes weapon) =>
        weapon == WeaponTypes.Rocket ? rig.MyPlayer.RocketCooldownProgress : rig.MyPlayer.FreezeCooldownProgress;

    [Theory]
    [InlineData(WeaponTypes.Gun)]
    [InlineData(WeaponTypes.Rocket)]
    [InlineData(WeaponTypes.Freeze)]
    public void A_press_and_a_release_in_one_frame_fire_one_shot_at_once_and_nothing_after(WeaponTypes weapon)
    {
        using var rig = new GameRig();
        Armory.Arm(rig);
        Play(rig, weapon);
        var log = new ShotLog(rig);

        rig.Pointer.Tap(ScreenCentre);
        log.Step();
        var shot = Assert.Single(log.Launches);
        Assert.Equal(1, shot.Frame);
        Assert.Equal(weapon, shot.Shot.type);
        AssertClose(MuzzleOf(weapon), shot.At);

        // The 150 further frames are 2.5 s, time enough for a press wrongly kept alive by the
        // release to show itself as a second shot.
        log.Step(150);
        Assert.Single(log.Launches);
        Assert.Empty(rig.Log.Warnings);
    }

    [Theory]
    [InlineData(WeaponTypes.Rocket)]
    [InlineData(WeaponTypes.Freeze)]
    public void A_tap_while_the_cooldown_runs_fires_nothing(WeaponTypes weapon)
    {
        using var rig = new GameRig();
        Armory.Arm(rig);
        Play(rig, weapon);
        var log = new ShotLog(rig);

        rig.Pointer.Tap(ScreenCentre);
        log.Step(10);
        // The second tap acts on frame 11, ten frames after the shot. The range check below proves
        // that the cooldown was still running, so the single launch isn't down to some other
        // cause.
        rig.Pointer.Tap(ScreenCentre);
        log.Step(10);

        Assert.Single(log.Launches);
        Assert.InRange(Cooldown(rig, weapon), 0.01f, 0.99f);
    }

    /// <summary>
    /// The gap is the delay in frames plus one: 0.1 s gives 6 + 1 = 7 and 0.05 s gives 3 + 1 = 4. A
    /// zero delay still costs a frame of waiting, hence 2.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 7)]
    [InlineData(0.05f, 4)]
    [InlineData(0f, 2)]
    public void Holding_fires_left_right_left_with_fireDelayGun_and_one_more_frame_between_shots(float fireDelayGun, int framesApart)
    {
        using var rig = new GameRig();
        Armory.Arm(rig, gunPoolSize: 20, fireDelayGun: fireDelayGun);
        Play(rig);
        var log = new ShotLog(rig);

        rig.Pointer.Press(ScreenCentre);
        // Stops exactly on the fifth shot's frame: for a gap of 7 that is 4 × 7 + 1 = 29, so a
        // sixth shot can't slip in.
        log.Step((framesApart * 4) + 1);

        Assert.Equal(new[] { 1, 1 + framesApart, 1 + (2 * framesApart), 1 + (3 * framesApart), 1 + (4 * framesApart) }, log.Launches.Select(l => l.Frame));
        var sides = log.Launches.Select(l => l.At.X < 0 ? "L" : "R");
        Assert.Equal("LRLRL", string.Concat(sides));
    }

    /// <summary>
    /// With a 0.5 s delay a held trigger would fire 31 frames apart; taps two frames apart fire on
    /// frames 1, 3 and 5 because a new press doesn't wait out the old delay.
    /// </summary>
    [Fact]
    public void Every_press_starts_again_from_the_left_so_tapping_fires_faster_than_holding()
    {
        using var rig = new GameRig();
        Armory.Arm(rig, fireDelayGun: 0.5f);
        Play(rig);
        var log = new ShotLog(rig);

        for (var i = 0; i < 3; i++)
        {
            rig.Pointer.Tap(ScreenCentre);
            log.Step(2);
        }

        Assert.Equal(new[] { 1, 3, 5 }, log.Launches.Select(l => l.Frame));
        Assert.All(log.Launches, l => AssertClose(Armory.LeftMuzzle, l.At));
    }

    [Fact]
    public void A_weapon_change_while_holding_waits_for_the_gun_delay_and_one_frame()
    {
        using var rig = new GameRig();
        Armory.Arm(rig, fireDelayGun: 0.1f);
        Play(rig);
        var log = new ShotLog(rig);

        rig.Pointer.Press(ScreenCentre);
        log.Step();
        rig.Manager.SelectWeapon(WeaponTypes.Rocket);
        log.Step(20);

        // The gun shot on frame 1 is followed by six frames of gun delay and one more, so the
        // rocket leaves on 1 + 6 + 1 = 8, although it was selected after frame 1.
        Assert.Equal(new[] { (1, WeaponTypes.Gun), (8, WeaponTypes.Rocket) }, log.Launches.Select(l => (l.Frame, l.Shot.type)));
    }

    [Theory]
    // Sixty frames of cooldown; the fire routine, resumed before the cooldown in a frame, sees it a frame later.
    [InlineData(WeaponTypes.Rocket, 1f, new[] { 1, 62, 123 })]
    [InlineData(WeaponTypes.Freeze, 1f, new[] { 1, 62, 123 })]
    // Five waits whose 32-bit sum is exactly the delay: the cooldown ends on the fifth, and no routine of an earlier
    // cooldown is left running to cut the next one short.
    [InlineData(WeaponTypes.Rocket, 0.25f, new[] { 1, 17, 33, 49, 65, 81, 97, 113, 129 })]
    [InlineData(WeaponTypes.Freeze, 0.25f, new[] { 1, 17, 33, 49, 65, 81, 97, 113, 129 })]
    public void Holding_a_cooled_weapon_fires_at_once_and_again_the_frame_after_each_cooldown_ends(WeaponTypes weapon, float delay, int[] frames)
    {
        using var rig = new GameRig();
        // Ten copies outlast the nine shots of the 0.25 s cases, so an empty pool can't be what
        // shapes the expected frames. There the period is 5 waits × 3 frames + 1 = 16.
        Armory.Arm(rig, rocketPoolSize: 10, freezePoolSize: 10, fireDelayRocket: delay, fireDelayFreeze: delay);
        Play(rig, weapon);
        var log = new ShotLog(rig);

        rig.Pointer.Press(ScreenCentre);
        log.Step(130);

        Assert.Equal(frames, log.Launches.Select(l => l.Frame));
    }

    /// <summary>
    /// Adding 0.05 in 32-bit floats drifts: twenty waits reach 1.0, but thirty fall just short of
    /// 1.5 and forty just short of 2.0, so those take one more. Zero and negative delays still take
    /// one wait, as the sum is tested only after a wait.
    /// </summary>
    [Theory]
    [InlineData(WeaponTypes.Rocket, 1.0f, 20)]
    [InlineData(WeaponTypes.Rocket, 1.5f, 31)]
    [InlineData(WeaponTypes.Rocket, 2.0f, 41)]
    [InlineData(WeaponTypes.Rocket, 0.05f, 1)]
    [InlineData(WeaponTypes.Freeze, 1.5f, 31)]
    [InlineData(WeaponTypes.Freeze, 0.01f, 1)]
    [InlineData(WeaponTypes.Freeze, 0f, 1)]
    [InlineData(WeaponTypes.Freeze, -1f, 1)]
    public void A_cooldown_takes_the_smallest_number_of_0_05_s_waits_whose_32_bit_sum_reaches_the_delay(WeaponTypes weapon, float delay, int waits)
    {
        using var rig = new GameRig();
        Armory.Arm(rig, fireDelayRocket: delay, fireDelayFreeze: delay);
        Play(rig, weapon);

        rig.Pointer.Tap(ScreenCentre);
        rig.Step();
        Assert.Equal(0f, Cooldown(rig, weapon));

        // A 0.05 s wait is three frames of 1/60 s.
        var seen = new List<float>();
        // Steps through all frames but the last of the cooldown, 3 × 20 − 1 = 59 for a delay of 1
        // s, so that the single step after the loop is the one that must turn progress to 1.
        for (var frame = 1; frame < 3 * waits; frame++)
        {
            rig.Step();
            seen.Add(Cooldown(rig, weapon));
        }

        Assert.All(seen, p => Assert.True(p < 1, $"ready too early: {p}"));
        rig.Step();
        Assert.Equal(1f, Cooldown(rig, weapon));
        // Index 2 is the third frame after the shot, when the first wait ends and progress first
        // moves, to 0.05 for a delay of 1 s. With a single wait only two values were collected, so
        // the index would be out of range.
        if (waits > 1)
        {
            Assert.Equal(0.05f / delay, seen[2]);
        }
    }

    [Fact]
    public void The_rocket_and_the_freeze_gun_each_cool_down_over_their_own_delay_side_by_side()
    {
        using var rig = new GameRig();
        Armory.Arm(rig, fireDelayRocket: 1f, fireDelayFreeze: 2f);
        Play(rig, WeaponTypes.Rocket);

        rig.Pointer.Tap(ScreenCentre);
        rig.Step();
        rig.Manager.SelectWeapon(WeaponTypes.Freeze);
        rig.Pointer.Tap(ScreenCentre);
        rig.Step();
        // The rocket, shot a frame earlier, also still reads 0, because progress moves only when a
        // wait of three frames ends.
        Assert.Equal((0f, 0f), (rig.MyPlayer.RocketCooldownProgress, rig.MyPlayer.FreezeCooldownProgress));

        // Frames counted from the freeze shot, one after the rocket's: the rocket is ready 20 waits of 0.05 s (60 frames)
        // after its shot, the freeze gun 41 waits (123 frames) after its own.
        var rocketReady = -1;
        var freezeReady = -1;
        for (var frame = 1; frame <= 130; frame++)
        {
            rig.Step();
            if (rocketReady < 0 && rig.MyPlayer.RocketCooldownProgress >= 1)
            {
                rocketReady = frame;
            }

            if (freezeReady < 0 && rig.MyPlayer.FreezeCooldownProgress >= 1)
            {
                freezeReady = frame;
            }
        }

        // The rocket fired one frame before counting began, so its 60 frames end at count 59. The
        // freeze gun needs 41 waits rather than 40 because of the 32-bit sum, giving 123.
        Assert.Equal((59, 123), (rocketReady, freezeReady));
    }

    [Theory]
    [InlineData(WeaponTypes.Rocket, RocketWarning)]
    [InlineData(WeaponTypes.Freeze, FreezeWarning)]
    public void An_empty_pool_with_the_cooldown_ready_warns_once_and_still_costs_a_full_cooldown(WeaponTypes weapon, string warning)
    {
        using var rig = new GameRig();
        Armory.Arm(rig, rocketPoolSize: 0, freezePoolSize: 0, fireDelayRocket: 1f, fireDelayFreeze: 1f);
        Play(rig, weapon);
        var log = new ShotLog(rig);

        rig.Pointer.Press(ScreenCentre);
        log.Step();
        Assert.Equal(new[] { warning }, rig.Log.Warnings);
        Assert.Equal(0f, Cooldown(rig, weapon));

        // Frame 61 ends the cooldown that the failed try on frame 1 started; the retry comes on
        // frame 62, which the step after this one covers.
        log.Step(60);
        Assert.Equal(1f, Cooldown(rig, weapon));
        Assert.Single(rig.Log.Warnings);

        // Still held: the next try comes a frame after the cooldown is over, and the pool still empty says nothing more.
        log.Step();
        Assert.Equal(new[] { warning }, rig.Log.Warnings);
        Assert.Empty(log.Launches);
    }

    [Fact]
    public void An_empty_gun_pool_warns_once_a_run_of_empty_tries_waits_the_gun_delay_and_keeps_the_side()
    {
        using var rig = new GameRig();
        Armory.Arm(rig, gunPoolSize: 1, fireDelayGun: 0.1f);
        Play(rig);
        var log = new ShotLog(rig);

        rig.Pointer.Press(ScreenCentre);
        // Covers tries on frames 1, 8 and 15: the first takes the only copy, the other two find
        // nothing, and together they form one empty run with one warning.
        log.Step(15);
        Assert.Equal(new[] { GunWarning }, rig.Log.Warnings);

        // The returned copy is picked up by the try on frame 22. It leaves from the right muzzle,
        // so the two empty tries between did not swap sides.
        rig.MyPlayer.AddProjectileInPool(log.Launches[0].Shot);
        log.Step(7);

        Assert.Equal(new[] { 1, 22 }, log.Launches.Select(l => l.Frame));
        AssertClose(Armory.LeftMuzzle, log.Launches[0].At);
        AssertClose(Armory.RightMuzzle, log.Launches[1].At);
        Assert.Single(rig.Log.Warnings);

        // Emptied again after a shot was given: the next empty run is worth its own line.
        log.Step(8);
        // The eight steps reach frame 30 and take in the empty try on frame 29, the start of a
        // second run.
        Assert.Equal(new[] { GunWarning, GunWarning }, rig.Log.Warnings);
    }

    [Fact]
    public void A_pool_emptied_after_every_shot_tells_three_lines_the_last_saying_the_rest_go_untold()
    {
        using var rig = new GameRig();
        Armory.Arm(rig, gunPoolSize: 1, fireDelayGun: 0.1f);
        Play(rig);
        var log = new ShotLog(rig);

        rig.Pointer.Press(ScreenCentre);
        // Each round of 15 frames holds at least two tries, 7 frames apart, so one fires the
        // returned copy and a later one finds the pool empty. Ten separate empty runs result, of
        // which just three are reported.
        for (var i = 0; i < 10; i++)
        {
            log.Step(15);
            rig.MyPlayer.AddProjectileInPool(log.Launches[^1].Shot);
        }

        Assert.Equal(new[] { GunWarning, GunWarning, GunWarning + "; it keeps running dry, later times go untold" }, rig.Log.Warnings);
    }

    [Fact]
    public void A_pool_of_no_shots_warns_once_however_long_the_trigger_is_held()
    {
        using var rig = new GameRig();
        Armory.Arm(rig, gunPoolSize: 0, fireDelayGun: 0.1f);
        Play(rig);
        var log = new ShotLog(rig);

        rig.Pointer.Press(ScreenCentre);
        log.Step(600);

        Assert.Equal(new[] { GunWarning }, rig.Log.Warnings);
        Assert.Empty(log.Launches);
    }

    public static TheoryData<WeaponTypes, float, string, bool> AimCases => new()
    {
        // Guns cast without a length limit; rockets and freeze shots only 1000 far.
        { WeaponTypes.Gun, 1500f, "Enemy", true },
        { WeaponTypes.Rocket, 1500f, "Enemy", false },
        { WeaponTypes.Freeze, 1500f, "Enemy", false },
        { WeaponTypes.Rocket, 500f, "Enemy", true },
        { WeaponTypes.Freeze, 500f, "Shield", true },
        { WeaponTypes.Gun, 40f, "Ground", true },

        // Layers up to and including "Player" are never hit.
        { WeaponTypes.Gun, 40f, "Default", false },
        { WeaponTypes.Gun, 40f, "Player", false },
        { WeaponTypes.Rocket, 40f, "Projectile", false },
    };

    [Theory]
    [MemberData(nameof(AimCases))]
    public void Shots_head_for_the_point_the_aim_ray_hits_or_for_the_miss_point_from_the_world_origin(
        WeaponTypes weapon, float distance, string layer, bool hits)
    {
        using var rig = new GameRig(layers: GameRig.ProjectLayers);
        Armory.Arm(rig);
        Play(rig, weapon);
        var ray = rig.Engine.Rendering.MainCamera!.ScreenPointToRay(ScreenCentre);
        var camera = rig.Engine.Rendering.MainCamera!.Transform.Rotation;
        // The box is 1 thick and turned with the camera, so placing its centre half a unit further
        // puts the near face at exactly the given distance.
        Armory.Box(rig.Engine, "Target", ray.Origin + (ray.Direction * (distance + 0.5f)), new Vector3(100, 100, 1), layer, camera);
        // Casting over all layers without a limit proves that the box is the first thing on the
        // ray; a miss expected later is then due to the weapon's range or layer mask, not to a
        // badly placed target.
        Assert.True(rig.Engine.Physics.Raycast(ray.Origin, ray.Direction, out var target, float.PositiveInfinity, Layers.AllLayers));
        AssertClose(ray.Origin + (ray.Direction * distance), target.Point, 0.01f);

        var log = new ShotLog(rig);
        rig.Pointer.Tap(ScreenCentre);
        log.Step();

        var shot = Assert.Single(log.Launches).Shot;
        var start = MuzzleOf(weapon);
        var d = ray.Direction;
        // A hit aims from the muzzle to the struck point. On a miss the target is 1000 times the
        // ray direction, measured from the world origin and not from the camera; the gun first
        // shifts that direction by −0.01 in X and 0.02 in Y.
        var aim = hits ? target.Point - start
            : weapon == WeaponTypes.Gun ? new Vector3(((d.X - 0.01f) * 1000) - start.X, ((d.Y + 0.02f) * 1000) - start.Y, (d.Z * 1000) - start.Z)
            : (d * 1000) - start;
        AssertClose(Vector3.Normalize(aim), Heading(shot), 1e-5f);
    }

    [Fact]
    public void Without_a_Player_layer_the_aim_mask_is_empty_and_every_shot_takes_the_miss_direction()
    {
        // The list leaves "Player" out while the box below still gets a named "Enemy" layer, so
        // the missing name is the only reason for the shot to ignore a target 40 units ahead.
        using var rig = new GameRig(layers: new[] { "Default", "", "", "", "", "", "", "", "", "Enemy" });
        Armory.Arm(rig);
        Play(rig);
        var ray = rig.Engine.Rendering.MainCamera!.ScreenPointToRay(ScreenCentre);
        Armory.Box(rig.Engine, "Target", ray.Origin + (ray.Direction * 40), new Vector3(100, 100, 1), "Enemy",
            rig.Engine.Rendering.MainCamera!.Transform.Rotation);

        var log = new ShotLog(rig);
        rig.Pointer.Tap(ScreenCentre);
        log.Step();

        var d = ray.Direction;
        var miss = ((d + new Vector3(-0.01f, 0.02f, 0)) * 1000) - Armory.LeftMuzzle;
        AssertClose(Vector3.Normalize(miss), Heading(Assert.Single(log.Launches).Shot), 1e-5f);
    }

    [Fact]
    public void The_pools_hand_out_the_longest_waiting_copy_first_and_queue_each_copy_by_its_own_type()
    {
        using var rig = new GameRig();
        var armory = Armory.Arm(rig, gunPoolSize: 3, rocketPoolSize: 2, freezePoolSize: 0);

        // A gun-type template in the rocket field fills the gun pool.
        rig.Craft.Set("rocketPrefab", armory.Gun);
        Play(rig);
        var craft = rig.MyPlayer;
        // Three copies come from the gun field and two from the rocket field. Copies are sorted by
        // their own type, so all five land in the gun pool.
        Assert.Equal((5, 0, 0), (Armory.Pool(craft, "gunPool").Count, Armory.Pool(craft, "rocketPool").Count, Armory.Pool(craft, "freezePool").Count));
        Assert.All(Armory.Copies(craft), c => Assert.False(c.GameObject.ActiveSelf));

        var a = craft.TakeFromPool(WeaponTypes.Gun)!;
        var b = craft.TakeFromPool(WeaponTypes.Gun)!;
        Assert.True(a.GameObject.ActiveSelf);
        Assert.Null(craft.TakeFromPool(WeaponTypes.Rocket));
        Assert.Null(craft.TakeFromPool((WeaponTypes)7));

        // Three copies are still queued, and b goes back before a, so the five takes below must
        // end with b at index 3 and a at index 4. Returning order decides, not the order in which
        // they were taken.
        craft.AddProjectileInPool(b);
        craft.AddProjectileInPool(a);
        Assert.False(a.GameObject.ActiveSelf);
        var order = Enumerable.Range(0, 5).Select(_ => craft.TakeFromPool(WeaponTypes.Gun)).ToList();
        Assert.Same(b, order[3]);
        Assert.Same(a, order[4]);
        Assert.Null(craft.TakeFromPool(WeaponTypes.Gun));

        // A shot of no weapon's type only goes to rest.
        a.type = (WeaponTypes)7;
        craft.AddProjectileInPool(a);
        Assert.False(a.GameObject.ActiveSelf);
        Assert.Empty(Armory.Pool(craft, "gunPool"));
    }

    [Fact]
    public void A_destroyed_idle_copy_leaves_the_pool_when_its_turn_comes_and_the_next_copy_fires()
    {
        using var rig = new GameRig();
        Armory.Arm(rig, gunPoolSize: 2);
        Play(rig);
        // Peek gives the copy whose turn is next, so destroying it forces the first tap to meet
        // the dead entry rather than pass it by.
        var first = Armory.Pool(rig.MyPlayer, "gunPool").Peek();
        rig.Engine.Destroy(first.GameObject);
        var log = new ShotLog(rig);

        rig.Pointer.Tap(ScreenCentre);
        log.Step(2);
        rig.Pointer.Tap(ScreenCentre);
        log.Step(2);

        // The first tap fires the live copy behind the destroyed one; the second finds the pool empty, that copy in flight.
        Assert.Equal(new[] { 1 }, log.Launches.Select(l => l.Frame));
        Assert.Equal(new[] { GunWarning }, rig.Log.Warnings);
        // Compared by reference, so the result doesn't depend on any equality the shot's type may
        // define for destroyed objects.
        Assert.DoesNotContain(Armory.Pool(rig.MyPlayer, "gunPool"), shot => ReferenceEquals(shot, first));
    }

    [Fact]
    public void Firing_makes_and_destroys_no_copy()
    {
        using var rig = new GameRig();
        // With no delay a shot is tried every second frame, so the four copies are gone after
        // frame 7. The warning checked at the end proves the pool really ran dry, the moment at
        // which a new copy would be tempting to create.
        Armory.Arm(rig, gunPoolSize: 4, fireDelayGun: 0f);
        Play(rig);
        var before = Armory.Copies(rig.MyPlayer);

        rig.Pointer.Press(ScreenCentre);
        rig.Step(30);

        Assert.Equal(before, Armory.Copies(rig.MyPlayer));
        Assert.Contains(GunWarning, rig.Log.Warnings);
    }

    [Fact]
    public void A_press_while_the_level_is_paused_fires_nothing_and_holding_on_into_the_level_waits_for_a_new_press()
    {
        using var rig = new GameRig();
        Armory.Arm(rig);
        rig.Launch(new[] { rig.Straight("Intro"), rig.Straight("Field", 3, 1, 1) });
        rig.Manager.AimPosition = new Vector3(ScreenCentre, 0);
        var log = new ShotLog(rig);

        // Three paused frames and three running ones pass with the press held, then one for the
        // release, so the new press fires on frame 8.
        rig.Pointer.Press(ScreenCentre);
        log.Step(3);
        rig.Manager.StartLevel();
        log.Step(3);
        Assert.Empty(log.Launches);

        rig.Pointer.Release();
        log.Step();
        rig.Pointer.Press(ScreenCentre);
        log.Step();
        Assert.Equal(new[] { 8 }, log.Launches.Select(l => l.Frame));
    }

    /// <summary>
    /// The craft starts with 100 hit points. Neither end is clamped: hits of 100, 5 and 5 leave
    /// −10, and a negative hit of −20 raises it to 120.
    /// </summary>
    [Theory]
    [InlineData(new[] { 40f }, 60f, false)]
    [InlineData(new[] { 100f }, 0f, true)]
    [InlineData(new[] { 100f, 5f, 5f }, -10f, true)]
    [InlineData(new[] { -20f }, 120f, false)]
    public void Damage_takes_hit_points_unclamped_and_the_first_hit_at_or_below_zero_loses_the_level_once(float[] hits, float left, bool lost)
    {
        using var rig = new GameRig();
        Play(rig);
        var craft = rig.MyPlayer;

        foreach (var hit in hits)
        {
            craft.Damage(hit);
        }

        // Every hit at 0 or below still calls the loss; only the first is reported.
        Assert.Equal(left, craft.CurrentHP);
        Assert.Equal(lost ? 1 : 0, rig.Analytics.Results().Count(r => r == "lose"));
        Assert.Equal(lost ? LevelOutcome.Lost : LevelOutcome.Undecided, rig.Manager.Outcome);
    }

    /// <summary>
    /// A rocket's heading comes from its own direction field, the others' from the body's velocity.
    /// The rocket's value isn't normalised here, so comparing it with a unit vector also requires
    /// the field to have length 1.
    /// </summary>
    private static Vector3 Heading(Projectile shot) => shot.type == WeaponTypes.Rocket
        ? Authored.Get<Vector3>(shot, "rocketDirection")
        : Vector3.Normalize(shot.GetComponent<RigidBody>()!.Velocity);

    [Fact]
    public void The_designer_overlay_shows_every_gun_shots_aim_line_and_a_rocket_line_only_on_a_miss_for_half_a_second()
    {
        using var rig = new GameRig(layers: GameRig.ProjectLayers);
        Armory.Arm(rig);
        Play(rig);
        var ray = rig.Engine.Rendering.MainCamera!.ScreenPointToRay(ScreenCentre);
        var target = Armory.Box(rig.Engine, "Target", ray.Origin + (ray.Direction * 40.5f), new Vector3(100, 100, 1), "Enemy",
            rig.Engine.Rendering.MainCamera!.Transform.Rotation);
        var craft = rig.MyPlayer;

        // Draws into a fresh Gizmos on each call, so the result is what the overlay shows at that
        // moment and not a sum of earlier frames.
        List<GizmoShape> Lines()
        {
            var gizmos = new Gizmos();
            craft.OnDrawGizmos(gizmos);
            return gizmos.Shapes.Where(g => g.Kind == GizmoKind.Line).ToList();
        }

        rig.Pointer.Tap(ScreenCentre);
        rig.Step();
        rig.Manager.SelectWeapon(WeaponTypes.Rocket);
        rig.Pointer.Tap(ScreenCentre);
        rig.Step();

        // The gun's line ends where the ray met the target; the rocket's ray met it too, so it draws nothing.
        var line = Assert.Single(Lines());
        Assert.Equal(Armory.LeftMuzzle, line.A);
        Assert.True(Vector3.Distance(ray.Origin + (ray.Direction * 40), line.B) < 0.01f);

        // Half a second is 30 frames; 31 more steps carry the gun's line, drawn a frame before the
        // rocket's shot, past its end.
        rig.Step(31);
        Assert.Empty(Lines());

        // Cooled down and with nothing in the way, the rocket's miss shows, red, towards 1000 × d from the origin.
        rig.Engine.Destroy(target.GameObject);
        rig.Step(30);
        rig.Pointer.Tap(ScreenCentre);
        rig.Step();
        var miss = Assert.Single(Lines());
        Assert.Equal(Armory.RocketMuzzle, miss.A);
        Assert.True(Vector3.Distance(ray.Direction * 1000, miss.B) < 0.01f);
        Assert.True(miss.Color.R > miss.Color.G);
    }
}
