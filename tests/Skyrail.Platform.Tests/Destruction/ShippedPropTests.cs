/*
 * Takes each prop through its whole life in one engine: standing on the ground, being worn down by
 * hits, breaking into a known number of chunks, and vanishing. The constructor copies the props
 * and materials into a content folder, and the test loads that copy and instantiates the prop from
 * it. The stages depend on their order, since the chunks are fetched after the break and the
 * clean-up is timed from there.
 */
using System.Numerics;
using Skyrail.Platform.Destruction;
using Skyrail.Platform.Physics;
using Skyrail.Platform.Scene;
using Skyrail.Platform.Tests.Content;

namespace Skyrail.Platform.Tests.Destruction;

/// <summary>The props of the shipped content, read with their materials into a project of their own.</summary>
public sealed class ShippedPropTests : IDisposable
{
    private readonly ContentFolder folder = new();

    public ShippedPropTests()
    {
        var shipped = ShippedContent.Root;
        foreach (var sub in new[] { "prefabs/props", "assets/materials" })
        {
            foreach (var file in Directory.EnumerateFiles(Path.Combine(shipped, sub), "*.json", SearchOption.AllDirectories))
            {
                folder.Write(Path.GetRelativePath(shipped, file), File.ReadAllText(file));
            }
        }
    }

    public void Dispose() => folder.Dispose();

    [Theory]
    [InlineData("Crate", 27)]
    [InlineData("Rock", 12)]
    [InlineData("Tree", 4)]
    [InlineData("Fence", 4)]
    [InlineData("LampPost", 4)]
    public void Each_prop_stands_takes_shots_breaks_into_its_chunks_and_clears_away(string prop, int chunks)
    {
        var content = ContentFolder.Attach(folder.Load());
        var engine = content.Engine;
        var ground = engine.CreateObject("Ground");
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().Size = new Vector3(40, 1, 40);
        var obj = engine.Instantiate(content.GetTemplate("prefabs/props/" + prop));
        var destructible = obj.GetComponent<Destructible>()!;
        engine.RunFrames(30);

        // It stands still, and a gun shot's worth of damage at a time (its damage of 10 × 100) wears it down over a few hits.
        var hits = 0;
        var hit = obj.GetComponentInChildren<Collider>()!;
        var point = hit.Transform.TransformPoint(hit.Center) - new Vector3(0, 0, 0.2f);
        // The cap of 100 lets a prop that never breaks fail at the range check below instead of
        // looping forever.
        while (destructible.State == DestructibleState.Whole && hits < 100)
        {
            Assert.True(Destructible.TryApplyDamage(hit.GameObject, 1000f, point, 0.1f));
            hits++;
        }

        // At least two hits means a single shot does not break the prop; at most five means it
        // does not take too many.
        Assert.InRange(hits, 2, 5);
        Assert.Equal(chunks, destructible.ChunkCount);
        // The handles are collected while the chunks exist, so they can still be asked about after
        // the chunks are gone.
        var pieces = Enumerable.Range(0, chunks).Select(destructible.GetChunk).ToArray();

        // Chunks start clear of one another: nothing is thrown much faster than the push.
        engine.RunFrames(2);
        foreach (var piece in pieces)
        {
            var speed = piece.GetComponent<RigidBody>()!.Velocity.Length();
            // The limit grows with the prop's own push: a push speed of 4 allows anything below 4
            // × 1.5 + 1 = 7. Chunks that started overlapping would be driven apart faster than
            // that.
            Assert.True(speed < destructible.PushSpeed * 1.5f + 1f, $"{piece.Name} of {prop} flies at {speed}");
        }

        // The lifetime is in seconds and a frame is 1/60 s, so a lifetime of 5 gives 300 + 2
        // frames. Rounding up and adding two leaves time for the removal itself.
        engine.RunFrames((int)MathF.Ceiling(destructible.ChunkLifetime * 60f) + 2);
        Assert.All(pieces, p => Assert.True(p.IsAbsent(), $"{p.Name} of {prop} is still there"));
        Assert.True(obj.IsAbsent());
        engine.Physics.Dispose();
    }
}
