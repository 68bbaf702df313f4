/*
 * Checks in which frame routines and delayed calls run, and what stops them. The routines of
 * Runner append the engine's frame number to Frames at each step, so a test starts one, advances
 * the engine and compares the list. Make gives each test a new engine at frame 0, and a routine's
 * first step runs inside StartRoutine, so the first entry is the frame in which it was started.
 */
using System.Collections;
using Skyrail.Platform.Loop;
using Skyrail.Platform.Scene;

namespace Skyrail.Platform.Tests.Loop;

public class RoutineTests
{
    private sealed class Runner : Behaviour
    {
        public readonly List<long> Frames = new();

        public IEnumerator WaitThenMark(float seconds)
        {
            Frames.Add(Engine.Time.FrameCount);
            yield return new WaitForSeconds(seconds);
            Frames.Add(Engine.Time.FrameCount);
        }

        public IEnumerator EveryFrame()
        {
            while (true)
            {
                Frames.Add(Engine.Time.FrameCount);
                yield return null;
            }
        }

        /// <summary>
        /// The marks tell the routines apart: Inner adds 100 and the end of Outer is negative, so
        /// 101 and -1 both mean frame 1.
        /// </summary>
        public IEnumerator Outer()
        {
            Frames.Add(Engine.Time.FrameCount);
            yield return Inner();
            Frames.Add(-Engine.Time.FrameCount);
        }

        private IEnumerator Inner()
        {
            yield return null;
            Frames.Add(100 + Engine.Time.FrameCount);
        }

        public int Calls;

        /// <summary>
        /// Called only through its name as a string in Invoke, so renaming it compiles but breaks
        /// the delayed-call tests.
        /// </summary>
        private void Ping() => Calls++;
    }

    private static (Engine Engine, Runner Runner) Make()
    {
        var engine = new Engine();
        var runner = engine.CreateObject("runner").AddComponent<Runner>();
        return (engine, runner);
    }

    [Theory]
    // Six 1/60 s frames make exactly 0.1 s: a 0.1 s wait begun in frame k resumes in frame k + 6, not k + 7.
    [InlineData(0.1f, 6)]
    [InlineData(0.5f, 30)]
    [InlineData(1f / 60f, 1)]
    // A zero wait still lasts until the next frame.
    [InlineData(0f, 1)]
    [InlineData(0.11f, 7)]
    public void A_wait_resumes_on_the_first_frame_at_or_after_its_end(float seconds, long framesLater)
    {
        var (engine, runner) = Make();
        engine.RunFrames(3);
        runner.StartRoutine(runner.WaitThenMark(seconds));
        Assert.Equal(new long[] { 3 }, runner.Frames);

        // Forty frames outlast the longest wait of 30. A wait of 0.11 s is 6.6 frames, rounded up
        // to 7, so it resumes in frame 10.
        engine.RunFrames(40);
        Assert.Equal(new[] { 3, 3 + framesLater }, runner.Frames);
    }

    [Fact]
    public void The_first_step_runs_inside_the_start_call_and_one_frame_waits_resume_each_frame()
    {
        var (engine, runner) = Make();
        runner.StartRoutine(runner.EveryFrame());
        Assert.Equal(new long[] { 0 }, runner.Frames);
        engine.RunFrames(3);
        Assert.Equal(new long[] { 0, 1, 2, 3 }, runner.Frames);
    }

    [Fact]
    public void A_nested_routine_runs_to_its_end_before_the_outer_one_goes_on()
    {
        var (engine, runner) = Make();
        runner.StartRoutine(runner.Outer());
        engine.RunFrames(3);
        // The outer routine goes on in the frame in which the inner one ends.
        Assert.Equal(new long[] { 0, 101, -1 }, runner.Frames);
    }

    [Fact]
    public void Routines_stop_by_handle_all_at_once_on_deactivation_and_on_destroy()
    {
        var (engine, runner) = Make();
        var one = runner.StartRoutine(runner.EveryFrame());
        engine.Step();
        runner.StopRoutine(one);
        // This frame must add nothing, and a routine stopped by its handle also reports itself as
        // done.
        engine.Step();
        Assert.Equal(new long[] { 0, 1 }, runner.Frames);
        Assert.True(one.IsDone);

        runner.Frames.Clear();
        runner.StartRoutine(runner.EveryFrame());
        runner.StartRoutine(runner.EveryFrame());
        runner.StopAllRoutines();
        engine.Step();
        // Both entries come from the first steps inside the two start calls; the frame after the
        // stop adds none.
        Assert.Equal(new long[] { 2, 2 }, runner.Frames);

        runner.Frames.Clear();
        runner.StartRoutine(runner.EveryFrame());
        runner.GameObject.SetActive(false);
        // Activating the object again does not bring its routine back, so only the entry from the
        // start call remains.
        runner.GameObject.SetActive(true);
        engine.Step();
        Assert.Equal(new long[] { 3 }, runner.Frames);

        runner.Frames.Clear();
        runner.StartRoutine(runner.EveryFrame());
        // Only the component is destroyed here, not its object. This case comes last because the
        // runner cannot be used afterwards.
        engine.Destroy(runner);
        engine.Step();
        Assert.Equal(new long[] { 4 }, runner.Frames);
    }

    [Fact]
    public void A_delayed_call_runs_once_when_due_and_can_be_cancelled()
    {
        var (engine, runner) = Make();
        runner.Invoke("Ping", 0.5f);
        // Half a second is 30 frames, so the call is still pending after 29 and runs in the next
        // one.
        engine.RunFrames(29);
        Assert.Equal(0, runner.Calls);
        engine.Step();
        Assert.Equal(1, runner.Calls);
        engine.RunFrames(60);
        Assert.Equal(1, runner.Calls);

        var call = runner.Invoke("Ping", 0.1f);
        // The first call is cancelled through its handle, the second through the behaviour. Ten
        // frames go past the six that 0.1 s takes, so a surviving call would raise the count.
        call.Cancel();
        runner.Invoke("Ping", 0.1f);
        runner.CancelInvoke();
        engine.RunFrames(10);
        Assert.Equal(1, runner.Calls);
    }

    [Fact]
    public void A_delayed_call_to_an_unknown_name_fails_when_scheduled()
    {
        var (_, runner) = Make();
        // No frame is run: the name is looked up when Invoke is called, and the error names both
        // the missing method and the type.
        var error = Assert.Throws<ArgumentException>(() => runner.Invoke("Pong", 1f));
        Assert.Contains("\"Pong\"", error.Message);
        Assert.Contains(nameof(Runner), error.Message);
    }

    [Fact]
    public void A_delayed_call_dies_with_its_behaviour()
    {
        var (engine, runner) = Make();
        runner.Invoke("Ping", 0.1f);
        engine.Destroy(runner.GameObject);
        // The call was due after six frames, so ten are enough to show that it was dropped with
        // the object.
        engine.RunFrames(10);
        Assert.Equal(0, runner.Calls);
    }
}
