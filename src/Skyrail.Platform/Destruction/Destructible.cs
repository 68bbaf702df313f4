using System.ComponentModel;
using System.Numerics;
using Skyrail.Platform.Content;
using Skyrail.Platform.Loop;
using Skyrail.Platform.Scene;

namespace Skyrail.Platform.Destruction;

/// <summary>
/// Scenery that breaks. It adds up the damage applied to it; once the total exceeds <see cref="Strength"/> the object
/// breaks into chunks (a grid of boxes cut from its own box, or its child pieces) that fly away from the point of
/// the hit as dynamic bodies, settle, shrink away over <see cref="FadeTime"/> and are removed, with the object,
/// <see cref="ChunkLifetime"/> seconds after the break. Damage after the break is ignored.
/// </summary>
/// <remarks>
/// A hit on any collider of the object or of its pieces finds the component with <see cref="TryApplyDamage"/>.
/// Chunks are made once, at the break; while they rest and fade no frame allocates anything of the kit's own.
/// </remarks>
public sealed partial class Destructible : Behaviour, IOnDisable, IOnDestroy
{
    public const int MaxGridCells = 8;

    [Description("Damage it takes without breaking; the hit that takes the total past this breaks it")]
    [Range(0.001f, 1e6f)]
    private float strength = 10f;
    [Description("Grid: cut its box into gridX × gridY × gridZ boxes; Pieces: its children fly apart")]
    private DestructionSplit split = DestructionSplit.Grid;
    [Range(1f, MaxGridCells)]
    private int gridX = 2;
    [Range(1f, MaxGridCells)]
    private int gridY = 2;
    [Range(1f, MaxGridCells)]
    private int gridZ = 2;
    [Description("Speed in units per second at which chunks within the hit's radius leave; the farthest chunk gets half")]
    [Range(0f, 1000f)]
    private float pushSpeed = 4f;
    [Description("Tumble in radians per second given to the chunks that leave at full speed")]
    [Range(0f, 100f)]
    private float spin = 4f;
    [Description("Mass of each grid chunk, and of each piece that has no rigid body of its own")]
    [Range(0.001f, 1e6f)]
    private float chunkMass = 1f;
    [Description("Seconds from the break until the chunks are removed")]
    [Range(0.05f, 3600f)]
    private float chunkLifetime = 6f;
    [Description("The last seconds of the chunks' lifetime, in which they hold still and shrink to nothing")]
    [Range(0f, 3600f)]
    private float fadeTime = 1f;
    [Description("Most chunks of broken destructibles that fly or rest at once in the level (0: no cap): a break past it starts the fade of the oldest resting ones")]
    [Range(0f, 100000f)]
    private int maxLiveChunks;

    // Run-time state below: never authored, never copied from a template.
    [NonSerialized]
    private Chunk[] chunks = [];
    [NonSerialized]
    private float damage;
    [NonSerialized]
    private DestructibleState state;
    [NonSerialized]
    private Routine? life;

    /// <summary>Damage taken so far; it stops growing at the break.</summary>
    public float Damage => damage;

    public DestructibleState State => state;

    public float Strength
    {
        get => strength;
        set => strength = Positive(value, nameof(Strength));
    }

    public DestructionSplit Split
    {
        get => split;
        set => split = value;
    }

    /// <summary>Cells of the grid along the box's local x, y and z; each 1 to <see cref="MaxGridCells"/>.</summary>
    public (int X, int Y, int Z) Grid
    {
        get => (gridX, gridY, gridZ);
        set
        {
            gridX = Cells(value.X, "Grid.X");
            gridY = Cells(value.Y, "Grid.Y");
            gridZ = Cells(value.Z, "Grid.Z");
        }
    }

    public float PushSpeed
    {
        get => pushSpeed;
        set => pushSpeed = NotNegative(value, nameof(PushSpeed));
    }

    public float Spin
    {
        get => spin;
        set => spin = NotNegative(value, nameof(Spin));
    }

    public float ChunkMass
    {
        get => chunkMass;
        set => chunkMass = Positive(value, nameof(ChunkMass));
    }

    public float ChunkLifetime
    {
        get => chunkLifetime;
        set => chunkLifetime = Positive(value, nameof(ChunkLifetime));
    }

    /// <summary>Shrinking time at the end of the chunks' lifetime; longer than the lifetime, it takes the whole of it.</summary>
    public float FadeTime
    {
        get => fadeTime;
        set => fadeTime = NotNegative(value, nameof(FadeTime));
    }

    /// <summary>
    /// Most chunks of broken destructibles that fly or rest at once in the engine, counted when this one breaks (0, the
    /// default: no cap). Past it, the chunks of the oldest broken destructibles that all rest start their fade at once;
    /// chunks still flying are never cut short, so the count can stay above the cap until they settle.
    /// </summary>
    public int MaxLiveChunks
    {
        get => maxLiveChunks;
        set => maxLiveChunks = value >= 0 ? value : throw new ArgumentOutOfRangeException(nameof(MaxLiveChunks), value, $"MaxLiveChunks of {this} must be zero or more");
    }

    /// <summary>Chunks flying, resting or fading; 0 before the break and after their removal.</summary>
    public int ChunkCount => chunks.Length;

    public GameObject GetChunk(int index) => chunks[index].Object;

    /// <summary>
    /// Applies <paramref name="amount"/> of damage at world <paramref name="point"/>; <paramref name="radius"/> is the
    /// reach of the blow, within which chunks leave at full speed. A whole, enabled destructible on an active object
    /// adds the damage up and breaks once the total exceeds its strength; otherwise, and for an amount that is not a
    /// positive number, nothing happens.
    /// </summary>
    public void ApplyDamage(float amount, Vector3 point, float radius)
    {
        if (!float.IsFinite(point.X) || !float.IsFinite(point.Y) || !float.IsFinite(point.Z))
        {
            throw new ArgumentException($"the point of damage to {this} must be finite, not {point}", nameof(point));
        }

        if (!(radius >= 0) || float.IsInfinity(radius))
        {
            throw new ArgumentOutOfRangeException(nameof(radius), radius, $"the radius of damage to {this} must be zero or more");
        }

        if (state != DestructibleState.Whole || !IsActiveAndEnabled || !(amount > 0))
        {
            return;
        }

        damage += amount;
        if (damage > strength)
        {
            Break(point, radius);
        }
    }

    /// <summary>
    /// Applies damage to the destructible on <paramref name="hit"/> or its nearest ancestor that has one (the object a
    /// hit collider sits on). False when there is none.
    /// </summary>
    public static bool TryApplyDamage(GameObject? hit, float amount, Vector3 point, float radius)
    {
        if (hit.IsAbsent() || hit.GetComponentInParent<Destructible>() is not { } target)
        {
            return false;
        }

        target.ApplyDamage(amount, point, radius);
        return true;
    }

    void IOnDisable.OnDisable() => RemoveChunks();

    void IOnDestroy.OnDestroy() => RemoveChunks();

    public override string ToString() => $"Destructible on \"{Name}\"";

    private float Positive(float value, string what) =>
        value > 0 && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(what, value, $"{what} of {this} must be a positive number");

    private float NotNegative(float value, string what) =>
        value >= 0 && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(what, value, $"{what} of {this} must be zero or more");

    private int Cells(int value, string what) =>
        value is >= 1 and <= MaxGridCells ? value : throw new ArgumentOutOfRangeException(what, value, $"{what} of {this} must be 1 to {MaxGridCells}");
}
