using Skyrail.Platform.Collections;
using Skyrail.Platform.Loop;

namespace Skyrail.Platform.Effects;

/// <summary>The particle effects of one engine that may be showing, kept up to date by the effects as they are enabled and disabled.</summary>
public sealed class EffectWorld
{
    private readonly SlotList<ParticleEffect> effects = new();

    // Particle pools of removed effects, by power-of-two length: copies spawned and removed in a fight reuse them.
    private readonly Stack<Particle[]>?[] pools = new Stack<Particle[]>?[32];

    internal EffectWorld(Engine engine)
    {
        Engine = engine;
    }

    public Engine Engine { get; }

    /// <summary>Enabled effects on active objects, in no particular order; those with no live particle draw nothing.</summary>
    public IReadOnlyList<ParticleEffect> ParticleEffects => effects.Items;

    internal void Add(ParticleEffect effect) => effects.Add(effect);

    internal void Remove(ParticleEffect effect) => effects.Remove(effect);

    /// <summary>
    /// Makes a particle pool of room for <paramref name="particles"/> now (at a level's load), for the effect copy that
    /// will need one that large, so the frame that spawns it takes it instead of allocating it.
    /// </summary>
    public void Reserve(int particles)
    {
        if (particles > 0)
        {
            ReturnParticles(new Particle[1 << Bucket(particles)]);
        }
    }

    /// <summary>A pool of room for at least <paramref name="length"/> particles: one handed back before, else a new one.</summary>
    internal Particle[] RentParticles(int length)
    {
        var bucket = Bucket(length);
        if (pools[bucket] is { Count: > 0 } stack)
        {
            return stack.Pop();
        }

        return new Particle[1 << bucket];
    }

    /// <summary>Takes back a pool that <see cref="RentParticles"/> gave out; its contents are dropped when next rented.</summary>
    internal void ReturnParticles(Particle[] particles)
    {
        if (particles.Length == 0 || (particles.Length & (particles.Length - 1)) != 0)
        {
            return;
        }

        (pools[Bucket(particles.Length)] ??= new Stack<Particle[]>()).Push(particles);
    }

    private static int Bucket(int length) => length <= 1 ? 0 : 32 - System.Numerics.BitOperations.LeadingZeroCount((uint)(length - 1));
}
