using Skyrail.Platform.Loop;
using Skyrail.Platform.Physics;
using Skyrail.Platform.Scene;
using Skyrail.Platform.Storage;

namespace Skyrail.Platform.Tests.Loop;

public sealed class GameSpeedTests
{
    /// <summary>Counts its updates and the game time they saw; a routine waits one game second.</summary>
    private sealed class Watch : Behaviour, IStart, IUpdate
    {
        public int Updates { get; private set; }

        public double Seen { get; private set; }

        /// <summary>
        /// Stays 0 until the wait is over, which is how a test sees an unfinished wait.
        /// </summary>
        public long WaitedUntilFrame { get; private set; }

        public void Start() => StartRoutine(WaitOne());

        public void Update()
        {
            Updates++;
            Seen += Engine.Time.DeltaTime;
        }

        private System.Collections.IEnumerator WaitOne()
        {
            yield return new WaitForSeconds(1f);
            WaitedUntilFrame = Engine.Time.FrameCount;
        }
    }

    private static (Engine Engine, Watch Watch) Run(int gameSpeed, int frames)
    {
        var store = new MemorySettingsStore();
        // The setting has to be in the store before the engine is built with it.
        store.SetInt("gameSpeed", gameSpeed);
        var engine = new Engine(new EngineOptions { Clock = new FixedFrameClock(1.0 / 60.0), Settings = store });
        var watch = engine.CreateObject("Watch").AddComponent<Watch>();
        engine.RunFrames(frames);
        engine.Physics.Dispose();
        return (engine, watch);
    }

    [Fact]
    public void Half_speed_halves_each_frames_game_time_and_nothing_else()
    {
        var (full, fullWatch) = Run(100, 120);
        var (half, halfWatch) = Run(50, 120);

        Assert.Equal(0.5f, half.Time.Scale);
        Assert.Equal(full.Time.DeltaTime / 2f, half.Time.DeltaTime, 6);
        Assert.Equal(full.Time.TimeSinceStartPrecise / 2, half.Time.TimeSinceStartPrecise, 6);
        Assert.Equal(halfWatch.Seen, half.Time.TimeSinceStartPrecise, 4);

        // As many frames and updates; the physics keeps its step, so it steps half as often.
        Assert.Equal((full.Time.FrameCount, fullWatch.Updates), (half.Time.FrameCount, halfWatch.Updates));
        Assert.Equal(full.Physics.StepCount / 2, half.Physics.StepCount);
        foreach (var engine in new[] { full, half })
        {
            // At either speed the physics has stepped the game time gone by, to within the one step it has yet to make.
            Assert.InRange(engine.Time.TimeSinceStartPrecise - (engine.Physics.StepCount * (double)PhysicsWorld.FixedDeltaTime), -1e-4, PhysicsWorld.FixedDeltaTime);
        }

        // A wait of one game second takes twice the frames.
        Assert.Equal(61, fullWatch.WaitedUntilFrame);
        Assert.Equal(0, halfWatch.WaitedUntilFrame);
        var (_, later) = Run(50, 130);
        Assert.Equal(121, later.WaitedUntilFrame);
    }

    /// <summary>
    /// Values outside 50 to 100 are clamped: 10 gives 0.5 and 250 gives 1.
    /// </summary>
    [Theory]
    [InlineData(75, 0.75f)]
    [InlineData(10, 0.5f)]
    [InlineData(250, 1f)]
    public void The_game_speed_setting_is_used_within_half_and_full_speed(int stored, float scale)
    {
        var (engine, _) = Run(stored, 1);
        Assert.Equal(scale, engine.Time.Scale);
    }
}
