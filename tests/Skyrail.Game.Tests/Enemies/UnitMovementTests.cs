/*
 * Steps a bare engine frame by frame to pin how an enemy unit moves: how it keeps its height above
 * the ground, how it walks to its move point, and what changes when it arrives. UnitKit builds the
 * units, and Set fills in their authored fields before the first step. Walking tests step once and
 * then call Activate, while the height tests leave the unit waiting. The expected positions follow
 * from a frame of 1/60 s.
 */
using System.Numerics;
using Skyrail.Game.Enemies;
using Skyrail.Game.Tests.Support;
using Skyrail.Platform.Loop;
using Skyrail.Platform.Physics;

namespace Skyrail.Game.Tests.Enemies;

public class UnitMovementTests : IDisposable
{
    private const float Frame = 1f / 60f;

    private readonly Engine engine = new(new EngineOptions { Seed = 9 });
    private readonly UnitKit kit;

    public UnitMovementTests() => kit = new UnitKit(engine);

    /// <summary>
    /// xUnit makes a new instance of the class for each case, so every case has its own engine and
    /// gives back its physics here.
    /// </summary>
    public void Dispose() => engine.Physics.Dispose();

    /// <summary>
    /// The wanted height is the ground's top plus 5. At 5.25 the unit is 0.25 too high, outside the
    /// 0.2 band, and sinks by 6 / 60 = 0.1; at 5.15 it stays. In the last row the Ground top is 6,
    /// so the unit wants 11 and climbs from 8; had the Untagged box at 3 counted, 8 would be right
    /// and it would stay.
    /// </summary>
    public static TheoryData<float, float[], string[], float> HeightCases => new()
    {
        // unit height; tops of the boxes below; their tags; expected change of height over one frame (speed 6)
        { 5f, new[] { 0f }, new[] { "Ground" }, 0f },
        { 5.15f, new[] { 0f }, new[] { "Ground" }, 0f },
        { 4.85f, new[] { 0f }, new[] { "Ground" }, 0f },
        { 5.25f, new[] { 0f }, new[] { "Ground" }, -0.1f },
        { 4.7f, new[] { 0f }, new[] { "Ground" }, 0.1f },
        { 9f, Array.Empty<float>(), Array.Empty<string>(), 0f },
        { 9f, new[] { 0f }, new[] { "Untagged" }, 0f },

        // Several hits: the last "Ground" one along the ray wins, the nearest does not.
        { 5f, new[] { 2f, 0f }, new[] { "Ground", "Ground" }, 0f },
        { 8f, new[] { 3f, 1f }, new[] { "Ground", "Untagged" }, 0f },
        { 8f, new[] { 6f, 3f }, new[] { "Ground", "Untagged" }, 0.1f },
    };

    [Theory]
    [MemberData(nameof(HeightCases))]
    public void Height_keeping_follows_the_last_ground_hit_outside_a_0_2_band(float y, float[] tops, string[] tags, float change)
    {
        for (var i = 0; i < tops.Length; i++)
        {
            var slab = kit.Ground(tops[i], tags[i]);
            slab.Transform.LocalScale = new Vector3(1 + i, 1, 1 + i);
        }

        var unit = kit.Unit(position: new Vector3(0, y, 0)).Set("flyHeight", 5f).Set("flyHeightSpeed", 6f);
        var before = unit.Transform.Position;

        engine.Step();

        Assert.Equal(before.Y + change, unit.Transform.Position.Y, 4);
        Assert.Equal((before.X, before.Z), (unit.Transform.Position.X, unit.Transform.Position.Z));
    }

    [Fact]
    public void Without_a_fly_height_the_unit_stays_at_any_height()
    {
        kit.Ground(0);
        var unit = kit.Unit(position: new Vector3(0, 9, 0)).Set("flyHeightSpeed", 6f);

        engine.RunFrames(10);

        Assert.Equal(9, unit.Transform.Position.Y);
    }

    [Fact]
    public void A_waiting_and_a_frozen_unit_still_keep_their_height()
    {
        kit.Ground(0);
        var unit = kit.Unit(position: new Vector3(0, 9, 0)).Set("flyHeight", 5f).Set("flyHeightSpeed", 6f);
        engine.Step();
        unit.FreezeTimer = 3;
        var before = unit.Transform.Position.Y;

        engine.RunFrames(10);

        Assert.True(unit.IsFreeze);
        // Ten frames take off 10 × 0.1 = 1 m, from 8.9 to 7.9. That is still far above the wanted
        // 5, so the band does not cut the descent short.
        Assert.Equal(before - 10 * 6 * Frame, unit.Transform.Position.Y, 3);
    }

    /// <summary>
    /// With speed 1, 59/60 of the distance is left after each frame. After 120 frames that is 10 ×
    /// (59/60)^120, about 1.33, still outside 1; the mark is passed near frame 137, so 160 frames
    /// are enough. With stopping distance 0 the gap shrinks but stays above 0, and the unit walks
    /// on.
    /// </summary>
    public static TheoryData<float, int, bool> ArrivalCases => new()
    {
        // stopping distance; frames walked; arrived (shooting, modules on the craft)
        { 1f, 120, false },
        { 1f, 160, true },
        { 0f, 2000, false },
    };

    [Theory]
    [MemberData(nameof(ArrivalCases))]
    public void The_unit_closes_a_fraction_of_the_distance_each_frame_and_arrives_within_stopping_distance(
        float stoppingDistance, int frames, bool arrived)
    {
        var spot = engine.CreateObject("Spot");
        // The spot is 30 m up, yet the unit arrives and its height stays 0: neither the walk nor
        // the arrival check counts height.
        spot.Transform.Position = new Vector3(0, 30, 10);
        var unit = kit.Unit().Set("speed", 1f).Set("stoppingDistance", stoppingDistance).Set("movePoint", spot.Transform);
        var body = kit.Animate(unit, UnitKit.Body());
        unit.Set("animator", body);
        var mod = kit.Module(unit, 10, 1);
        engine.Step();
        unit.Activate();

        engine.Step();
        Assert.Equal(new Vector3(0, 0, 10 * Frame), unit.Transform.Position);

        engine.RunFrames(frames - 1);
        var left = 10 - unit.Transform.Position.Z;
        Assert.True(left > 0);
        Assert.Equal(arrived, left <= stoppingDistance);
        Assert.Equal(0, unit.Transform.Position.Y);
        Assert.Equal(!arrived, body.GetBool("move"));
        Assert.Equal(arrived, body.GetBool("shoot"));
        Assert.Equal(arrived, Authored.Get<bool>(mod, "isPlayerAttak"));
    }

    [Fact]
    public void A_unit_without_a_move_point_shoots_from_its_wake_on_and_never_walks()
    {
        var unit = kit.Unit(position: new Vector3(3, 0, 3)).Set("speed", 1f);
        var body = kit.Animate(unit, UnitKit.Body());
        unit.Set("animator", body);
        var mod = kit.Module(unit, 10, 1);
        engine.Step();
        Assert.False(body.GetBool("shoot"));

        unit.Activate();
        engine.RunFrames(30);

        Assert.True(body.GetBool("shoot"));
        Assert.False(body.GetBool("move"));
        Assert.Equal(new Vector3(3, 0, 3), unit.Transform.Position);
        // Nothing was arrived at, so the module's flag stays false although the unit shoots and
        // the module is active.
        Assert.False(Authored.Get<bool>(mod, "isPlayerAttak"));
        Assert.True(mod.IsActivate);
    }

    [Fact]
    public void Kinematic_pieces_ride_with_the_walking_unit()
    {
        var spot = engine.CreateObject("Spot");
        spot.Transform.Position = new Vector3(10, 0, 0);
        var unit = kit.Unit().Set("speed", 2f).Set("movePoint", spot.Transform);
        var mod = kit.Module(unit, 10, 2);
        var piece = mod.objectParts![1];
        engine.Step();
        unit.Activate();

        engine.RunFrames(60);
        // Looks straight down at the piece's present place. Hitting its own collider shows that
        // the physics body moved along with the transform.
        engine.Physics.Raycast(new Vector3(piece.Transform.Position.X, 5, 0), -Vector3.UnitY, out RaycastHit hit);

        Assert.True(unit.Transform.Position.X > 5);
        Assert.Same(piece.GetComponent<Collider>(), hit.Collider);
    }
}
