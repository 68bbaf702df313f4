using System.Collections;
using System.Numerics;
using Skyrail.Platform.Loop;

namespace Skyrail.Platform.Destruction;

public sealed partial class Destructible
{
    // Chunks are never scaled to nothing: a zero scale has no inverse.
    private const float SmallestShare = 0.001f;

    // As the scheduler does, so a fade that should end on a frame ends on it despite float rounding.
    private const double RoutineTolerance = 1e-6;

    /// <summary>
    /// From the break: the chunks fly and settle under physics, then for the last <see cref="FadeTime"/> seconds of
    /// <see cref="ChunkLifetime"/> they hold still and shrink; then they and the object are removed.
    /// </summary>
    private IEnumerator Life()
    {
        var fade = MathF.Min(fadeTime, chunkLifetime);
        var end = Engine.Time.TimeSinceStartPrecise + chunkLifetime;
        if (chunkLifetime > fade)
        {
            yield return new WaitForSeconds(chunkLifetime - fade);
        }

        var fading = FadeOut(end, fade);
        while (fading.MoveNext())
        {
            yield return fading.Current;
        }
    }

    /// <summary>The chunks hold still and shrink until <paramref name="end"/>; then they and the object are removed.</summary>
    private IEnumerator FadeOut(double end, float fade)
    {
        state = DestructibleState.Fading;
        ChunkBudget.Of(Engine).Left(this, chunks.Length);
        Freeze();
        while (true)
        {
            var left = end - Engine.Time.TimeSinceStartPrecise;
            if (left <= RoutineTolerance || fade <= 0)
            {
                break;
            }

            Shrink(MathF.Max(SmallestShare, (float)(left / fade)));
            yield return null;
        }

        RemoveChunks();
        Engine.Destroy(GameObject);
    }

    /// <summary>Every chunk's body is asleep (or it has none): nothing of it moves.</summary>
    internal bool ChunksRest()
    {
        for (var i = 0; i < chunks.Length; i++)
        {
            if (chunks[i].Body is { IsDestroyed: false } body && !body.IsSleeping)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>Over the chunk cap: the fade starts now and takes its usual time.</summary>
    internal void FadeNow()
    {
        if (state != DestructibleState.Broken)
        {
            return;
        }

        StopRoutine(life);
        var fade = MathF.Min(fadeTime, chunkLifetime);
        life = StartRoutine(FadeOut(Engine.Time.TimeSinceStartPrecise + fade, fade));
    }

    /// <summary>Chunks stop where they are and no longer touch anything, so scaling them rebuilds no shapes.</summary>
    private void Freeze()
    {
        for (var i = 0; i < chunks.Length; i++)
        {
            var chunk = chunks[i];
            if (chunk.Object.IsDestroyed)
            {
                continue;
            }

            if (chunk.Body is { IsDestroyed: false } body)
            {
                body.IsKinematic = true;
            }

            for (var k = 0; k < chunk.Colliders.Length; k++)
            {
                if (!chunk.Colliders[k].IsDestroyed)
                {
                    chunk.Colliders[k].Enabled = false;
                }
            }
        }
    }

    private void Shrink(float share)
    {
        for (var i = 0; i < chunks.Length; i++)
        {
            var chunk = chunks[i];
            if (!chunk.Object.IsDestroyed)
            {
                chunk.Object.Transform.LocalScale = chunk.Scale * share;
            }
        }
    }

    /// <summary>Removes the chunks (at the end of their life, or early when the destructible goes away); idempotent.</summary>
    private void RemoveChunks()
    {
        if (state == DestructibleState.Whole)
        {
            return;
        }

        state = DestructibleState.Gone;
        ChunkBudget.Of(Engine).Left(this, chunks.Length);
        for (var i = 0; i < chunks.Length; i++)
        {
            Engine.Destroy(chunks[i].Object);
        }

        chunks = [];
    }
}
