using Skyrail.Platform.Loop;

namespace Skyrail.Platform.Scene;

/// <summary>
/// Scene loading by name. A load requested now completes at the start of the next frame:
/// the old objects go (except those kept across loads), the new ones are built and wake, then
/// <see cref="SceneLoaded"/> runs before their first frame.
/// </summary>
public sealed class SceneManager
{
    /// <summary>Builds a scene's root objects with <see cref="Engine.CreateObject"/> and friends.</summary>
    public delegate void SceneBuilder(Engine engine);

    private readonly Engine engine;
    private readonly Dictionary<string, SceneBuilder> builders = new(StringComparer.Ordinal);
    private readonly List<GameScene> loaded = new();
    private readonly List<(string Name, LoadSceneMode Mode)> pending = new();
    private int nextHandle = 1;

    internal SceneManager(Engine engine)
    {
        this.engine = engine;
        ActiveScene = NewScene("Untitled");
        loaded.Add(ActiveScene);
        Persistent = NewScene("DontDestroyOnLoad");
    }

    /// <summary>Handlers receive the loaded scene and the mode it was loaded in.</summary>
    public event Action<GameScene, LoadSceneMode>? SceneLoaded;

    /// <summary>Where new root objects go.</summary>
    public GameScene ActiveScene { get; private set; }

    /// <summary>Holds the objects kept across scene loads.</summary>
    public GameScene Persistent { get; }

    public IReadOnlyList<GameScene> LoadedScenes => loaded;

    /// <summary>Asked for scenes that were not registered by name, e.g. the content loader.</summary>
    public Func<string, SceneBuilder?>? Resolver { get; set; }

    public void Register(string name, SceneBuilder builder) => builders[name] = builder;

    public bool Exists(string name) => builders.ContainsKey(name) || Resolver?.Invoke(name) is not null;

    /// <summary>Requests the load of scene <paramref name="name"/>; an unknown name throws here.</summary>
    public void LoadScene(string name, LoadSceneMode mode = LoadSceneMode.Single)
    {
        if (!Exists(name))
        {
            throw new ArgumentException($"no scene named \"{name}\"", nameof(name));
        }

        pending.Add((name, mode));
    }

    internal IEnumerable<GameObject> AllRootObjects()
    {
        foreach (var scene in loaded)
        {
            foreach (var root in scene.RootObjects)
            {
                yield return root;
            }
        }

        foreach (var root in Persistent.RootObjects)
        {
            yield return root;
        }
    }

    internal void MakePersistent(GameObject obj)
    {
        var root = obj.Transform;
        while (root.Parent is not null)
        {
            root = root.Parent;
        }

        var top = root.GameObject;
        top.Scene?.RemoveRoot(top);
        top.OwnScene = Persistent;
        Persistent.AddRoot(top);
    }

    /// <summary>Completes the requests made before this frame; loads requested meanwhile wait a frame.</summary>
    internal void CompletePending()
    {
        if (pending.Count == 0)
        {
            return;
        }

        var requests = pending.ToArray();
        pending.Clear();
        foreach (var (name, mode) in requests)
        {
            Load(name, mode);
        }
    }

    private void Load(string name, LoadSceneMode mode)
    {
        var builder = builders.TryGetValue(name, out var registered) ? registered : Resolver?.Invoke(name)
            ?? throw new InvalidOperationException($"no scene named \"{name}\"");

        if (mode == LoadSceneMode.Single)
        {
            foreach (var scene in loaded)
            {
                foreach (var root in scene.RootObjects.ToArray())
                {
                    engine.DestroyImmediate(root);
                }

                scene.IsLoaded = false;
            }

            loaded.Clear();
        }

        var created = NewScene(name);
        loaded.Add(created);
        var previous = ActiveScene;
        ActiveScene = created;
        engine.Lifecycle.Build(() => builder(engine));
        if (mode == LoadSceneMode.Additive)
        {
            ActiveScene = previous.IsLoaded ? previous : created;
        }

        SceneLoaded?.Invoke(created, mode);
    }

    private GameScene NewScene(string name) => new(name, nextHandle++);
}
