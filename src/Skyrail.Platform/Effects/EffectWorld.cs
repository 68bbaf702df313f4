using Skyrail.Platform.Collections;
using Skyrail.Platform.Loop;

namespace Skyrail.Platform.Effects;

/// <summary>The particle effects of one engine that may be showing, kept up to date by the effects as they are enabled and disabled.</summary>
public sealed class EffectWorld
{
    private readonly SlotList<ParticleEffect> effects = new();

    internal EffectWorld(Engine engine)
    {
        Engine = engine;
    }

    public Engine Engine { get; }

    /// <summary>Enabled effects on active objects, in no particular order; those with no live particle draw nothing.</summary>
    public IReadOnlyList<ParticleEffect> ParticleEffects => effects.Items;

    internal void Add(ParticleEffect effect) => effects.Add(effect);

    internal void Remove(ParticleEffect effect) => effects.Remove(effect);
}
