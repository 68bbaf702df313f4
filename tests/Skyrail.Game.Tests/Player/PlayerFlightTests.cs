/*
 * Checks the craft's set-up, the start and end of its flight between points, its climb over low
 * ground and its freeze timer. Most tests launch an "Intro" layout followed by the layout under
 * test, and the expected positions come from that second one. The craft holds still until
 * Manager.StartLevel, after which each rig.Step advances one frame of 1/60 s. IsMove tells whether
 * a flight is on, and the rigid body is expected to be kinematic for as long as it lasts.
 */
using System.Numerics;
using Skyrail.Game.Tests.Support;
using Skyrail.Platform.Mathematics;
using Skyrail.Platform.Physics;
using Skyrail.Platform.Rendering;
using Skyrail.Platform.Scene;

namespace Skyrail.Game.Tests.Players;

[Collection(GameStatics.Name)]
public class PlayerFlightTests
{
    /// <summary>
    /// Distance covered in one frame at 10 units a second, about 0.167. The climb over low ground
    /// uses the same length.
    /// </summary>
    private const float Step = 10f / 60f;

    private static void AssertClose(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// Reads the field by its name as a string, so renaming freezeTimer in the craft means changing
    /// it here as well.
    /// </summary>
    private static float FreezeTimer(Skyrail.Game.Players.Player craft) => Authored.Get<float>(craft, "freezeTimer");

    private static RigidBody Body(Skyrail.Game.Players.Player craft) => craft.GetComponent<RigidBody>()!;

    [Fact]
    public void Set_up_fills_the_hit_points_readies_both_cooldowns_makes_the_pool_and_snaps_the_camera_to_vcam()
    {
        using var rig = new GameRig();
        rig.Launch(new[] { rig.Straight("Intro"), rig.Straight("Field", 3) });

        var craft = rig.MyPlayer;
        Assert.Equal((100f, 1f, 1f, false), (craft.CurrentHP, craft.RocketCooldownProgress, craft.FreezeCooldownProgress, craft.IsMove));
        Assert.Null(craft.Target);
        var pool = Authored.Get<GameObject>(craft, "pool");
        Assert.Equal("Pool", pool.Name);
        Assert.Contains(pool, rig.Engine.Scenes.ActiveScene.RootObjects);

        var camera = rig.Engine.Rendering.MainCamera!.Transform;
        var vcam = craft.GetComponentInChildren<VirtualCamera>()!.Transform;
        AssertClose(new Vector3(0, 3, -8), vcam.Position);
        AssertClose(vcam.Position, camera.Position);
        // The dot product of two equal unit quaternions is 1, so this leaves room for rounding
        // only.
        Assert.True(Quaternion.Dot(vcam.Rotation, camera.Rotation) > 0.99999f);
    }

    [Theory]
    [InlineData(0.99f, false)]
    [InlineData(1.0f, true)]
    public void A_next_point_within_1_horizontally_starts_no_flight_whatever_its_height(float dx, bool flies)
    {
        using var rig = new GameRig();
        // The next point lies 5 higher in both rows, so its straight-line distance is above 5 each
        // time. Only a horizontal measure can tell 0.99 from 1.0, and exactly 1.0 already counts
        // as far enough to fly.
        var layout = rig.Layout("Steps", new[] { Vector3.Zero, new Vector3(dx, 5, 0), new Vector3(dx, 5, 30) }, 0, 1);
        rig.Launch(new[] { rig.Straight("Intro"), layout });
        var craft = rig.MyPlayer;

        rig.Manager.StartLevel();
        Assert.Equal(flies, craft.IsMove);
        Assert.Equal(flies, Body(craft).IsKinematic);
        rig.Step();

        if (flies)
        {
            Assert.True(craft.Transform.Position.Y > 0);
            rig.StepUntil(() => !craft.IsMove, 30);
        }
        else
        {
            Assert.Equal(Vector3.Zero, craft.Transform.Position);
        }

        // Holds for both rows: the body was never made kinematic, or it was handed back to physics
        // on arrival.
        Assert.False(Body(craft).IsKinematic);
    }

    [Fact]
    public void Arrival_is_within_1_horizontally_even_while_the_craft_is_still_below_the_point()
    {
        using var rig = new GameRig();
        // The straight path rises 8 over 10 across. With 1 left to go horizontally, about 0.8 of
        // height is still missing, which is why the craft stops visibly below the point.
        var layout = rig.Layout("Rise", new[] { Vector3.Zero, new Vector3(10, 8, 0), new Vector3(40, 8, 0) }, 0, 1);
        rig.Launch(new[] { rig.Straight("Intro"), layout });
        var craft = rig.MyPlayer;
        rig.Manager.StartLevel();

        var flying = 0;
        rig.StepUntil(() =>
        {
            // Counts the frames with a kinematic body. Each frame covers about 0.13 horizontally,
            // so the 9 units to the arrival distance take some 70 frames, well over the 40 asked
            // for below.
            flying += Body(craft).IsKinematic ? 1 : 0;
            return !craft.IsMove;
        }, 120);

        var at = craft.Transform.Position;
        Assert.InRange(new Vector2(10 - at.X, at.Z).Length(), 0.8f, 1.0f);
        Assert.True(8 - at.Y > 0.5f, $"craft at {at}");
        Assert.False(Body(craft).IsKinematic);
        Assert.True(flying > 40);
    }

    /// <summary>
    /// Only ground tagged "Ground" and near enough makes the craft climb: heights 1 and 1.5 do, 2.5
    /// does not. The pitched rows show that the climb follows the craft's own up and not the
    /// world's.
    /// </summary>
    [Theory]
    [InlineData(0f, "Ground", 1f, true)]
    [InlineData(30f, "Ground", 1f, true)]
    [InlineData(-20f, "Ground", 1.5f, true)]
    [InlineData(30f, "Untagged", 1f, false)]
    [InlineData(0f, "Ground", 2.5f, false)]
    public void Low_over_the_ground_the_craft_climbs_along_its_own_up_as_well_as_travelling(float pitch, string tag, float height, bool climbs)
    {
        using var rig = new GameRig();
        var layout = rig.Layout("Hill", new[] { new Vector3(0, height, 0), new Vector3(0, height, 30) });
        rig.AddGround(layout, 0, tag);
        rig.Craft.Transform.Rotation = MathEx.FromEulerDegrees(pitch, 0, 0);
        rig.Launch(new[] { rig.Straight("Intro"), layout });
        var craft = rig.MyPlayer;
        rig.Manager.StartLevel();
        var start = craft.Transform.Position;
        var up = craft.Transform.Up;

        rig.Step();

        // The climb is applied first and the travel direction is then taken from the raised
        // position. From (0, 1, 0) without pitch the craft rises to y = 1.167 and heads slightly
        // down towards (0, 1, 30).
        var climbed = climbs ? start + up * Step : start;
        var expected = climbed + Vector3.Normalize(new Vector3(0, height, 30) - climbed) * Step;
        AssertClose(expected, craft.Transform.Position);
        Assert.Equal(MathEx.Wrap(pitch), craft.Transform.EulerAngles.X, 2);
    }

    [Fact]
    public void Freezes_add_up_count_down_only_while_the_level_runs_and_a_remainder_below_zero_shortens_the_next()
    {
        using var rig = new GameRig();
        rig.Launch(new[] { rig.Straight("Intro"), rig.Straight("Field", 2, 1) });
        var craft = rig.MyPlayer;

        craft.Freeze(2);
        craft.Freeze(3);
        rig.Step(30);
        // The two freezes add up to 5, and thirty frames before StartLevel take nothing off.
        Assert.Equal(5f, FreezeTimer(craft));

        rig.Manager.StartLevel();
        rig.Step(60);
        Assert.Equal(4f, FreezeTimer(craft), 3);

        rig.StepUntil(() => FreezeTimer(craft) <= 0, 300);
        var remainder = FreezeTimer(craft);
        // The last subtraction may overshoot zero by up to one frame. The timer then stops there
        // instead of being reset to 0, so the next freeze of 1 ends up at 1 + remainder.
        Assert.InRange(remainder, -1f / 60f, 0f);
        rig.Step(10);
        Assert.Equal(remainder, FreezeTimer(craft));

        craft.Freeze(1);
        Assert.Equal(1 + remainder, FreezeTimer(craft));
    }

    [Fact]
    public void A_frozen_craft_keeps_flying_along_the_path()
    {
        using var rig = new GameRig();
        rig.Launch(new[] { rig.Straight("Intro"), rig.Straight("Hop", 2) });
        var craft = rig.MyPlayer;
        rig.Manager.StartLevel();
        craft.Freeze(100);

        // The hop takes under 120 frames, or 2 s, so a freeze of 100 cannot have run out by the
        // time the craft arrives.
        rig.StepUntil(() => !craft.IsMove, 120);

        Assert.True(FreezeTimer(craft) > 90);
        Assert.True(craft.Transform.Position.X > 9);
    }

    [Fact]
    public void A_destroyed_craft_no_longer_listens_to_stage_completion()
    {
        using var rig = new GameRig();
        rig.Launch(new[] { rig.Straight("Intro"), rig.Straight("Field", 3) });
        rig.Listen();
        rig.Engine.Destroy(rig.MyPlayer);
        rig.Step();

        rig.Manager.StartLevel();

        // The journal entry shows that stage completion was still announced with the craft gone.
        Assert.Contains("stage 1", rig.Journal);
    }
}
