using System.Diagnostics;
using System.Numerics;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Skyrail.Platform.Loop;
using Skyrail.Platform.Scene;

namespace Skyrail.Platform.Physics;

/// <summary>
/// The rigid-body world of one engine, over Jitter2. It steps in fixed 1/60 s steps for the frame time that has
/// accumulated. Before each step it brings in objects that became active, code-moved transforms and pending forces;
/// after it, dynamic poses go back to the transforms and the step's contact and trigger starts are delivered.
/// </summary>
public sealed partial class PhysicsWorld : IDisposable
{
    /// <summary>Length of one physics step in seconds.</summary>
    public const float FixedDeltaTime = 1f / 60f;

    // A frame of 1/60 s read back as a float must still make one step.
    private const double StepTolerance = 1e-4;

    // A kinematic body moved further than this in one frame is placed there rather than driven through everything between.
    private const float TeleportDistance = 5f;

    private readonly World world;
    private readonly string[] layerNames = new string[Layers.Count];
    private readonly uint[] ignoredPairs = new uint[Layers.Count];
    private readonly List<BodyRecord> live = new();
    private readonly List<RigidBody> dirtyBodies = new();
    private readonly List<Collider> dirtyColliders = new();
    private readonly List<BodyRecord> massDirty = new();
    private readonly List<BodyRecord> driven = new();
    private readonly List<RigidBody> pending = new();
    private readonly List<Collider> scratch = new();
    private readonly Dictionary<ulong, Collider> shapeOwners = new();
    private readonly ContactTracker contacts;
    private readonly SweepPass sweeps;
    private bool structureDirty;
    private bool anyIgnored;
    private double accumulator;
    private int maxStepsPerFrame = 2;
    private int nextRecordId;
    private bool disposed;

    internal PhysicsWorld(Engine engine, IReadOnlyList<string> layerNames)
    {
        ArgumentNullException.ThrowIfNull(layerNames);
        if (layerNames.Count > Layers.Count)
        {
            throw new ArgumentException($"layer names: {layerNames.Count} are given, but there are only {Layers.Count} layers", nameof(layerNames));
        }

        for (var i = 0; i < Layers.Count; i++)
        {
            var name = i < layerNames.Count ? layerNames[i] : string.Empty;
            if (name is null)
            {
                throw new ArgumentException($"layer names: layer {i} has no name (use an empty string for an unnamed layer)", nameof(layerNames));
            }

            var earlier = name.Length == 0 ? -1 : Array.IndexOf(this.layerNames, name, 0, i);
            if (earlier >= 0)
            {
                throw new ArgumentException($"layer names: \"{name}\" names both layer {earlier} and layer {i}", nameof(layerNames));
            }

            this.layerNames[i] = name;
        }

        Engine = engine;
        LayerNames = this.layerNames;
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

    /// <summary>
    /// Most physics steps one frame may run (2 by default, so a display at 30 frames a second still plays at full speed).
    /// The engine never lets a frame last longer than these steps cover: when the machine falls behind, the time beyond
    /// them is dropped and game time runs slower than the wall clock, instead of the next frame owing more steps, each
    /// as costly as the last. Physics and game time never drift apart.
    /// </summary>
    public int MaxStepsPerFrame
    {
        get => maxStepsPerFrame;
        set
        {
            ArgumentOutOfRangeException.ThrowIfLessThan(value, 1, nameof(MaxStepsPerFrame));
            maxStepsPerFrame = value;
        }
    }

    /// <summary>The longest frame the physics steps of one frame cover, in seconds.</summary>
    public double LongestFrame => maxStepsPerFrame * (double)FixedDeltaTime;

    /// <summary>Steps run so far.</summary>
    public long StepCount { get; private set; }

    /// <summary>Bodies in the simulation now, Jitter2's one fixed world body among them (a figure for leak checks).</summary>
    public int BodyCount => world.RigidBodies.Count;

    /// <summary>Collider shapes in the simulation now.</summary>
    public int ShapeCount => shapeOwners.Count;

    internal World Jitter => world;

    /// <summary>The index of the layer with this name, or −1 when no layer has it.</summary>
    public int NameToLayer(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        return name.Length == 0 ? -1 : Array.IndexOf(layerNames, name);
    }

    public string LayerToName(int layer) => layerNames[CheckLayer(layer)];

    /// <summary>The mask of the named layers. An unknown name is an error.</summary>
    public int GetMask(params ReadOnlySpan<string> names)
    {
        var mask = 0;
        foreach (var name in names)
        {
            var layer = NameToLayer(name);
            if (layer < 0)
            {
                throw new ArgumentException($"no layer is named \"{name}\"", nameof(names));
            }

            mask |= 1 << layer;
        }

        return mask;
    }

    /// <summary>Bodies on layers <paramref name="a"/> and <paramref name="b"/> pass through each other (and raise no triggers) while set.</summary>
    public void IgnoreLayerCollision(int a, int b, bool ignore = true)
    {
        CheckLayer(a);
        CheckLayer(b);
        if (ignore)
        {
            ignoredPairs[a] |= 1u << b;
            ignoredPairs[b] |= 1u << a;
        }
        else
        {
            ignoredPairs[a] &= ~(1u << b);
            ignoredPairs[b] &= ~(1u << a);
        }

        anyIgnored = Array.Exists(ignoredPairs, static m => m != 0);
    }

    public bool GetIgnoreLayerCollision(int a, int b) => (ignoredPairs[CheckLayer(a)] & (1u << CheckLayer(b))) != 0;

    internal bool IgnoresAny => anyIgnored;

    internal bool Ignores(int a, int b) => (ignoredPairs[a] & (1u << b)) != 0;

    public void Dispose()
    {
        if (!disposed)
        {
            disposed = true;
            world.Dispose();
            GC.SuppressFinalize(this);
        }
    }

    internal void Simulate(float deltaTime)
    {
        accumulator += deltaTime;
        var steps = (int)Math.Floor((accumulator + StepTolerance) / FixedDeltaTime);
        if (steps <= 0)
        {
            return;
        }

        if (steps > maxStepsPerFrame)
        {
            // The engine caps each frame to the bound, so only a bound lowered during the frame gets here: the rest is dropped.
            steps = maxStepsPerFrame;
            accumulator = 0;
        }
        else
        {
            accumulator = Math.Max(0, accumulator - steps * (double)FixedDeltaTime);
        }
        for (var i = 0; i < steps; i++)
        {
            StepOnce(steps - i);
        }

        StopDrives();
    }

    private static readonly object SharedWorkerPool = new();

    private void StepOnce(int stepsLeftInFrame)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        Sync();
        PushPoses(stepsLeftInFrame);
        ApplyPending();
        contacts.BeginStep(StepCount);
        sweeps.Before(FixedDeltaTime);
        var started = Stopwatch.GetTimestamp();
        var workers = ChooseWorkers();
        // Jitter2's worker pool is one per process, and every step touches it (one on the calling thread still parks
        // the workers at its end): two engines must not step at the same time.
        lock (SharedWorkerPool)
        {
            world.Step(FixedDeltaTime, multiThread: workers);
        }

        StepTicks += Stopwatch.GetTimestamp() - started;

        sweeps.After();
        PullPoses();
        contacts.EndStep();
        StepCount++;
        contacts.Deliver();
    }

    /// <summary>An object got its first collision receiver: the touches of the bodies it stands in are tracked from now on.</summary>
    internal void ReceiverAdded(GameObject obj)
    {
        if (obj.GetComponent<RigidBody>() is { Record: { InWorld: true } own })
        {
            contacts.Adopt(own);
        }

        obj.GetComponents(scratch);
        for (var i = 0; i < scratch.Count; i++)
        {
            if (scratch[i].Record is { InWorld: true } rec)
            {
                contacts.Adopt(rec);
            }
        }

        scratch.Clear();
    }

    internal bool TryGetCollider(ulong shapeId, out Collider collider) => shapeOwners.TryGetValue(shapeId, out collider!);

    internal IReadOnlyList<BodyRecord> LiveRecords => live;

    // ---- structure: which bodies and shapes are in the world ----

    internal void MarkDirty(RigidBody body)
    {
        if (!body.Dirty)
        {
            body.Dirty = true;
            dirtyBodies.Add(body);
        }

        structureDirty = true;
    }

    internal void MarkDirty(Collider collider)
    {
        if (!collider.Dirty)
        {
            collider.Dirty = true;
            dirtyColliders.Add(collider);
        }

        structureDirty = true;
    }

    /// <summary>Applies enables, disables, destroys and shape edits made since the last sync, in the order they were made.</summary>
    internal void Sync()
    {
        if (!structureDirty)
        {
            return;
        }

        for (var i = 0; i < dirtyBodies.Count; i++)
        {
            SyncBody(dirtyBodies[i]);
        }

        dirtyBodies.Clear();
        for (var i = 0; i < dirtyColliders.Count; i++)
        {
            SyncCollider(dirtyColliders[i]);
        }

        dirtyColliders.Clear();
        for (var i = 0; i < massDirty.Count; i++)
        {
            RefreshMass(massDirty[i]);
        }

        massDirty.Clear();
        structureDirty = false;
    }

    private static bool Wants(Component c) => c.EnabledCalled && c.IsLive;

    private void SyncBody(RigidBody rb)
    {
        rb.Dirty = false;
        var rec = rb.Record;
        if (Wants(rb) && rec is not { InWorld: true })
        {
            rec ??= rb.Record = NewRecord(rb, null);
            EnterBody(rec);
            rb.GameObject.GetComponentsInChildren(scratch);
            for (var i = 0; i < scratch.Count; i++)
            {
                MarkDirty(scratch[i]);
            }

            scratch.Clear();
        }
        else if (!Wants(rb) && rec is { InWorld: true })
        {
            LeaveBody(rec);
        }

        if (rb.IsDestroyed && rec is not null)
        {
            world.Remove(rec.Body);
            rb.Record = null;
        }
    }

    private void SyncCollider(Collider c)
    {
        c.Dirty = false;
        BodyRecord? target = null;
        if (Wants(c))
        {
            var rb = c.GameObject.GetComponentInParent<RigidBody>();
            if (rb is null)
            {
                target = c.OwnStatic ??= NewRecord(null, c);
            }
            else if (rb.Record is { InWorld: true } r)
            {
                target = r;
            }
        }

        if (c.Record is { } current && (current != target || !c.GeometryCurrent))
        {
            Detach(c);
        }

        if (target is not null && c.Record is null)
        {
            Attach(c, target);
        }

        if (c.IsDestroyed && c.OwnStatic is { } own)
        {
            world.Remove(own.Body);
            c.OwnStatic = null;
        }
    }

    private BodyRecord NewRecord(RigidBody? owner, Collider? staticCollider)
    {
        var body = world.CreateRigidBody();
        if (owner is null)
        {
            body.MotionType = MotionType.Static;
        }

        var rec = new BodyRecord(++nextRecordId, body, owner, staticCollider);
        body.BeginCollide += contacts.OnBegin;
        body.EndCollide += contacts.OnEnd;
        return rec;
    }

    private void EnterBody(BodyRecord rec)
    {
        var rb = rec.Owner!;
        var t = rb.Transform;
        var b = rec.Body;
        b.MotionType = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        b.Position = t.Position.ToJitter();
        b.Orientation = t.Rotation.ToJitter();
        b.Velocity = JVector.Zero;
        b.AngularVelocity = JVector.Zero;
        b.AffectedByGravity = rb.UseGravity;
        b.Damping = rb.Damping;
        ApplyConstraints(rec);
        rb.PendingVelocity = Vector3.Zero;
        rec.PoseVersion = t.PoseVersion;
        rec.HasChildColliders = false;
        AddLive(rec);
        MarkMass(rec);
        b.SetActivationState(true);
    }

    private void LeaveBody(BodyRecord rec)
    {
        scratch.AddRange(rec.Colliders);
        for (var i = 0; i < scratch.Count; i++)
        {
            Detach(scratch[i]);
            MarkDirty(scratch[i]);
        }

        scratch.Clear();
        contacts.ForgetRecord(rec);
        var b = rec.Body;
        if (b.MotionType != MotionType.Static)
        {
            b.Velocity = JVector.Zero;
            b.AngularVelocity = JVector.Zero;
            b.MotionType = MotionType.Static;
        }

        RemoveLive(rec);
    }

    private void Attach(Collider c, BodyRecord rec)
    {
        var t = c.Transform;
        var scale = t.LossyScale;
        if (rec.Owner is null && !rec.InWorld)
        {
            rec.Body.Position = t.TransformPoint(c.Center).ToJitter();
            rec.Body.Orientation = t.Rotation.ToJitter();
            rec.PoseVersion = t.PoseVersion;
            AddLive(rec);
        }

        LocalPose(c, rec, out var offset, out var rotation);
        RigidBodyShape shape;
        if (c.ShapeMatches(scale, offset, rotation))
        {
            shape = c.Shape!;
        }
        else
        {
            var plain = offset.LengthSquared() < 1e-12f && MathF.Abs(rotation.W) > 0.9999999f;
            shape = plain
                ? c.CreateShape(scale, owned: true)
                : new ColliderTransformedShape(c, c.CreateShape(scale, owned: false), offset.ToJitter(), rotation.ToJitterMatrix());
            c.RememberShape(shape, scale, offset, rotation);
        }

        rec.Body.AddShape(shape, MassInertiaUpdateMode.Preserve);
        shapeOwners[shape.ShapeId] = c;
        c.Record = rec;
        c.ShapePoseVersion = t.PoseVersion;
        rec.Colliders.Add(c);
        if (!ReferenceEquals(t, rec.Transform))
        {
            rec.HasChildColliders = true;
        }

        if (rec.Owner is not null)
        {
            MarkMass(rec);
        }
    }

    /// <summary>Where the collider's shape sits in its body's frame. A static collider's body sits at the shape's centre.</summary>
    private static void LocalPose(Collider c, BodyRecord rec, out Vector3 offset, out Quaternion rotation)
    {
        var t = c.Transform;
        if (rec.Owner is null)
        {
            offset = Vector3.Zero;
            rotation = c.AxisRotation;
            return;
        }

        var bt = rec.Transform;
        var inverse = Quaternion.Inverse(bt.Rotation);
        offset = Vector3.Transform(t.TransformPoint(c.Center) - bt.Position, inverse);
        rotation = Quaternion.Normalize(inverse * (t.Rotation * c.AxisRotation));
    }

    private void Detach(Collider c)
    {
        var rec = c.Record!;
        var shape = c.Shape!;
        contacts.ForgetCollider(c);
        rec.Body.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
        shapeOwners.Remove(shape.ShapeId);
        rec.Colliders.Remove(c);
        c.Record = null;
        if (rec.Owner is null)
        {
            contacts.ForgetRecord(rec);
            RemoveLive(rec);
        }
        else
        {
            MarkMass(rec);
        }
    }

    private void Rebuild(Collider c, BodyRecord rec)
    {
        Detach(c);
        Attach(c, rec);
        RefreshMass(rec);
    }

    private void MarkMass(BodyRecord rec)
    {
        if (!rec.MassDirty)
        {
            rec.MassDirty = true;
            massDirty.Add(rec);
            structureDirty = true;
        }
    }

    internal void RefreshMass(BodyRecord rec)
    {
        rec.MassDirty = false;
        if (rec.InWorld && rec.Owner is { } owner)
        {
            rec.Body.SetMassInertia(owner.Mass);
        }
    }

    internal void SetMotion(BodyRecord rec, bool kinematic)
    {
        var b = rec.Body;
        b.MotionType = kinematic ? MotionType.Kinematic : MotionType.Dynamic;
        ApplyConstraints(rec);
        b.Velocity = JVector.Zero;
        b.AngularVelocity = JVector.Zero;
        if (!kinematic)
        {
            // Jitter2 works out gravity's share for a step at the end of the step before, which a kinematic body
            // skipped: without this a body let go would hang still for its first step.
            ref var data = ref b.Data;
            data.DeltaVelocity = b.AffectedByGravity ? world.Gravity * (FixedDeltaTime / world.SubstepCount) : JVector.Zero;
            data.DeltaAngularVelocity = JVector.Zero;
        }

        b.SetActivationState(true);
    }

    /// <summary>
    /// Hands the owner's frozen axes to Jitter2 while the body is dynamic. A kinematic body follows its transform, which
    /// the freeze must not hold back, so it moves on every axis.
    /// </summary>
    internal void ApplyConstraints(BodyRecord rec)
    {
        var b = rec.Body;
        var allowed = b.MotionType == MotionType.Dynamic && rec.Owner is { } owner
            ? AllowedMotion(owner.Constraints)
            : MotionAxes.All;
        if (b.AllowedMotion != allowed)
        {
            b.AllowedMotion = allowed;
        }
    }

    private static MotionAxes AllowedMotion(RigidBodyConstraints frozen)
    {
        var allowed = MotionAxes.All;
        if ((frozen & RigidBodyConstraints.FreezePositionX) != 0)
        {
            allowed &= ~MotionAxes.LinearX;
        }

        if ((frozen & RigidBodyConstraints.FreezePositionY) != 0)
        {
            allowed &= ~MotionAxes.LinearY;
        }

        if ((frozen & RigidBodyConstraints.FreezePositionZ) != 0)
        {
            allowed &= ~MotionAxes.LinearZ;
        }

        if ((frozen & RigidBodyConstraints.FreezeRotationX) != 0)
        {
            allowed &= ~MotionAxes.AngularX;
        }

        if ((frozen & RigidBodyConstraints.FreezeRotationY) != 0)
        {
            allowed &= ~MotionAxes.AngularY;
        }

        if ((frozen & RigidBodyConstraints.FreezeRotationZ) != 0)
        {
            allowed &= ~MotionAxes.AngularZ;
        }

        return allowed;
    }

    internal void AddPending(RigidBody rb, Vector3 velocityChange)
    {
        if (!rb.HasPending)
        {
            rb.HasPending = true;
            pending.Add(rb);
        }

        rb.PendingVelocity += velocityChange;
    }

    private void AddLive(BodyRecord rec)
    {
        rec.InWorld = true;
        rec.LiveIndex = live.Count;
        live.Add(rec);
    }

    private void RemoveLive(BodyRecord rec)
    {
        rec.InWorld = false;
        var last = live[^1];
        live[rec.LiveIndex] = last;
        last.LiveIndex = rec.LiveIndex;
        live.RemoveAt(live.Count - 1);
        rec.LiveIndex = -1;
    }

    // ---- poses both ways ----

    private void PushPoses(int stepsLeftInFrame)
    {
        for (var i = 0; i < live.Count; i++)
        {
            var rec = live[i];
            var t = rec.Transform;
            var moved = t.PoseVersion != rec.PoseVersion;
            if (moved)
            {
                rec.PoseVersion = t.PoseVersion;
                if (rec.Owner is null)
                {
                    var c = rec.StaticCollider!;
                    rec.Body.Position = t.TransformPoint(c.Center).ToJitter();
                    rec.Body.Orientation = t.Rotation.ToJitter();
                }
                else if (rec.Owner.IsKinematic)
                {
                    Drive(rec, t, stepsLeftInFrame);
                }
                else
                {
                    rec.Body.Position = t.Position.ToJitter();
                    rec.Body.Orientation = t.Rotation.ToJitter();
                }
            }

            if ((moved || rec.HasChildColliders) && CheckColliders(rec))
            {
                // A rebuilt static collider swaps places in the live list; look at this slot again.
                i--;
            }
        }
    }

    /// <summary>Rebuilds shapes whose scale or place on the body changed through their transforms.</summary>
    private bool CheckColliders(BodyRecord rec)
    {
        var colliders = rec.Colliders;
        for (var i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            var t = c.Transform;
            if (t.PoseVersion == c.ShapePoseVersion)
            {
                continue;
            }

            c.ShapePoseVersion = t.PoseVersion;
            LocalPose(c, rec, out var offset, out var rotation);
            var scale = t.LossyScale;
            if (c.ShapeMatches(scale, offset, rotation) || Reshape(c, rec, scale, offset, rotation))
            {
                continue;
            }

            Rebuild(c, rec);
            return rec.Owner is null;
        }

        return false;
    }

    /// <summary>
    /// Fits a body's shape to a new scale or place on the body where it stands, without building a new one (an animated
    /// part pulsing or swinging on its unit every frame allocates nothing); false when it has to be built anew.
    /// </summary>
    private bool Reshape(Collider c, BodyRecord rec, Vector3 scale, Vector3 offset, Quaternion rotation)
    {
        // A static collider's body is never stepped, so its place in the broad phase is only renewed by a rebuild.
        if (rec.Owner is null || !c.GeometryCurrent || c.Shape is not { } shape)
        {
            return false;
        }

        var plain = offset.LengthSquared() < 1e-12f && MathF.Abs(rotation.W) > 0.9999999f;
        if (shape is ColliderTransformedShape placed)
        {
            if (plain || !c.Resize(placed.OriginalShape, scale))
            {
                return false;
            }

            placed.Translation = offset.ToJitter();
            placed.Transformation = rotation.ToJitterMatrix();
        }
        else if (!plain || !c.Resize(shape, scale))
        {
            return false;
        }

        c.RememberShape(shape, scale, offset, rotation);
        RefreshMass(rec);
        // Awake, so that the broad phase takes the new bounds at this step.
        rec.Body.SetActivationState(true);
        return true;
    }

    private void Drive(BodyRecord rec, Transform t, int stepsLeftInFrame)
    {
        var b = rec.Body;
        var position = b.Position.ToNumerics();
        var target = t.Position;
        var targetRotation = t.Rotation;
        if (Vector3.DistanceSquared(position, target) > TeleportDistance * TeleportDistance)
        {
            b.Position = target.ToJitter();
            b.Orientation = targetRotation.ToJitter();
            return;
        }

        var time = stepsLeftInFrame * FixedDeltaTime;
        var turn = targetRotation * Quaternion.Inverse(b.Orientation.ToNumerics());
        if (turn.W < 0)
        {
            turn = -turn;
        }

        var sinHalf = MathF.Sqrt(turn.X * turn.X + turn.Y * turn.Y + turn.Z * turn.Z);
        var angular = Vector3.Zero;
        if (sinHalf > 1e-7f)
        {
            var angle = 2f * MathF.Atan2(sinHalf, turn.W);
            angular = new Vector3(turn.X, turn.Y, turn.Z) / sinHalf * (angle / time);
        }

        b.Velocity = ((target - position) / time).ToJitter();
        b.AngularVelocity = angular.ToJitter();
        if (!rec.Driven)
        {
            rec.Driven = true;
            driven.Add(rec);
        }
    }

    private void StopDrives()
    {
        for (var i = 0; i < driven.Count; i++)
        {
            var rec = driven[i];
            rec.Driven = false;
            if (rec.InWorld && rec.Body.MotionType == MotionType.Kinematic)
            {
                rec.Body.Velocity = JVector.Zero;
                rec.Body.AngularVelocity = JVector.Zero;
            }
        }

        driven.Clear();
    }

    private void ApplyPending()
    {
        for (var i = 0; i < pending.Count; i++)
        {
            var rb = pending[i];
            if (rb.Record is { InWorld: true } rec && rec.Body.MotionType == MotionType.Dynamic)
            {
                rec.Body.Velocity = (rec.Body.Velocity.ToNumerics() + rb.PendingVelocity).ToJitter();
            }

            rb.PendingVelocity = Vector3.Zero;
            rb.HasPending = false;
        }

        pending.Clear();
    }

    private void PullPoses()
    {
        for (var i = 0; i < live.Count; i++)
        {
            var rec = live[i];
            var b = rec.Body;
            if (rec.Owner is null || b.MotionType != MotionType.Dynamic || !b.IsActive)
            {
                continue;
            }

            var t = rec.Owner.Transform;
            t.SetPositionAndRotation(b.Position.ToNumerics(), b.Orientation.ToNumerics());
            rec.PoseVersion = t.PoseVersion;
            var colliders = rec.Colliders;
            for (var k = 0; k < colliders.Count; k++)
            {
                colliders[k].ShapePoseVersion = colliders[k].Transform.PoseVersion;
            }
        }
    }

    internal static void CheckFinite(Vector3 value, string what, EngineObject? owner)
    {
        if (!float.IsFinite(value.X) || !float.IsFinite(value.Y) || !float.IsFinite(value.Z))
        {
            var where = owner is Component c ? $" of {c.GetType().Name} on \"{c.Name}\"" : string.Empty;
            throw new ArgumentException($"{what}{where} must be finite, not {value}", what);
        }
    }

    private static int CheckLayer(int layer)
    {
        if (layer is < 0 or >= Layers.Count)
        {
            throw new ArgumentOutOfRangeException(nameof(layer), layer, "a layer is 0 to 31");
        }

        return layer;
    }
}
