using System.Numerics;
using Skyrail.Platform.Loop;
using Skyrail.Platform.Physics;

namespace Skyrail.Platform.Tests.Physics;

/// <summary>Slow frames: physics runs at most a bounded number of steps a frame and game time slows to match.</summary>
public sealed class StepBoundTests
{
    private const double F = 1.0 / 60;

    public static TheoryData<int, double[], int[]> Frames => new()
    {
        // bound, frame durations, steps run in each frame
        { 2, [F, F, F], [1, 1, 1] },
        { 2, [2 * F, 2 * F], [2, 2] },
        // a stall of 0.1 s or 0.5 s runs two steps; the frames after it owe nothing
        { 2, [0.1, F, F], [2, 1, 1] },
        { 2, [0.5, 0.5, F], [2, 2, 1] },
        // a fraction of a step carries over to the next frame
        { 2, [1.5 * F, 1.5 * F, 0.5 * F, 0.5 * F], [1, 2, 0, 1] },
        { 1, [0.1, 2 * F, F], [1, 1, 1] },
        { 3, [0.1, 0.1], [3, 3] },
        { 6, [0.1], [6] },
    };

    [Theory]
    [MemberData(nameof(Frames))]
    public void A_frame_runs_at_most_the_bound_and_game_time_advances_by_the_steps_run(int bound, double[] durations, int[] expected)
    {
        var engine = new Engine(new EngineOptions { Clock = new ScriptedClock(durations) });
        using var physics = engine.Physics;
        physics.MaxStepsPerFrame = bound;
        var steps = new int[durations.Length];
        for (var i = 0; i < durations.Length; i++)
        {
            var before = physics.StepCount;
            engine.Step();
            steps[i] = (int)(physics.StepCount - before);
            Assert.True(engine.Time.DeltaTime <= bound * F + 1e-6, $"frame {i} lasted {engine.Time.DeltaTime} s");
        }

        Assert.Equal(expected, steps);
        // Nothing is owed and nothing is lost between game time and physics: both agree to within a step.
        Assert.InRange(engine.Time.TimeSinceStartPrecise - physics.StepCount * (double)PhysicsWorld.FixedDeltaTime, -1e-4, F);
    }

    /// <summary>A crate dropped on the ground: where it is after each frame and the game time then.</summary>
    private static (Vector3 Position, double Time) Drop(IFrameClock clock, int frames)
    {
        var engine = new Engine(new EngineOptions { Clock = clock, LayerNames = PhysicsScene.LayerNames });
        using var physics = engine.Physics;
        var ground = engine.CreateObject("Ground");
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().Size = new Vector3(20, 1, 20);
        var crate = engine.CreateObject("Crate");
        crate.Transform.Position = new Vector3(0, 4, 0);
        crate.AddComponent<BoxCollider>();
        crate.AddComponent<RigidBody>();
        engine.RunFrames(frames);
        return (crate.Transform.Position, engine.Time.TimeSinceStartPrecise);
    }

    [Fact]
    public void Slow_frames_play_the_same_motion_in_slower_game_time()
    {
        // Twenty frames that each took 0.1 s play forty steps: the same fall as forty frames of 1/60 s, at the same game time.
        var slow = Drop(new FixedFrameClock(0.1), 20);
        var regular = Drop(new FixedFrameClock(), 40);

        Assert.Equal(regular.Position, slow.Position);
        Assert.Equal(regular.Time, slow.Time, 1e-6);
        Assert.Equal(40 * F, slow.Time, 1e-6);
    }

    [Fact]
    public void The_bound_is_at_least_one_step()
    {
        var engine = new Engine();
        using var physics = engine.Physics;
        Assert.Throws<ArgumentOutOfRangeException>(() => physics.MaxStepsPerFrame = 0);
        Assert.Equal(2, physics.MaxStepsPerFrame);
    }
}
