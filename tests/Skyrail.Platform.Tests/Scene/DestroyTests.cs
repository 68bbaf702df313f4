/*
 * Tests when destroyed things disappear and when their handlers run. Make builds a parent "p" with
 * a child "kid", both with a Probe writing to one Journal, and the tests compare the journal's
 * order. Absence is checked apart from the handlers, because Destroy makes a thing absent at once
 * while OnDisable and OnDestroy wait for the end of the frame.
 */
using Skyrail.Platform.Loop;
using Skyrail.Platform.Scene;

namespace Skyrail.Platform.Tests.Scene;

public class DestroyTests
{
    private static (Engine, Probe, Journal) Make()
    {
        var engine = new Engine();
        var journal = new Journal();
        Probe? probe = null;
        engine.Build(() =>
        {
            probe = engine.CreateObject("p").AddComponent<Probe>();
            probe.Journal = journal;
            engine.CreateObject("kid", probe.Transform).AddComponent<Probe>().Journal = journal;
        });
        // One frame gets the start-up notes out of the way; clearing then leaves the journal to
        // what the test itself causes.
        engine.Step();
        journal.Clear();
        return (engine, probe!, journal);
    }

    [Fact]
    public void Destroy_makes_the_tree_absent_at_once_and_runs_its_handlers_at_the_end_of_the_frame()
    {
        var (engine, probe, journal) = Make();
        var kid = probe.Transform.GetChild(0).GameObject;
        // The destroy is called from inside the parent's own update, in the middle of the frame.
        probe.OnUpdate = p => engine.Destroy(p.GameObject);

        engine.Step();

        // The kid updated before the destroy? No: the parent's update came first and the kid was absent from then on.
        Assert.Equal(new[] { "p.Update", "p.OnDisable", "kid.OnDisable", "p.OnDestroy", "kid.OnDestroy" }, journal);
        Assert.True(probe.IsAbsent());
        Assert.True(kid.IsAbsent());
        Assert.Empty(engine.Scenes.ActiveScene.RootObjects);
    }

    [Fact]
    public void Destroy_immediate_runs_the_handlers_inside_the_call()
    {
        var (engine, probe, journal) = Make();
        engine.DestroyImmediate(probe.GameObject);
        Assert.Equal(new[] { "p.OnDisable", "kid.OnDisable", "p.OnDestroy", "kid.OnDestroy" }, journal);
        engine.Step();
        // The next frame must not run the handlers a second time, so the count stays at the four
        // notes above.
        Assert.Equal(4, journal.Count);
    }

    [Fact]
    public void A_delayed_destroy_happens_when_its_game_time_is_due()
    {
        var (engine, probe, journal) = Make();
        engine.Destroy(probe.GameObject, 0.5f);
        // At 1/60 s a frame, 29 frames make about 0.483 s, still short of 0.5; the thirtieth
        // reaches it.
        engine.RunFrames(29);
        Assert.True(probe.IsPresent());
        engine.Step();
        Assert.True(probe.IsAbsent());
        Assert.Contains("p.OnDestroy", journal);
    }

    [Fact]
    public void Destroying_one_behaviour_leaves_its_object_and_destroying_twice_changes_nothing()
    {
        var (engine, probe, journal) = Make();
        engine.Destroy(probe);
        engine.Destroy(probe);
        // Checked before any step: the component is already out of reach while its OnDestroy is
        // still to come.
        Assert.Null(probe.GameObject.GetComponent<Probe>());
        engine.Step();
        // Both sides are sorted, so this checks which notes were made and how often, not their
        // order. One p.OnDestroy shows that the second call added nothing.
        Assert.Equal(new[] { "kid.Update", "p.OnDisable", "p.OnDestroy", "kid.LateUpdate" }.OrderBy(x => x), journal.OrderBy(x => x));
        Assert.True(probe.GameObject.IsPresent());
    }

    [Fact]
    public void Absent_means_null_or_destroyed()
    {
        Probe? none = null;
        // IsAbsent can be called on a null reference, so callers need no null check before it.
        Assert.True(none.IsAbsent());
        var (engine, probe, _) = Make();
        Assert.True(probe.IsPresent());
        engine.Destroy(probe.GameObject);
        Assert.True(probe.IsAbsent());
    }
}
