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

    // Places in buildParts of the pieces the rule holds kinematic, each once: a piece death releases only these, so it
    // costs what it changes. Unknown (null) until the first death, which finds them by looking at every piece.
    [NonSerialized]
    private List<int>? held;
    [NonSerialized]
    private bool[] heldFlags = [];
    [NonSerialized]
    private List<BuildPart>? listedParts;
    [NonSerialized]
    private int listedCount;

    // The piece-death effect copy of this frame: every piece of this building dying in the frame bursts through it.
    [NonSerialized]
    private Handle<ParticleEffect> frameDust;
    [NonSerialized]
    private long frameDustFrame = -1;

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

        ListParts();
        ReserveEffects();
        BuildingWarmup.Run(this);
    }

    // The dust of every piece dying in one frame fits one pool, made now rather than in the frame of the collapse.
    private void ReserveEffects()
    {
        if (deadPartParticlePrefab.IsPresent())
        {
            Engine.Effects.Reserve(buildParts.Count * Math.Min(deadPartParticlePrefab.BurstCount, deadPartParticlePrefab.MaxParticles));
        }

        if (deadBuildParticlePrefab.IsPresent())
        {
            Engine.Effects.Reserve(deadBuildParticlePrefab.MaxParticles);
        }
    }

    /// <summary>Takes <paramref name="part"/> out of the building's pieces.</summary>
    public void RemovePart(BuildPart part)
    {
        buildParts.Remove(part);
        ListParts();
    }

    // Tells each piece where it stands in this building's list; held pieces are found again at the next death.
    private void ListParts()
    {
        if (listedParts is not null)
        {
            foreach (var part in listedParts)
            {
                part.Unlisted(this);
            }
        }

        held = null;
        listedParts = null;
        listedCount = -1;
        if (buildParts is null)
        {
            return;
        }

        listedParts = new List<BuildPart>(buildParts.Count);
        for (var i = 0; i < buildParts.Count; i++)
        {
            var part = buildParts[i];
            if (part.IsPresent())
            {
                part.ListedBy(this, i);
                listedParts.Add(part);
            }
        }

        listedCount = buildParts.Count;
    }

    /// <summary>The piece at <paramref name="index"/> of the pieces was made kinematic by the rule.</summary>
    internal void Held(int index)
    {
        if (held is not null && index < heldFlags.Length && !heldFlags[index])
        {
            heldFlags[index] = true;
            held.Add(index);
        }
    }
    /// <summary>A piece lost <paramref name="amount"/> hit points: the building and the level lose them too.</summary>
    internal void SetDamage(float amount)
    {
        CurrentHp -= amount;
        // The level of this building's own engine: a hidden copy in a scratch engine reports to nobody.
        var levelManager = LevelManager.Instance;
        if (levelManager.IsPresent() && levelManager.Engine == Engine)
        {
            levelManager.BuildsDamage(amount);
        }

        if (CurrentHp <= 0)
        {
            Engine.Audio.Play(SoundNames.BuildingFall, Transform.Position, when: CurrentHp + amount > 0);
            var feel = GameFeel.Instance;
            if (CurrentHp + amount > 0 && feel.IsPresent() && feel.Engine == Engine)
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
            ReleaseHeld();
        }

        Engine.Audio.Play(SoundNames.PieceBreak, part.Position);
        SpawnPieceDust(part.Position);
    }

    // Every piece non-kinematic, in the order of the list; a piece already dynamic is left as it is.
    private void ReleaseHeld()
    {
        if (held is null || listedCount != buildParts.Count)
        {
            // The first death (or a list changed behind the building's back): look at every piece once.
            if (listedCount != buildParts.Count)
            {
                ListParts();
            }

            foreach (var piece in buildParts)
            {
                if (piece.IsPresent() && piece.Rb.IsPresent())
                {
                    piece.Rb.IsKinematic = false;
                }
            }

            held = new List<int>();
            heldFlags = new bool[buildParts.Count];
            return;
        }

        if (held.Count == 0)
        {
            return;
        }

        held.Sort();
        for (var i = 0; i < held.Count; i++)
        {
            var index = held[i];
            heldFlags[index] = false;
            var piece = buildParts[index];
            if (piece.IsPresent() && piece.Rb.IsPresent())
            {
                piece.Rb.IsKinematic = false;
            }
        }

        held.Clear();
    }

    // One copy a frame: a burst-only effect takes every further death of the frame as one more burst, the particles a
    // copy of its own would have made (its own random stream, drawn as that copy would have drawn it), at its place.
    private void SpawnPieceDust(Vector3 position)
    {
        var prefab = deadPartParticlePrefab;
        if (prefab.IsAbsent())
        {
            return;
        }

        var frame = Engine.Time.FrameCount;
        if (frameDustFrame == frame && frameDust.Target is { } dust && dust.AddBurst(position))
        {
            return;
        }

        frameDust = SpawnEffect(prefab, position);
        frameDustFrame = frame;
    }
    // Plays again on every report that leaves the building at 0 or below.
    private void Dead() => _ = SpawnEffect(deadBuildParticlePrefab, Transform.Position);

    private ParticleEffect? SpawnEffect(ParticleEffect? prefab, Vector3 position)
    {
        if (prefab.IsAbsent())
        {
            return null;
        }

        var effect = Engine.Instantiate(prefab, position, Quaternion.Identity);
        effect.Play();
        Engine.Destroy(effect.GameObject, EffectLifetime);
        return effect;
    }
}
