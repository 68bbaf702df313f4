/*
 * Checks when the engine wakes, starts, updates, enables and disables behaviours, and which of
 * them its lookups find. Probes write entries such as "a.Update" into a journal shared by the
 * test, in the order the engine calls them. Tests clear the journal between phases and compare it
 * whole in most cases, so an extra or missing call fails just as a wrong order does.
 */
using Skyrail.Platform.Loop;
using Skyrail.Platform.Scene;
using Skyrail.Platform.Tests.Scene;

namespace Skyrail.Platform.Tests.Loop;

public class LifecycleTests
{
    /// <summary>
    /// The journal is assigned inside the build because wake-ups wait for its end; that way Awake
    /// and OnEnable already have somewhere to write.
    /// </summary>
    private static Probe Attach(Engine engine, string name, Journal journal, Transform? parent = null)
    {
        Probe? probe = null;
        engine.Build(() =>
        {
            probe = engine.CreateObject(name, parent).AddComponent<Probe>();
            probe.Journal = journal;
        });
        // The build runs its callback before it returns, so the probe is set by now.
        return probe!;
    }

    [Fact]
    public void A_frame_runs_start_update_and_late_update_in_that_order_after_wake_up()
    {
        var engine = new Engine();
        var journal = new Journal();
        engine.Build(() =>
        {
            var a = engine.CreateObject("a");
            a.AddComponent<Probe>().Journal = journal;
            var b = engine.CreateObject("b");
            b.AddComponent<Probe>().Journal = journal;
        });

        // Journals are assigned after AddComponent, so wake-ups inside Build see them: they run at its end.
        Assert.Equal(new[] { "a.Awake", "a.OnEnable", "b.Awake", "b.OnEnable" }, journal);
        journal.Clear();

        engine.Step();
        engine.Step();
        // Each phase finishes for both objects before the next begins, so b.Start comes before
        // a.Update. The second step has no Start entries, as Start runs once.
        Assert.Equal(
            new[] { "a.Start", "b.Start", "a.Update", "b.Update", "a.LateUpdate", "b.LateUpdate", "a.Update", "b.Update", "a.LateUpdate", "b.LateUpdate" },
            journal);
    }

    [Fact]
    public void An_object_created_during_update_starts_and_updates_from_the_next_frame()
    {
        var engine = new Engine();
        var journal = new Journal();
        var spawner = Attach(engine, "spawner", journal);
        var spawned = false;
        spawner.OnUpdate = _ =>
        {
            // OnUpdate runs in every frame, so without this flag the second step would spawn
            // another object.
            if (!spawned)
            {
                spawned = true;
                Attach(engine, "late", journal);
            }
        };
        journal.Clear();

        engine.Step();
        // The new object is enabled in the middle of the frame, between the spawner's Update and
        // LateUpdate, but gets neither of these itself. Awake entries are filtered out of this
        // comparison.
        Assert.Equal(new[] { "spawner.Start", "spawner.Update", "late.OnEnable", "spawner.LateUpdate" }, journal.Where(j => !j.EndsWith("Awake")));
        journal.Clear();

        engine.Step();
        // The pending Start runs ahead of all updates, even that of the older spawner; after that
        // the order of creation holds.
        Assert.Equal(new[] { "late.Start", "spawner.Update", "late.Update", "spawner.LateUpdate", "late.LateUpdate" }, journal);
    }

    [Fact]
    public void Deactivation_disables_the_subtree_and_reactivation_enables_it_without_a_second_wake_up()
    {
        var engine = new Engine();
        var journal = new Journal();
        var parent = Attach(engine, "parent", journal);
        Attach(engine, "child", journal, parent.Transform);
        engine.Step();
        journal.Clear();

        parent.GameObject.SetActive(false);
        // This step runs while the subtree is inactive and must leave nothing between the
        // OnDisable and OnEnable entries.
        engine.Step();
        parent.GameObject.SetActive(true);
        engine.Step();

        Assert.Equal(
            new[] { "parent.OnDisable", "child.OnDisable", "parent.OnEnable", "child.OnEnable", "parent.Update", "child.Update", "parent.LateUpdate", "child.LateUpdate" },
            journal);
    }

    [Fact]
    public void An_object_created_inactive_wakes_on_its_first_activation()
    {
        var engine = new Engine();
        var journal = new Journal();
        var holder = engine.CreateObject("holder");
        holder.SetActive(false);
        // The sleeper itself is not switched off; its inactive parent is enough to hold back the
        // wake-up.
        var probe = Attach(engine, "sleeper", journal, holder.Transform);
        engine.Step();
        Assert.Empty(journal);

        holder.SetActive(true);
        // Both calls happen inside SetActive, before any further frame is stepped, while Start
        // waits for the next step.
        Assert.Equal(new[] { "sleeper.Awake", "sleeper.OnEnable" }, journal);
        engine.Step();
        Assert.Contains("sleeper.Start", journal);
        Assert.True(probe.IsActiveAndEnabled);
    }

    [Fact]
    public void A_disabled_behaviour_wakes_but_does_not_start_or_update_until_enabled()
    {
        var engine = new Engine();
        var journal = new Journal();
        var probe = Attach(engine, "p", journal);
        // Attach has already woken and enabled the probe, so this adds OnDisable, and Start stays
        // pending until the behaviour is enabled again.
        probe.Enabled = false;
        engine.Step();
        Assert.Equal(new[] { "p.Awake", "p.OnEnable", "p.OnDisable" }, journal);

        journal.Clear();
        probe.Enabled = true;
        engine.Step();
        Assert.Equal(new[] { "p.OnEnable", "p.Start", "p.Update", "p.LateUpdate" }, journal);
    }

    [Fact]
    public void Get_component_looks_on_the_object_its_ancestors_or_its_descendants()
    {
        var engine = new Engine();
        var root = engine.CreateObject("root");
        var mid = engine.CreateObject("mid", root.Transform);
        var leaf = engine.CreateObject("leaf", mid.Transform);
        var atRoot = root.AddComponent<Probe>();
        var atLeaf = leaf.AddComponent<Probe>();

        // The search begins at the object itself: leaf finds its own probe rather than the root's.
        // Mid has none, so it finds the root's going up and the leaf's going down.
        Assert.Same(atRoot, mid.GetComponentInParent<Probe>());
        Assert.Same(atLeaf, leaf.GetComponentInParent<Probe>());
        Assert.Same(atRoot, root.GetComponentInChildren<Probe>());
        Assert.Same(atLeaf, mid.GetComponentInChildren<Probe>());
        Assert.Null(mid.GetComponent<Probe>());

        leaf.SetActive(false);
        // An inactive descendant is skipped unless the caller asks for it.
        Assert.Null(mid.GetComponentInChildren<Probe>());
        Assert.Same(atLeaf, mid.GetComponentInChildren<Probe>(includeInactive: true));
    }

    [Fact]
    public void Find_objects_of_type_returns_live_active_components_in_creation_order()
    {
        var engine = new Engine();
        var first = engine.CreateObject("first").AddComponent<Probe>();
        var hidden = engine.CreateObject("hidden");
        hidden.AddComponent<Probe>();
        hidden.SetActive(false);
        var template = engine.CreateTemplate("template");
        template.AddComponent<Probe>();
        var last = engine.CreateObject("last").AddComponent<Probe>();
        var doomed = engine.CreateObject("doomed").AddComponent<Probe>();
        engine.Destroy(doomed.GameObject);

        // The destroyed object is already missing although no frame has run since Destroy.
        Assert.Equal(new[] { first, last }, engine.FindObjectsOfType<Probe>());
        // The three are first, hidden and last; the template and the destroyed object stay out
        // even when inactive ones are included.
        Assert.Equal(3, engine.FindObjectsOfType<Probe>(includeInactive: true).Count);
    }

    [Fact]
    public void Templates_never_run()
    {
        var engine = new Engine();
        var journal = new Journal();
        var template = engine.CreateTemplate("t");
        template.AddComponent<Probe>().Journal = journal;
        // Three frames give Start, Update and LateUpdate ample chance to write, so an empty
        // journal means the template was passed over.
        engine.RunFrames(3);
        Assert.Empty(journal);
    }

    [Fact]
    public void A_component_added_to_a_live_object_during_a_build_wakes_with_the_build()
    {
        var engine = new Engine();
        var journal = new Journal();
        // The object is created outside the build, yet the component added inside it still waits
        // for the build's end. If it woke within AddComponent, the journal would not be set yet
        // and the two entries expected below would be missing.
        var live = engine.CreateObject("live");
        engine.Build(() =>
        {
            live.AddComponent<Probe>().Journal = journal;
            Assert.Empty(journal);
        });
        Assert.Equal(new[] { "live.Awake", "live.OnEnable" }, journal);
    }
}
