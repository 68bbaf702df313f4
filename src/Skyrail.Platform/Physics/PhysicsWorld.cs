using System.Numerics;
using Jitter2;
using Skyrail.Platform.Loop;
using Skyrail.Platform.Scene;

namespace Skyrail.Platform.Physics;

/// <summary>
/// The rigid-body world of one engine, over Jitter2. It steps in fixed 1/60 s steps for the frame time that has
/// accumulated. Before each step it brings in objects that became active, code-moved transforms and pending forces;
/// after it, dynamic poses go back to the transforms and the step's contact and trigger starts are delivered.
/// </summary>
/// <remarks>
/// One file a job: this one holds the world's state and settings; <c>PhysicsWorld.Stepping</c> the step,
/// <c>PhysicsWorld.Sync</c> which bodies and shapes are in the world, <c>PhysicsWorld.Poses</c> poses both ways,
/// <c>PhysicsWorld.Threads</c> where a step runs, and <c>Queries/PhysicsWorld.Queries</c> ray casts and overlaps.
/// Layer names and ignored layer pairs are kept by <see cref="LayerTable"/>.
/// </remarks>
public sealed partial class PhysicsWorld : IDisposable
{
    /// <summary>Length of one physics step in seconds.</summary>
    public const float FixedDeltaTime = 1f / 60f;

    private readonly World world;
    private readonly LayerTable layers;
    private readonly List<BodyRecord> live = new();
    private readonly Dictionary<ulong, Collider> shapeOwners = new();
    private readonly ContactTracker contacts;
    private readonly SweepPass sweeps;
    private bool disposed;

    internal PhysicsWorld(Engine engine, IReadOnlyList<string> layerNames)
    {
        layers = new LayerTable(layerNames);
        Engine = engine;
        LayerNames = layers.Names;
        world = new World { SolveMode = SolveMode.Deterministic };
        contacts = new ContactTracker(this);
        sweeps = new SweepPass(this, contacts);
        world.BroadPhaseFilter = new PairFilter(this, contacts);
    }

    ~PhysicsWorld()
    {
        // Jitter2 keeps its bodies in unmanaged memory; an engine nobody disposes must not leak it.
        // (No world when the constructor refused its arguments.)
        (world as World)?.Dispose();
    }

    public Engine Engine { get; }

    /// <summary>The 32 layer names by index; unnamed layers are empty.</summary>
    public IReadOnlyList<string> LayerNames { get; }

    public Vector3 Gravity
    {
        get => world.Gravity.ToNumerics();
        set
        {
            CheckFinite(value, nameof(Gravity), null);
            world.Gravity = value.ToJitter();
        }
    }

    /// <summary>Whether queries report trigger colliders when they are not told otherwise. On by default.</summary>
    public bool QueriesHitTriggers { get; set; } = true;

    /// <summary>
    /// Jitter2's deterministic solver: the same scene built the same way gives the same poses in every run.
    /// On by default (tests, headless runs, benchmarks); a windowed host may switch it off.
    /// </summary>
    public bool Deterministic
    {
        get => world.SolveMode == SolveMode.Deterministic;
        set => world.SolveMode = value ? SolveMode.Deterministic : SolveMode.Regular;
    }

    /// <summary>Bodies in the simulation now, Jitter2's one fixed world body among them (a figure for leak checks).</summary>
    public int BodyCount => world.RigidBodies.Count - spareBodies.Count;

    /// <summary>Bodies of destroyed rigid bodies, parked for the next ones to enter.</summary>
    internal int SpareBodyCount => spareBodies.Count;

    /// <summary>Collider shapes in the simulation now.</summary>
    public int ShapeCount => shapeOwners.Count;

    internal World Jitter => world;

    /// <summary>The index of the layer with this name, or −1 when no layer has it.</summary>
    public int NameToLayer(string name) => layers.NameToLayer(name);

    public string LayerToName(int layer) => layers.LayerToName(layer);

    /// <summary>The mask of the named layers. An unknown name is an error.</summary>
    public int GetMask(params ReadOnlySpan<string> names) => layers.GetMask(names);

    /// <summary>Bodies on layers <paramref name="a"/> and <paramref name="b"/> pass through each other (and raise no triggers) while set.</summary>
    public void IgnoreLayerCollision(int a, int b, bool ignore = true) => layers.IgnoreLayerCollision(a, b, ignore);

    public bool GetIgnoreLayerCollision(int a, int b) => layers.GetIgnoreLayerCollision(a, b);

    internal bool IgnoresAny => layers.IgnoresAny;

    internal bool Ignores(int a, int b) => layers.Ignores(a, b);

    public void Dispose()
    {
        if (!disposed)
        {
            disposed = true;
            world.Dispose();
            GC.SuppressFinalize(this);
        }
    }

    internal bool TryGetCollider(ulong shapeId, out Collider collider) => shapeOwners.TryGetValue(shapeId, out collider!);

    internal IReadOnlyList<BodyRecord> LiveRecords => live;

    internal static void CheckFinite(Vector3 value, string what, EngineObject? owner)
    {
        if (!float.IsFinite(value.X) || !float.IsFinite(value.Y) || !float.IsFinite(value.Z))
        {
            var where = owner is Component c ? $" of {c.GetType().Name} on \"{c.Name}\"" : string.Empty;
            throw new ArgumentException($"{what}{where} must be finite, not {value}", what);
        }
    }
}
