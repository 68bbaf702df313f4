using System.Numerics;
using Skyrail.Game.Feel;
using Skyrail.Game.Flow;
using Skyrail.Platform.Audio;
using Skyrail.Platform.Content;
using Skyrail.Platform.Effects;
using Skyrail.Platform.Scene;

namespace Skyrail.Game.Buildings;

/// <summary>
/// A building of the level: its hit points are shared out over its pieces, and every point a piece loses is also
/// taken from the level's building total. From the first piece death on, the whole building is under physics.
/// </summary>
public sealed class BuildBase : Behaviour, IAwake, IStart
{
    // Spawned effect copies remove themselves after this many seconds.
    private const float EffectLifetime = 5f;

#pragma warning disable CS0649 // authored: set by the content loader
    [Range(0, ContentLimits.HitPoints)]
    private float hp;

    public List<BuildPart> buildParts = new();

    private ParticleEffect? deadPartParticlePrefab;
    private ParticleEffect? deadBuildParticlePrefab;
#pragma warning restore CS0649

    /// <summary>Hit points left; starts at the authored total.</summary>
    public float CurrentHp { get; private set; }

    public void Awake()
    {
        // Set on creation, so the level sums full buildings when it sets itself up.
        CurrentHp = hp;
    }

    public void Start()
    {
        if (buildParts is null)
        {
            return;
        }

        // The share is worked out in 32-bit floats, as the pieces hold it; it need not add up exactly to hp.
        var share = hp / buildParts.Count;
        foreach (var part in buildParts)
        {
            if (part.IsPresent())
            {
                part.parent = this;
                part.SetHP(share);
            }
        }
    }

    /// <summary>Takes <paramref name="part"/> out of the building's pieces.</summary>
    public void RemovePart(BuildPart part) => buildParts.Remove(part);

    /// <summary>A piece lost <paramref name="amount"/> hit points: the building and the level lose them too.</summary>
    internal void SetDamage(float amount)
    {
        CurrentHp -= amount;
        var levelManager = LevelManager.Instance;
        if (levelManager.IsPresent())
        {
            levelManager.BuildsDamage(amount);
        }

        if (CurrentHp <= 0)
        {
            Engine.Audio.Play(SoundNames.BuildingFall, Transform.Position, when: CurrentHp + amount > 0);
            if (CurrentHp + amount > 0)
            {
                GameFeel.BuildingFell(Transform.Position);
            }

            Dead();
        }
    }

    /// <summary>A piece died: every piece goes under physics, and the piece-death effect plays where it was.</summary>
    internal void PartDead(Transform part)
    {
        if (buildParts is not null)
        {
            foreach (var piece in buildParts)
            {
                if (piece.IsPresent() && piece.Rb.IsPresent())
                {
                    piece.Rb.IsKinematic = false;
                }
            }
        }

        Engine.Audio.Play(SoundNames.PieceBreak, part.Position);
        SpawnEffect(deadPartParticlePrefab, part.Position);
    }

    // Plays again on every report that leaves the building at 0 or below.
    private void Dead() => SpawnEffect(deadBuildParticlePrefab, Transform.Position);

    private void SpawnEffect(ParticleEffect? prefab, Vector3 position)
    {
        if (prefab.IsAbsent())
        {
            return;
        }

        var effect = Engine.Instantiate(prefab, position, Quaternion.Identity);
        effect.Play();
        Engine.Destroy(effect.GameObject, EffectLifetime);
    }
}
