using System.Numerics;
using Skyrail.Platform.Destruction;
using Skyrail.Platform.Physics;
using Skyrail.Platform.Rendering;
using Skyrail.Platform.Tests.Physics;

namespace Skyrail.Platform.Tests.Destruction;

/// <summary>The cap on live chunks: a break past it starts the fade of the oldest resting chunks, never of flying ones.</summary>
public sealed class ChunkCapTests : IDisposable
{
    private readonly PhysicsScene scene = new();

    public void Dispose() => scene.Dispose();

    // A 2 × 2 × 2 crate (8 chunks) on the ground at x, with a cap of cap chunks; long-lived so nothing fades unless the cap says so.
    private Destructible Crate(float x, int cap)
    {
        var obj = scene.Box($"Crate {x}", new Vector3(x, 0.5f, 0), Vector3.One);
        obj.AddComponent<MeshRenderer>().Size = Vector3.One;
        var crate = obj.AddComponent<Destructible>();
        crate.ChunkLifetime = 60f;
        crate.FadeTime = 1f;
        crate.MaxLiveChunks = cap;
        return crate;
    }

    private static void Break(Destructible crate) =>
        crate.ApplyDamage(100f, crate.Transform.Position + new Vector3(0, 0.4f, -0.5f), 0.1f);

    private bool Rests(Destructible crate) =>
        Enumerable.Range(0, crate.ChunkCount).All(i => crate.GetChunk(i).GetComponent<RigidBody>()!.IsSleeping);

    [Theory]
    // cap, crates broken and left to rest one after another, then how many of the oldest fade when one more breaks
    [InlineData(0, 3, 0)] // no cap
    [InlineData(32, 3, 0)] // 32 chunks fit
    [InlineData(24, 3, 1)] // 32 > 24: the oldest resting crate fades, 24 left
    [InlineData(16, 3, 2)]
    [InlineData(8, 3, 3)] // only the new crate's own chunks stay
    public void A_break_past_the_cap_fades_the_oldest_resting_chunks_first(int cap, int resting, int fading)
    {
        scene.Ground();
        var crates = Enumerable.Range(0, resting + 1).Select(i => Crate(i * 6f, cap)).ToList();
        scene.Run(1);
        for (var i = 0; i < resting; i++)
        {
            Break(crates[i]);
            scene.Run(1);
        }

        for (var f = 0; f < 900 && !crates.Take(resting).All(Rests); f++)
        {
            scene.Run(1);
        }

        Assert.All(crates.Take(resting), c => Assert.True(Rests(c), $"{c.Name} should rest"));
        Assert.All(crates.Take(resting), c => Assert.Equal(DestructibleState.Broken, c.State));

        Break(crates[resting]);

        var states = crates.Select(c => c.State).ToArray();
        var expected = crates.Select((c, i) => i < fading ? DestructibleState.Fading : DestructibleState.Broken).ToArray();
        Assert.Equal(expected, states);

        // The early fade takes its usual time, then the chunks and the crate are gone; the others stay broken.
        scene.Run(61);
        Assert.All(crates.Take(fading), c => Assert.True(c.IsDestroyed, $"{c.Name} should be gone"));
        Assert.All(crates.Skip(fading), c => Assert.Equal(DestructibleState.Broken, c.State));
    }

    [Fact]
    public void Flying_chunks_are_never_cut_short_and_resting_ones_wait_for_the_next_break()
    {
        scene.Ground();
        var crates = Enumerable.Range(0, 3).Select(i => Crate(i * 6f, 8)).ToList();
        scene.Run(1);

        // Two breaks in a row: the first crate's chunks still fly, so nothing fades though 16 > 8.
        Break(crates[0]);
        scene.Run(1);
        Break(crates[1]);
        Assert.Equal(new[] { DestructibleState.Broken, DestructibleState.Broken }, crates.Take(2).Select(c => c.State));

        // Resting alone does not fade them: the cap is looked at when something breaks.
        for (var f = 0; f < 900 && !crates.Take(2).All(Rests); f++)
        {
            scene.Run(1);
        }

        Assert.Equal(new[] { DestructibleState.Broken, DestructibleState.Broken }, crates.Take(2).Select(c => c.State));
        Break(crates[2]);
        Assert.Equal(new[] { DestructibleState.Fading, DestructibleState.Fading, DestructibleState.Broken }, crates.Select(c => c.State));
    }
}
