/*
 * Tests the engine's lists while their members come and go. The larger tests keep a plain list as
 * a model, make the same change to it and to the engine, then compare the two after a step. The
 * step matters because Destroy takes things out at the end of the frame, while the model drops
 * them immediately. Random choices come from fixed seeds, so a failing run can be repeated. The
 * last two tests do the same kind of check for routines, delayed calls and delayed destroys.
 */
using Skyrail.Platform.Loop;
using Skyrail.Platform.Scene;

namespace Skyrail.Platform.Tests.Scene;

/// <summary>
/// Scene roots, the per-frame component lists and routines under many adds, removes and moves: what is read back
/// keeps its order and holds exactly the live things, however the lists close up behind removals.
/// </summary>
public sealed class ObjectListTests
{
    /// <summary>Seeded churn of roots (create, destroy, destroy now, under another root, back to the root, kept across loads) checked against a plain list.</summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Scene_roots_keep_the_order_they_became_roots_in(int seed)
    {
        var engine = new Engine();
        var random = new Random(seed);
        var scene = new List<GameObject>();
        var kept = new List<GameObject>();
        // Holds objects moved under another object, including ones that have since been destroyed
        // with their parent.
        var children = new List<GameObject>();
        var next = 0;
        for (var round = 0; round < 600; round++)
        {
            var choice = random.Next(7);
            // Keeping at least three roots means the branches below always have something to pick
            // from.
            if (choice <= 1 || scene.Count < 3)
            {
                scene.Add(engine.CreateObject("r" + next++));
            }
            else if (choice == 2)
            {
                var doomed = scene[random.Next(scene.Count)];
                scene.Remove(doomed);
                engine.Destroy(doomed);
            }
            else if (choice == 3)
            {
                var doomed = scene[random.Next(scene.Count)];
                scene.Remove(doomed);
                engine.DestroyImmediate(doomed);
            }
            else if (choice == 4)
            {
                // Both are picked from the roots, so neither can lie under the other. Being the
                // same object is the one case to leave out.
                var child = scene[random.Next(scene.Count)];
                var parent = scene[random.Next(scene.Count)];
                if (child != parent)
                {
                    scene.Remove(child);
                    child.Transform.SetParent(parent.Transform);
                    children.Add(child);
                }
            }
            else if (choice == 5 && children.Count > 0)
            {
                var child = children[random.Next(children.Count)];
                children.Remove(child);
                // It may have gone with its parent in an earlier round; then it is just dropped
                // from the model.
                if (!child.IsDestroyed)
                {
                    child.Transform.SetParent(null);
                    // A child let out becomes the newest root, so it goes to the end and not back
                    // to its earlier place.
                    scene.Add(child);
                }
            }
            else if (choice == 6 && random.Next(4) == 0)
            {
                var moved = scene[random.Next(scene.Count)];
                scene.Remove(moved);
                engine.DontDestroyOnLoad(moved);
                kept.Add(moved);
                // Its children go with it: let back out at the root, they stay in the kept scene.
                children.RemoveAll(c => c.Transform.IsChildOf(moved.Transform));
            }

            // Stepping in about one round of five lets several destroys and moves pile up within
            // one frame.
            if (random.Next(5) == 0)
            {
                engine.Step();
            }

            if (round % 37 == 0)
            {
                // Destroyed roots leave at the end of the frame.
                engine.Step();
                Assert.Equal(scene, engine.Scenes.ActiveScene.RootObjects);
                Assert.Equal(kept, engine.Scenes.Persistent.RootObjects);
            }
        }

        engine.Step();
        Assert.Equal(scene, engine.Scenes.ActiveScene.RootObjects);
        Assert.Equal(kept, engine.Scenes.Persistent.RootObjects);
        Assert.All(scene, root => Assert.Same(engine.Scenes.ActiveScene, root.Scene));
    }

    [Fact]
    public void A_root_made_a_root_again_goes_to_the_end_once()
    {
        var engine = new Engine();
        var a = engine.CreateObject("a");
        var b = engine.CreateObject("b");
        var c = engine.CreateObject("c");

        a.Transform.SetParent(b.Transform);
        a.Transform.SetParent(null);
        // The second call finds a already at the root. It must neither add it twice nor move it.
        a.Transform.SetParent(null);

        Assert.Equal(new[] { b, c, a }, engine.Scenes.ActiveScene.RootObjects);
    }

    /// <summary>Probes destroyed a few each frame, whole objects and single components, past the point where the lists close up.</summary>
    [Fact]
    public void Updates_and_searches_see_only_live_components_in_creation_order_while_many_go()
    {
        var engine = new Engine();
        var journal = new Journal();
        var probes = new List<Probe>();
        engine.Build(() =>
        {
            for (var i = 0; i < 40; i++)
            {
                var obj = engine.CreateObject("p" + i);
                var probe = obj.AddComponent<Probe>();
                probe.Journal = journal;
                probes.Add(probe);
                // Ten of the forty objects get a second probe, which makes 50 in all.
                if (i % 4 == 0)
                {
                    // A second probe on the same object, some of them destroyed alone.
                    var second = obj.AddComponent<Probe>();
                    second.Journal = journal;
                    probes.Add(second);
                }
            }
        });
        engine.Step();
        var random = new Random(4);
        // Two removals a frame, each taking at least one probe, empty the list of 50 within 25
        // frames, so the 30 allowed are enough for the final check.
        for (var frame = 0; frame < 30 && probes.Count > 0; frame++)
        {
            for (var k = 0; k < 2 && probes.Count > 0; k++)
            {
                var doomed = probes[random.Next(probes.Count)];
                if (random.Next(2) == 0)
                {
                    // Destroying the object takes both of its probes, so the model must lose them
                    // together; the other branch loses just the one.
                    probes.RemoveAll(p => p.GameObject == doomed.GameObject);
                    engine.Destroy(doomed.GameObject);
                }
                else
                {
                    probes.Remove(doomed);
                    engine.Destroy(doomed);
                }
            }

            // This step carries out the destroys. Its notes are thrown away, and the next step
            // shows the updates of the survivors alone.
            engine.Step();
            journal.Clear();
            engine.Step();

            Assert.Equal(probes.Select(p => p.GameObject.Name + ".Update"), journal.Where(e => e.EndsWith(".Update")));
            Assert.Equal(probes, engine.FindObjectsOfType<Probe>());
        }

        Assert.Empty(probes);
    }

    private sealed class Waiter : Behaviour
    {
        public int Ticks;
        public int Calls;

        /// <summary>
        /// Counts one tick each time it is resumed and never ends by itself, so a standing count
        /// proves that it was stopped.
        /// </summary>
        public System.Collections.IEnumerator Tick()
        {
            while (true)
            {
                Ticks++;
                yield return null;
            }
        }

        public void Call() => Calls++;
    }

    [Fact]
    public void Destroying_or_stopping_one_behaviour_ends_its_own_routines_and_calls_and_no_one_else_s()
    {
        var engine = new Engine();
        var waiters = Enumerable.Range(0, 6).Select(i => engine.CreateObject("w" + i).AddComponent<Waiter>()).ToArray();
        foreach (var w in waiters)
        {
            // Several of each, some already finished, so that each behaviour keeps a list of its own.
            w.StartRoutine(w.Tick());
            w.StartRoutine(w.Tick());
            w.Invoke(nameof(Waiter.Call), 0.05f);
            w.Invoke(nameof(Waiter.Call), 1f);
        }

        // One frame is shorter than 0.05 s, so both calls of each waiter are still pending when
        // the stops below are made.
        engine.Step();
        waiters[1].StopAllRoutines();
        waiters[2].CancelInvoke();
        engine.Destroy(waiters[3]);
        engine.Destroy(waiters[4].GameObject);
        waiters[5].GameObject.SetActive(false);
        // Taken after the stops and before the long run, so any later growth comes from routines
        // that are still going.
        var ticks = waiters.Select(w => w.Ticks).ToArray();
        engine.RunFrames(70);

        // Two routines over 70 frames add 140 ticks, and 71 frames are about 1.18 s, past both
        // calls. Stopping routines leaves the calls alone, and cancelling calls leaves the
        // routines alone. Destroying ends both. Switching the object off ends its routines, but
        // its calls still come.
        Assert.Equal(
            new[] { (ticks[0] + 140, 2), (ticks[1], 2), (ticks[2] + 140, 0), (ticks[3], 0), (ticks[4], 0), (ticks[5], 2) },
            waiters.Select(w => (w.Ticks, w.Calls)));
    }

    [Fact]
    public void Delayed_destroys_due_in_one_frame_go_in_the_order_asked_and_the_others_wait()
    {
        var engine = new Engine();
        var journal = new Journal();
        var probes = Enumerable.Range(0, 6).Select(i =>
        {
            var p = engine.CreateObject("d" + i).AddComponent<Probe>();
            p.Journal = journal;
            return p;
        }).ToArray();
        engine.Step();
        // The two delays are mixed, so numbers 0, 2, 3 and 5 fall due together while 1 and 4 stay
        // between them in the waiting list.
        float[] delays = [0.05f, 0.5f, 0.05f, 0.05f, 0.5f, 0.05f];
        for (var i = 0; i < probes.Length; i++)
        {
            engine.Destroy(probes[i].GameObject, delays[i]);
        }

        journal.Clear();
        // 0.05 s is three frames at 1/60 s; the fourth leaves room for rounding. Thirty more make
        // 34 frames, about 0.57 s, which is past the longer delay.
        engine.RunFrames(4);
        Assert.Equal(new[] { "d0.OnDestroy", "d2.OnDestroy", "d3.OnDestroy", "d5.OnDestroy" }, journal.Where(e => e.EndsWith("OnDestroy")));
        Assert.False(probes[1].IsAbsent());
        Assert.False(probes[4].IsAbsent());
        engine.RunFrames(30);
        Assert.True(probes[1].IsAbsent() && probes[4].IsAbsent());
    }
}
