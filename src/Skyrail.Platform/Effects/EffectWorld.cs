using Skyrail.Platform.Loop;

namespace Skyrail.Platform.Effects;

/// <summary>The particle effects of one engine that may be showing, kept up to date by the effects as they are enabled and disabled.</summary>
public sealed class EffectWorld
{
    private readonly List<ParticleEffect> effects = new();

    internal EffectWorld(Engine engine)
    {
        Engine = engine;
    }

    public Engine Engine { get; }

    /// <summary>Enabled effects on active objects, in no particular order; those with no live particle draw nothing.</summary>
    public IReadOnlyList<ParticleEffect> ParticleEffects => effects;

    internal void Add(ParticleEffect effect)
    {
        if (effect.ListIndex < 0)
        {
            effect.ListIndex = effects.Count;
            effects.Add(effect);
        }
    }

    internal void Remove(ParticleEffect effect)
    {
        var index = effect.ListIndex;
        if (index < 0)
        {
            return;
        }

        // Swap-remove: effects on pooled shots come and go every few frames.
        var last = effects[^1];
        effects[index] = last;
        last.ListIndex = index;
        effects.RemoveAt(effects.Count - 1);
        effect.ListIndex = -1;
    }
}
