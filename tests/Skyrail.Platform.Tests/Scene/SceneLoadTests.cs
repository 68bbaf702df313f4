/*
 * Checks when scene loads take effect and what they do to existing objects. Each test builds an
 * engine, requests a load and then calls Step, because the request alone changes nothing until the
 * next frame. Probes and event handlers write into one journal, so a single comparison fixes their
 * relative order.
 */
using Skyrail.Platform.Loop;
using Skyrail.Platform.Scene;

namespace Skyrail.Platform.Tests.Scene;

public class SceneLoadTests
{
    private static Engine WithScenes(Journal journal)
    {
        var engine = new Engine();
        foreach (var name in new[] { "One", "Two" })
        {
            // The journal is assigned after AddComponent returns, yet the tests find Awake in it,
            // so waking must wait until the whole builder has run.
            engine.Scenes.Register(name, e => e.CreateObject(name + "Obj").AddComponent<Probe>().Journal = journal);
        }

        return engine;
    }

    [Fact]
    public void A_load_completes_next_frame_with_the_notification_after_wake_up_and_before_start()
    {
        var journal = new Journal();
        var engine = WithScenes(journal);
        engine.Scenes.SceneLoaded += (scene, mode) => journal.Add($"loaded {scene.Name} {mode}");

        engine.Scenes.LoadScene("One");
        Assert.Empty(journal);
        engine.Step();

        Assert.Equal(new[] { "OneObj.Awake", "OneObj.OnEnable", "loaded One Single", "OneObj.Start", "OneObj.Update", "OneObj.LateUpdate" }, journal);
    }

    [Fact]
    public void Replacing_a_scene_destroys_its_objects_but_keeps_the_surviving_one()
    {
        var journal = new Journal();
        var engine = WithScenes(journal);
        engine.Scenes.LoadScene("One");
        engine.Step();
        var keeper = engine.CreateObject("keeper");
        var kept = keeper.AddComponent<Probe>();
        kept.Journal = journal;
        engine.DontDestroyOnLoad(keeper);
        var doomed = engine.Scenes.ActiveScene.RootObjects[0];
        // This frame uses up the keeper's Start, and the Clear below drops it, so the next frame's
        // journal holds only effects of the replacement.
        engine.Step();
        journal.Clear();

        engine.Scenes.LoadScene("Two");
        engine.Step();

        Assert.True(doomed.IsAbsent());
        Assert.True(kept.IsPresent());
        Assert.Equal("Two", engine.Scenes.ActiveScene.Name);
        // The old scene is torn down before the new one wakes. The keeper has no Start here
        // because it already started, and as the older object it precedes TwoObj in both update
        // passes.
        Assert.Equal(new[] { "OneObj.OnDisable", "OneObj.OnDestroy", "TwoObj.Awake", "TwoObj.OnEnable", "TwoObj.Start", "keeper.Update", "TwoObj.Update", "keeper.LateUpdate", "TwoObj.LateUpdate" }, journal);
        Assert.Equal(new[] { kept, engine.Scenes.ActiveScene.RootObjects[0].GetComponent<Probe>() }, engine.FindObjectsOfType<Probe>());
    }

    [Fact]
    public void A_handler_that_unregisters_itself_runs_once()
    {
        var engine = WithScenes(new Journal());
        var calls = 0;
        void Once(GameScene scene, LoadSceneMode mode)
        {
            calls++;
            // Unsubscribing while the event is being raised must not disturb that raise, and the
            // second load must find no handler.
            engine.Scenes.SceneLoaded -= Once;
        }

        engine.Scenes.SceneLoaded += Once;
        engine.Scenes.LoadScene("One");
        engine.Step();
        engine.Scenes.LoadScene("Two");
        engine.Step();
        Assert.Equal(1, calls);
    }

    [Fact]
    public void An_unknown_scene_fails_when_requested()
    {
        var engine = new Engine();
        var error = Assert.Throws<ArgumentException>(() => engine.Scenes.LoadScene("Nowhere"));
        Assert.Contains("\"Nowhere\"", error.Message);
    }
}
