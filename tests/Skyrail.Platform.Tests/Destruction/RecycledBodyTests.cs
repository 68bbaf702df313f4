/*
 * Runs the same prop break in two engines, one with physics bodies parked beforehand and one
 * without, and compares the chunks' paths as text. The constructor copies the props and materials
 * into a content folder, which Break loads afresh for each run. Break does the staging: it makes
 * forty balls, destroys or deactivates them, breaks the prop and records 240 frames. The other
 * test needs no content: it makes one ball, destroys it, makes a second, and then tries to disturb
 * the second through the handle on the first.
 */
using System.Numerics;
using System.Text;
using Skyrail.Platform.Destruction;
using Skyrail.Platform.Loop;
using Skyrail.Platform.Physics;
using Skyrail.Platform.Scene;
using Skyrail.Platform.Tests.Content;

namespace Skyrail.Platform.Tests.Destruction;

/// <summary>
/// Rigid bodies entering the world take the physics bodies of destroyed ones: the shipped props' chunks fly, collide and
/// settle on recycled bodies exactly as on new ones, and a handle on a destroyed body reaches nothing of its successor.
/// </summary>
public sealed class RecycledBodyTests : IDisposable
{
    private readonly ContentFolder folder = new();

    public RecycledBodyTests()
    {
        var shipped = Path.Combine(RepositoryRoot(), "content");
        foreach (var sub in new[] { "prefabs/props", "assets/materials" })
        {
            foreach (var file in Directory.EnumerateFiles(Path.Combine(shipped, sub), "*.json", SearchOption.AllDirectories))
            {
                // Paths stay relative to the content root, so a template name such as
                // prefabs/props/Crate resolves in the copy just as it does in the shipped content.
                folder.Write(Path.GetRelativePath(shipped, file), File.ReadAllText(file));
            }
        }
    }

    public void Dispose() => folder.Dispose();

    [Theory]
    [InlineData("Crate")]
    [InlineData("Rock")]
    [InlineData("Tree")]
    [InlineData("Fence")]
    [InlineData("LampPost")]
    public void A_prop_breaks_into_chunks_on_recycled_bodies_exactly_as_on_new_ones(string prop)
    {
        var fresh = Break(prop, recycle: false);
        var recycled = Break(prop, recycle: true);

        // Guards the comparison itself: no spares in one run and forty in the other show that the
        // runs get their bodies in different ways. Without this, equal frames could simply mean
        // that nothing was recycled.
        Assert.Equal((0, 40), (fresh.Spares, recycled.Spares));
        Assert.True(recycled.SparesLeft < 40, "the chunks should have taken parked bodies");
        Assert.Equal(fresh.BodyCount, recycled.BodyCount);
        Assert.Equal(fresh.Frames.Count, recycled.Frames.Count);
        // The frames are compared as exact text with no tolerance, and the first one that differs
        // is reported from both runs.
        for (var f = 0; f < fresh.Frames.Count; f++)
        {
            Assert.True(fresh.Frames[f] == recycled.Frames[f], $"{prop}, frame {f}:\nnew bodies:      {fresh.Frames[f]}\nrecycled bodies: {recycled.Frames[f]}");
        }
    }

    [Fact]
    public void A_handle_on_a_destroyed_body_stays_absent_and_moves_nothing_when_its_body_is_reused()
    {
        var engine = new Engine();
        var ground = engine.CreateObject("Ground");
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().Size = new Vector3(40, 1, 40);
        var old = Ball(engine, new Vector3(0, 3, 0));
        engine.RunFrames(10);
        engine.Destroy(old.GameObject);
        // The destroyed ball leaves at the end of this frame, so the next ball has to be made
        // after it to be able to take its body.
        engine.RunFrames(1);

        var next = Ball(engine, new Vector3(5, 3, 0));
        engine.RunFrames(1);
        // Read after a frame, when the new ball is already falling. These values are the baseline
        // for the writes made through the old handle.
        var (at, velocity) = (next.Transform.Position, next.Velocity);

        Assert.True(old.IsAbsent());
        Assert.Equal(Vector3.Zero, old.Velocity);
        Assert.True(old.IsSleeping);
        // Writes through the absent handle must pass without an exception. A force, a velocity, a
        // wake-up and a kinematic flag are tried because each would reach the new ball by a
        // different setting.
        old.AddForce(new Vector3(0, 500, 0), ForceMode.Impulse);
        old.Velocity = new Vector3(9, 9, 9);
        old.WakeUp();
        old.IsKinematic = true;
        Assert.Equal((at, velocity), (next.Transform.Position, next.Velocity));
        Assert.False(next.IsKinematic);

        // One more step catches a write that was held back until the physics ran. A leaked
        // velocity of 9 would move x by about 0.15 in a frame of 1/60 s, far more than the four
        // decimals below allow.
        engine.RunFrames(1);
        Assert.True(next.Velocity.Y < velocity.Y, "the new ball falls on under gravity alone");
        Assert.Equal(5f, next.Transform.Position.X, 4);
        engine.Physics.Dispose();
    }

    private static RigidBody Ball(Engine engine, Vector3 at)
    {
        var ball = engine.CreateObject("Ball");
        ball.Transform.Position = at;
        ball.AddComponent<SphereCollider>().Radius = 0.5f;
        return ball.AddComponent<RigidBody>();
    }

    // Bodies made and destroyed first (recycle), or made and kept out of the world (so the chunks take new ones).
    private (int Spares, int SparesLeft, int BodyCount, List<string> Frames) Break(string prop, bool recycle)
    {
        var content = ContentFolder.Attach(folder.Load());
        var engine = content.Engine;
        var ground = engine.CreateObject("Ground");
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().Size = new Vector3(40, 1, 40);
        // The balls start at x = 100 to 178, well past the ground's edge at x = 20, and two apart
        // with a radius of 0.5, so they meet neither the prop nor one another.
        var before = Enumerable.Range(0, 40).Select(i => Ball(engine, new Vector3(100 + (i * 2), 3, 0))).ToList();
        engine.RunFrames(5);
        foreach (var body in before)
        {
            if (recycle)
            {
                engine.Destroy(body.GameObject);
            }
            else
            {
                body.GameObject.SetActive(false);
            }
        }

        // Removed at the end of the frame, parked at the next step.
        engine.RunFrames(2);
        // Read before the prop exists, so it counts the parked balls alone: 40 when recycling, 0
        // otherwise.
        var spares = engine.Physics.SpareBodyCount;
        var obj = engine.Instantiate(content.GetTemplate("prefabs/props/" + prop));
        var destructible = obj.GetComponent<Destructible>()!;
        engine.RunFrames(2);
        var hit = obj.GetComponentInChildren<Collider>()!;
        var point = hit.Transform.TransformPoint(hit.Center) - new Vector3(0, 0, 0.2f);
        // Props need different numbers of hits, so the loop watches the state instead of counting.
        // Both runs strike the same point with the same damage, which keeps the two breaks
        // comparable.
        while (destructible.State == DestructibleState.Whole)
        {
            Destructible.TryApplyDamage(hit.GameObject, 1000f, point, 0.1f);
        }

        var frames = new List<string>();
        for (var f = 0; f < 240; f++)
        {
            engine.RunFrames(1);
            var text = new StringBuilder();
            for (var i = 0; i < destructible.ChunkCount; i++)
            {
                var chunk = destructible.GetChunk(i);
                var (p, q) = (chunk.Transform.Position, chunk.Transform.Rotation);
                // The R format writes a float so that it reads back to the same value, so a
                // difference in the last bit already changes the text.
                text.Append($"{p.X:R},{p.Y:R},{p.Z:R}/{q.X:R},{q.Y:R},{q.Z:R},{q.W:R} ");
            }

            frames.Add(text.ToString());
        }

        // Deactivated balls still count as bodies, so the run that kept them takes its forty off
        // before the totals are compared.
        var count = engine.Physics.BodyCount - (recycle ? 0 : 40);
        var left = engine.Physics.SpareBodyCount;
        engine.Physics.Dispose();
        return (spares, left, count, frames);
    }

    private static string RepositoryRoot()
    {
        // Climbs from the test binaries to the folder holding the solution, so the tests do not
        // depend on the working directory. Parent is null above the drive's root, which ends the
        // loop and leads to the exception.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Skyrail.sln")))
            {
                return dir.FullName;
            }
        }

        throw new InvalidOperationException("no Skyrail.sln above the test binaries");
    }
}
