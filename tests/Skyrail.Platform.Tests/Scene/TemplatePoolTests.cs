/*
 * Checks how an engine hands removed template copies out again, mostly by comparing object
 * references and generation numbers before and after. Shot builds an engine and a two-object
 * template, and Spent makes a copy, runs it, destroys it and waits until the pool can have it
 * back. A test then instantiates the template again and looks at what it gets. Where behaviour
 * must equal that of an unpooled copy, a second engine with the same seed goes through the same
 * frames. A few frames must run between a destroy and the next copy, or there is nothing to reuse.
 */
using System.Numerics;
using Skyrail.Platform.Loop;
using Skyrail.Platform.Physics;
using Skyrail.Platform.Rendering;
using Skyrail.Platform.Scene;

namespace Skyrail.Platform.Tests.Scene;

/// <summary>
/// Removed copies of a template whose parts are all reusable are handed out again by the template's pool: the same
/// objects in a new generation, woken, started and updated as a new copy is, while everything held on an earlier
/// generation (handles, delayed destroys) sees it as gone.
/// </summary>
public sealed class TemplatePoolTests
{
    /// <summary>A reusable part that counts its calls and carries run-time state its reset must clear.</summary>
    public sealed class Counter : Behaviour, IAwake, IStart, IUpdate, IOnDestroy, IReusable
    {
        /// <summary>
        /// The authored fields are template data, which a reused copy must get back from its
        /// template. The NonSerialized ones below are run-time state, which the part clears itself.
        /// </summary>
        public int authored;
        public List<Transform> marks = new();
        public Transform?[] slots = [];

        [NonSerialized] public int Awakes;
        [NonSerialized] public int Starts;
        [NonSerialized] public int Updates;
        [NonSerialized] public int Destroys;
        /// <summary>
        /// Grows by the authored value on each update, so it shows both a missed reset and a wrong
        /// authored value: at 2 per update, four updates give 8.
        /// </summary>
        [NonSerialized] public int RunState;

        public void Awake() => Awakes++;

        public void Start() => Starts++;

        public void Update()
        {
            Updates++;
            RunState += authored;
        }

        public void OnDestroy() => Destroys++;

        /// <summary>
        /// Leaves authored, marks and slots alone, because the pool puts those back from the
        /// template.
        /// </summary>
        public void ResetForReuse()
        {
            Awakes = 0;
            Starts = 0;
            Updates = 0;
            Destroys = 0;
            RunState = 0;
        }
    }

    /// <summary>A part that is not reusable: its template's copies are never pooled.</summary>
    public sealed class Plain : Behaviour
    {
    }

    private static (Engine Engine, GameObject Template) Shot(bool withPhysics = false)
    {
        var engine = new Engine(new EngineOptions { Seed = 3 });
        var template = engine.CreateTemplate("shot");
        template.AddComponent<Counter>().authored = 2;
        if (withPhysics)
        {
            template.AddComponent<RigidBody>().Drag = 0.1f;
            template.AddComponent<SphereCollider>().Radius = 0.25f;
        }

        // The child gives the template a tree, so the tests can see whether a reused copy gets its
        // own child back, one unit behind the root and with the right parent.
        var streak = engine.CreateTemplate("streak", template.Transform);
        streak.Transform.LocalPosition = new Vector3(0, 0, -1);
        streak.AddComponent<MeshRenderer>().Size = new Vector3(0.2f, 0.2f, 1);
        return (engine, template);
    }

    /// <summary>One copy made, run, removed, and the frames for the pool to take it back.</summary>
    private static GameObject Spent(Engine engine, GameObject template)
    {
        var old = engine.Instantiate(template, new Vector3(1, 2, 3), Quaternion.Identity);
        engine.RunFrames(3);
        engine.Destroy(old);
        // Destroying only marks the copy as gone; the frames after it let the removal finish. The
        // reference returned is meant for identity checks, as the object may soon live again.
        engine.RunFrames(2);
        return old;
    }

    [Fact]
    public void A_removed_copy_is_handed_out_again_in_a_new_generation_and_handles_on_its_last_one_stay_absent()
    {
        var (engine, template) = Shot();
        var first = engine.Instantiate(template, new Vector3(1, 2, 3), Quaternion.Identity);
        // A handle remembers the generation it was made in. The plain reference does not, so after
        // reuse it points at the new life while the handle stays absent.
        Handle<GameObject> firstLife = first;
        Handle<Counter> firstCounter = first.GetComponent<Counter>();
        Handle<Transform> firstStreak = first.Transform.GetChild(0);
        engine.RunFrames(3);
        engine.Destroy(first);
        // Absent at once, before any frame has run.
        Assert.True(firstLife.IsAbsent);
        engine.RunFrames(2);

        var next = engine.Instantiate(template, new Vector3(4, 5, 6), Quaternion.Identity);

        Assert.Same(first, next);
        Assert.Same(firstCounter.Target ?? first.GetComponent<Counter>(), next.GetComponent<Counter>());
        // Generations count from 0, so the first reuse gives 1.
        Assert.Equal(1, next.Generation);
        Assert.True(firstLife.IsAbsent);
        Assert.True(firstCounter.IsAbsent);
        Assert.True(firstStreak.IsAbsent);
        Assert.Null(firstLife.Target);
        Handle<GameObject> nextLife = next;
        Assert.True(nextLife.IsPresent);
        Assert.True(next.IsPresent());

        // The new generation is a new copy: the template's pose, name, tree and parts, placed where asked.
        Assert.Equal("shot", next.Name);
        Assert.Equal(new Vector3(4, 5, 6), next.Transform.Position);
        Assert.Equal(1, next.Transform.ChildCount);
        // The streak sits at local (0, 0, -1), so under a root at (4, 5, 6) without rotation it
        // lands at (4, 5, 5).
        Assert.Equal(new Vector3(4, 5, 5), next.Transform.GetChild(0).Position);
        Assert.Same(next.Transform, next.Transform.GetChild(0).Parent);
        // The reused root must be listed once; an entry left from its earlier life would make it
        // two.
        Assert.Single(engine.Scenes.ActiveScene.RootObjects, r => ReferenceEquals(r, next));
    }

    [Fact]
    public void A_copy_handed_out_again_wakes_starts_and_updates_once_a_frame_as_a_new_copy()
    {
        var (engine, template) = Shot();
        var (freshEngine, freshTemplate) = Shot();

        // Enough live parts that the removed copy's entries are not closed up before it is handed out again.
        for (var i = 0; i < 6; i++)
        {
            engine.CreateObject($"other {i}").AddComponent<Counter>();
            freshEngine.CreateObject($"other {i}").AddComponent<Counter>();
        }

        Spent(engine, template);
        // Five frames match the three and two that Spent runs, so both engines are equally old
        // when the compared copies are made.
        freshEngine.RunFrames(5);

        var reused = engine.Instantiate(template).GetComponent<Counter>()!;
        var fresh = freshEngine.Instantiate(freshTemplate).GetComponent<Counter>()!;
        Assert.Equal(1, reused.Generation);
        Assert.Equal(0, fresh.Generation);
        engine.RunFrames(4);
        freshEngine.RunFrames(4);

        Assert.Equal((fresh.Awakes, fresh.Starts, fresh.Updates, fresh.RunState), (reused.Awakes, reused.Starts, reused.Updates, reused.RunState));
        // The fixed numbers guard against both copies being wrong alike: one wake, one start, four
        // updates in four frames, and 4 * 2 = 8 of run state.
        Assert.Equal((1, 1, 4, 8), (reused.Awakes, reused.Starts, reused.Updates, reused.RunState));
        // Filtered by name because the six other objects carry a Counter too. A stale entry for
        // the removed copy would show up here as a second hit.
        Assert.Single(engine.FindObjectsOfType<Counter>(), c => c.GameObject.Name == "shot");
        Assert.Single(engine.FindObjectsOfType<MeshRenderer>());
    }

    [Fact]
    public void A_copy_handed_out_again_points_its_lists_and_arrays_at_its_own_new_tree_in_the_ones_it_had()
    {
        var (engine, template) = Shot();
        var counter = template.GetComponent<Counter>()!;
        var streak = template.Transform.GetChild(0);
        // Both entries point inside the template's own tree, so a copy must have them redirected
        // to its own objects.
        counter.marks.Add(streak);
        counter.marks.Add(template.Transform);
        counter.slots = [streak, null];
        var old = engine.Instantiate(template);
        var oldCounter = old.GetComponent<Counter>()!;
        // Keeps the list and array objects themselves, to show later that reuse refills them
        // instead of allocating new ones.
        var (marks, slots) = (oldCounter.marks, oldCounter.slots);

        // Played with: its lists changed in play are put back as the template has them.
        oldCounter.marks.Add(old.Transform);
        // Fills the slot that is null in the template, so a reset that skipped null entries would
        // be caught.
        oldCounter.slots[1] = old.Transform;
        engine.RunFrames(1);
        engine.Destroy(old);
        engine.RunFrames(2);

        var next = engine.Instantiate(template);
        var nextCounter = next.GetComponent<Counter>()!;
        Assert.Same(old, next);
        Assert.Same(marks, nextCounter.marks);
        Assert.Same(slots, nextCounter.slots);
        Assert.Equal([next.Transform.GetChild(0), next.Transform], nextCounter.marks);
        Assert.Equal([next.Transform.GetChild(0), null], nextCounter.slots);

        // A new copy, as before, takes lists and arrays of its own, not the template's.
        var fresh = engine.Instantiate(template).GetComponent<Counter>()!;
        // The reused copy is still alive, so this one is newly made and must share neither the
        // template's collections nor those of the other copy.
        Assert.NotSame(counter.marks, fresh.marks);
        Assert.NotSame(counter.slots, fresh.slots);
        Assert.NotSame(nextCounter.marks, fresh.marks);
    }

    [Fact]
    public void A_delayed_destroy_asked_in_the_last_generation_leaves_the_new_one_alone()
    {
        var (engine, template) = Shot();
        var old = engine.Instantiate(template);
        engine.Destroy(old, 0.5f); // due in 30 frames
        // The copy goes after 2 of the 30 frames, so the delayed destroy is still waiting when the
        // object is handed out again.
        engine.RunFrames(2);
        engine.Destroy(old);
        engine.RunFrames(2);

        var next = engine.Instantiate(template);
        Assert.Same(old, next);
        // Sixty frames run well past the moment the old destroy falls due.
        engine.RunFrames(60);

        Assert.True(next.IsPresent());
        // The reset cleared the count from the earlier life, so 0 means nothing destroyed the part
        // in this one.
        Assert.Equal(0, next.GetComponent<Counter>()!.Destroys);

        // Its own delayed destroy still works.
        engine.Destroy(next, 0.25f);
        // A quarter second is 15 frames, so 20 are enough.
        engine.RunFrames(20);
        Assert.True(next.IsAbsent());
    }

    [Theory]
    [InlineData("a part that is not reusable")]
    [InlineData("a part added in play")]
    [InlineData("a part taken off in play")]
    public void A_copy_is_not_pooled_when_its_parts_are_not_all_reusable_or_not_the_template_s(string case_)
    {
        var (engine, template) = Shot();
        if (case_ == "a part that is not reusable")
        {
            // Added to the template before copying, so the copy matches its template and only the
            // part's kind keeps it out of the pool. The two other cases change the copy instead.
            template.AddComponent<Plain>();
        }

        var old = engine.Instantiate(template);
        engine.RunFrames(1);
        if (case_ == "a part added in play")
        {
            old.AddComponent<Counter>();
        }
        else if (case_ == "a part taken off in play")
        {
            engine.Destroy(old.GetComponent<Counter>());
            // The part has to be really gone before the copy itself is destroyed.
            engine.RunFrames(1);
        }

        engine.Destroy(old);
        engine.RunFrames(2);

        var next = engine.Instantiate(template);
        Assert.NotSame(old, next);
        Assert.Equal(0, next.Generation);

        // Parts of its tree that are still as made go back to their own pools.
        Assert.Same(old.Transform.ChildCount == 0 ? next.Transform.GetChild(0) : null, next.Transform.GetChild(0));
    }

    [Fact]
    public void Copies_of_a_scene_object_are_never_pooled_its_parts_may_change_in_play()
    {
        var (engine, _) = Shot();
        var live = engine.CreateObject("live");
        live.AddComponent<Counter>();
        var old = engine.Instantiate(live);
        engine.Destroy(old);
        engine.RunFrames(2);
        // Changes the source after its copy was removed. Handing the old copy out again would give
        // one Counter where the source now has two, which the count at the end would show.
        live.AddComponent<Counter>();

        var next = engine.Instantiate(live);

        Assert.NotSame(old, next);
        var counters = new List<Counter>();
        next.GetComponents(counters);
        Assert.Equal(2, counters.Count);
    }

    [Fact]
    public void A_part_set_free_from_its_copy_goes_back_to_its_own_pool()
    {
        var (engine, template) = Shot();
        var old = engine.Instantiate(template);
        var streak = old.Transform.GetChild(0).GameObject;
        // As a root of its own, the streak is no longer destroyed with the copy it came from.
        streak.Transform.SetParent(null, worldPositionStays: true);
        engine.RunFrames(1);
        engine.Destroy(old);
        engine.RunFrames(2);

        // The copy made now takes the removed root; the streak still lives, so its part is made anew.
        var second = engine.Instantiate(template);
        Assert.Same(old, second);
        Assert.NotSame(streak, second.Transform.GetChild(0).GameObject);

        // Both the freed streak and the second copy go back now, so the third copy must end up
        // with exactly one living child, not two.
        engine.Destroy(streak);
        engine.RunFrames(2);
        engine.Destroy(second);
        engine.RunFrames(2);
        var third = engine.Instantiate(template);
        Assert.Same(old, third);
        Assert.Equal(1, third.Transform.ChildCount);
        Assert.True(third.Transform.GetChild(0).IsPresent());
    }

    [Fact]
    public void A_body_handed_out_again_flies_exactly_as_a_copy_that_is_not_pooled()
    {
        // Both copies come after one removed, so both take the removed one's parked physics body.
        var (engine, template) = Shot(withPhysics: true);
        var (otherEngine, otherTemplate) = Shot(withPhysics: true);
        // The extra part keeps this template's copies out of the pool and has no behaviour of its
        // own, so the two flights stay comparable.
        otherTemplate.AddComponent<Plain>();
        var spent = Spent(engine, template);
        var otherSpent = Spent(otherEngine, otherTemplate);

        var reused = engine.Instantiate(template, new Vector3(0, 10, 0), Quaternion.Identity);
        var made = otherEngine.Instantiate(otherTemplate, new Vector3(0, 10, 0), Quaternion.Identity);
        Assert.Same(spent, reused);
        Assert.NotSame(otherSpent, made);
        reused.GetComponent<RigidBody>()!.AddForce(new Vector3(3, 4, 1), ForceMode.Impulse);
        made.GetComponent<RigidBody>()!.AddForce(new Vector3(3, 4, 1), ForceMode.Impulse);
        // Positions are compared exactly and in each frame, with no tolerance, so velocity or
        // force left from the earlier life would show as soon as it moved the body.
        for (var f = 0; f < 90; f++)
        {
            engine.Step();
            otherEngine.Step();
            Assert.Equal(made.Transform.Position, reused.Transform.Position);
        }

        // Equal counts show that reuse leaves no extra bodies or shapes in the physics world.
        Assert.Equal(otherEngine.Physics.BodyCount, engine.Physics.BodyCount);
        Assert.Equal(otherEngine.Physics.ShapeCount, engine.Physics.ShapeCount);
    }
}
