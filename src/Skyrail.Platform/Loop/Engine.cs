using System.Numerics;
using Skyrail.Platform.Analytics;
using Skyrail.Platform.Audio;
using Skyrail.Platform.Diagnostics;
using Skyrail.Platform.Effects;
using Skyrail.Platform.Input;
using Skyrail.Platform.Physics;
using Skyrail.Platform.Rendering;
using Skyrail.Platform.Scene;
using Skyrail.Platform.Settings;
using Skyrail.Platform.Storage;
using Skyrail.Platform.UI;

namespace Skyrail.Platform.Loop;

/// <summary>
/// One running game world: its objects, clock, random numbers, input, physics and services, and the frame loop
/// that drives them. Static game code reaches the engine running on its thread through <see cref="Current"/>.
/// </summary>
public sealed class Engine
{
    [ThreadStatic]
    private static Engine? current;

    private readonly IFrameClock clock;
    private readonly double maxFrameDuration;
    private long sequence;

    public Engine(EngineOptions? options = null)
    {
        options ??= new EngineOptions();
        clock = options.Clock;
        maxFrameDuration = options.MaxFrameDuration;
        // An engine built without services keeps warnings and settings in memory and records no analytics.
        Log = options.Log ?? new MemoryLog();
        Settings = options.Settings ?? new MemorySettingsStore();
        Records = options.Records ?? new MemorySettingsStore();
        Analytics = options.Analytics ?? new NullAnalytics();
        Random = new RandomSource(options.Seed);
        Tags = options.Tags;
        Lifecycle = new Lifecycle(this) { MotionGated = options.MotionGatedUpdates };
        Pools = new TemplatePools(this) { Enabled = options.PoolCopies };
        Routines = new RoutineScheduler(this);
        Scenes = new SceneManager(this);
        Input = new PointerInput(options.Input ?? new ScriptedInput());
        Physics = new PhysicsWorld(this, options.LayerNames);
        Rendering = new RenderWorld(this);
        Effects = new EffectWorld(this);
        UI = new UIWorld(this);
        Audio = new AudioService(this);
        Input.OverInterfaceTest = UI.OverInterface;
        // The player's game speed and interface scale as the store holds them at start (a replay's are the recording's).
        Time.Scale = PlayerSettings.Value(Settings, PlayerSettings.GameSpeed) / 100f;
        UI.InterfaceScale = PlayerSettings.Value(Settings, PlayerSettings.InterfaceScale) / 100f;
        current = this;
    }

    /// <summary>The engine running on this thread: the last one built or stepped here.</summary>
    public static Engine Current => current ?? throw new InvalidOperationException("no engine is running on this thread");

    public static Engine? CurrentOrNull => current;

    public Time Time { get; } = new();

    public RandomSource Random { get; }

    public PointerInput Input { get; }

    public PhysicsWorld Physics { get; }

    /// <summary>The renderers, cameras and lights this engine shows.</summary>
    public RenderWorld Rendering { get; }

    /// <summary>The particle effects this engine shows.</summary>
    public EffectWorld Effects { get; }

    /// <summary>The canvases and widgets this engine lays out, hit-tests and shows.</summary>
    public UIWorld UI { get; }

    /// <summary>The sounds this engine plays (or, without a device, records and times).</summary>
    public AudioService Audio { get; }

    public ILog Log { get; }

    public ISettingsStore Settings { get; }

    /// <summary>The best results per level, a store of its own beside the settings (never the saved progress).</summary>
    public ISettingsStore Records { get; }

    public IAnalytics Analytics { get; }

    public SceneManager Scenes { get; }

    public IReadOnlyList<string> Tags { get; }

    internal Lifecycle Lifecycle { get; }

    internal RoutineScheduler Routines { get; }

    internal long NextSequence() => ++sequence;

    /// <summary>The template cloner's maps, handed back after each copy.</summary>
    internal Stack<CloneScratch> CloneScratch { get; } = new();

    /// <summary>Removed copies of templates, handed out again by the next copies.</summary>
    internal TemplatePools Pools { get; }

    /// <summary>Template copies handed out again by their templates' pools so far.</summary>
    public long ReusedCopies => Pools.Reused;

    /// <summary>Makes this engine the one that static game code reaches on this thread.</summary>
    public void MakeCurrent() => current = this;

    /// <summary>Leaves this thread with no current engine (scratch engines used on a worker thread are not kept alive by it).</summary>
    internal static void ClearCurrent() => current = null;

    /// <summary>A new empty object, a root of the active scene or a child of <paramref name="parent"/>.</summary>
    public GameObject CreateObject(string name, Transform? parent = null) => CreateObjectInactiveAware(name, parent, true);

    internal GameObject CreateObjectInactiveAware(string name, Transform? parent, bool active, GameObject? reused = null)
    {
        if (parent is not null && parent.GameObject.IsTemplate)
        {
            throw new InvalidOperationException($"a scene object cannot be created under template {parent.GameObject}");
        }

        var obj = reused ?? new GameObject(this, name, isTemplate: false);
        obj.SetActiveSilently(active);
        Attach(obj, parent);
        Lifecycle.ObjectCreated(obj);
        return obj;
    }

    /// <summary>A new template object: copied by <see cref="Instantiate(GameObject)"/>, never run.</summary>
    public GameObject CreateTemplate(string name, Transform? parent = null)
    {
        if (parent is not null && !parent.GameObject.IsTemplate)
        {
            throw new InvalidOperationException($"a template part cannot be created under scene object {parent.GameObject}");
        }

        var obj = new GameObject(this, name, isTemplate: true);
        if (parent is not null)
        {
            obj.Transform.AttachTo(parent, worldPositionStays: false);
        }

        return obj;
    }

    private void Attach(GameObject obj, Transform? parent)
    {
        if (parent is null)
        {
            obj.OwnScene = Scenes.ActiveScene;
            Scenes.ActiveScene.AddRoot(obj);
        }
        else
        {
            obj.Transform.AttachTo(parent, worldPositionStays: false);
        }
    }

    /// <summary>Builds objects whose wake-ups run together once <paramref name="build"/> returns, like a scene load.</summary>
    public void Build(Action build) => Lifecycle.Build(build);

    /// <summary>A copy of <paramref name="original"/>'s tree at its own local pose, at the scene root. Its wake-ups run inside this call.</summary>
    public GameObject Instantiate(GameObject original) => Instantiate(original, null);

    public GameObject Instantiate(GameObject original, Transform? parent)
    {
        ArgumentNullException.ThrowIfNull(original);
        if (original.IsDestroyed)
        {
            throw new InvalidOperationException($"cannot copy destroyed {original}");
        }

        return TemplateCloner.Clone(this, original, parent);
    }

    /// <summary>A copy placed at a world pose.</summary>
    public GameObject Instantiate(GameObject original, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        GameObject copy;
        Lifecycle.BeginBuild();
        try
        {
            copy = Instantiate(original, parent);
            copy.Transform.SetPositionAndRotation(position, rotation);
        }
        catch
        {
            Lifecycle.AbortBuild();
            throw;
        }

        Lifecycle.EndBuild();
        return copy;
    }

    /// <summary>Copies the tree of <paramref name="original"/>'s object and returns the copy's matching component.</summary>
    public T Instantiate<T>(T original, Transform? parent = null) where T : Component =>
        Match(original, Instantiate(original.GameObject, parent));

    public T Instantiate<T>(T original, Vector3 position, Quaternion rotation, Transform? parent = null) where T : Component =>
        Match(original, Instantiate(original.GameObject, position, rotation, parent));

    private static T Match<T>(T original, GameObject copy) where T : Component
    {
        var index = original.GameObject.ComponentList.IndexOf(original);
        return (T)copy.ComponentList[index];
    }

    /// <summary>
    /// Destroys an object (with its children and components), a single component or an asset. It counts as absent at once;
    /// destroy handlers run at the end of the frame, or after <paramref name="delay"/> seconds of game time.
    /// </summary>
    public void Destroy(EngineObject? target, float delay = 0)
    {
        if (target.IsAbsent())
        {
            return;
        }

        if (delay > 0)
        {
            Routines.ScheduleDestroy(target, delay);
        }
        else
        {
            Lifecycle.Destroy(target);
        }
    }

    /// <summary>Destroys and removes now, running the destroy handlers inside this call.</summary>
    public void DestroyImmediate(EngineObject? target)
    {
        if (target is not null)
        {
            Lifecycle.DestroyImmediate(target);
        }
    }

    /// <summary>Keeps <paramref name="obj"/>'s whole tree across scene loads.</summary>
    public void DontDestroyOnLoad(GameObject obj)
    {
        if (obj.IsTemplate)
        {
            throw new InvalidOperationException($"template {obj} is never loaded, so it cannot be kept");
        }

        Scenes.MakePersistent(obj);
    }

    /// <summary>
    /// Every live component of type <typeparamref name="T"/> on objects of the loaded scenes (and those kept across loads),
    /// in the order the components were created; only those on active objects unless <paramref name="includeInactive"/>.
    /// </summary>
    public List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var results = new List<T>();
        FindObjectsOfType(results, includeInactive);
        return results;
    }

    public void FindObjectsOfType<T>(List<T> results, bool includeInactive = false) where T : class
    {
        results.Clear();
        var all = Lifecycle.All;
        for (var i = 0; i < all.Count; i++)
        {
            var c = all[i];
            if (c is T match && !c.IsDestroyed && (includeInactive || c.GameObject.ActiveInHierarchy))
            {
                results.Add(match);
            }
        }
    }

    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        var all = Lifecycle.All;
        for (var i = 0; i < all.Count; i++)
        {
            var c = all[i];
            if (c is T match && !c.IsDestroyed && (includeInactive || c.GameObject.ActiveInHierarchy))
            {
                return match;
            }
        }

        return null;
    }

    /// <summary>Runs one frame.</summary>
    public void Step()
    {
        current = this;
        // A frame lasts at most what the physics steps of one frame cover; the rest of a slow frame is dropped, so game
        // time slows down under load rather than owing ever more steps to the frames after it.
        // The game speed scales the clock's frame before that cap, so a slowed frame is a shorter game frame.
        var real = clock.NextFrameDuration();
        Time.Advance(Math.Min(real * Time.Scale, Math.Min(maxFrameDuration, Physics.LongestFrame)), real);
        Scenes.CompletePending();
        Input.Sample();
        Lifecycle.RunStarts();
        UI.DispatchPointer();
        Physics.Simulate(Time.DeltaTime);
        Pools.Release();
        Lifecycle.RunUpdates();
        Routines.Resume(Time);
        Lifecycle.RunLateUpdates();
        Lifecycle.FlushDestroyed();
        Audio.EndFrame(Time.DeltaTime);
    }

    public void RunFrames(int count)
    {
        for (var i = 0; i < count; i++)
        {
            Step();
        }
    }
}
