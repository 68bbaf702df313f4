using Skyrail.Platform.Collections;
using Skyrail.Platform.Loop;
using Skyrail.Platform.Scene;

namespace Skyrail.Platform.Rendering;

/// <summary>
/// What one engine shows: its drawn renderers, cameras, lights and ambient settings, kept up to date by the
/// components themselves as they are enabled and disabled, so a frame reads them without searching.
/// </summary>
public sealed class RenderWorld
{
    private readonly SlotList<MeshRenderer> renderers = new();
    private readonly List<Camera> cameras = new();
    private readonly List<DirectionalLight> lights = new();
    private readonly List<AmbientSettings> ambients = new();
    private readonly List<VirtualCamera> virtualCameras = new();
    private long enableCount;

    internal RenderWorld(Engine engine)
    {
        Engine = engine;
    }

    public Engine Engine { get; }

    /// <summary>Enabled renderers on active objects, in no particular order.</summary>
    public IReadOnlyList<MeshRenderer> Renderers => renderers.Items;

    /// <summary>The first enabled camera tagged <see cref="Camera.MainCameraTag"/>, else the first enabled camera.</summary>
    public Camera? MainCamera
    {
        get
        {
            foreach (var c in cameras)
            {
                if (c.GameObject.CompareTag(Camera.MainCameraTag))
                {
                    return c;
                }
            }

            return cameras.Count > 0 ? cameras[0] : null;
        }
    }

    /// <summary>
    /// The sun: the enabled directional light of highest priority, the first enabled among equals. A level's own sun
    /// (priority above the scene's) lights the level it comes with.
    /// </summary>
    public DirectionalLight? Sun => Highest(lights, l => l.Priority);

    /// <summary>The enabled ambient settings of highest priority, the first enabled among equals.</summary>
    public AmbientSettings? Ambient => Highest(ambients, a => a.Priority);

    /// <summary>The enabled virtual camera of highest priority; the most recently enabled wins a tie.</summary>
    public VirtualCamera? LiveVirtualCamera
    {
        get
        {
            VirtualCamera? best = null;
            foreach (var v in virtualCameras)
            {
                if (best is null || v.Priority > best.Priority || (v.Priority == best.Priority && v.EnableOrder > best.EnableOrder))
                {
                    best = v;
                }
            }

            return best;
        }
    }

    /// <summary>Asks every running <see cref="IDrawGizmos"/> component for its drawings.</summary>
    public void CollectGizmos(Gizmos gizmos)
    {
        var all = Engine.Lifecycle.All;
        for (var i = 0; i < all.Count; i++)
        {
            if (all[i] is IDrawGizmos drawer && all[i].IsRunning)
            {
                drawer.OnDrawGizmos(gizmos);
            }
        }
    }

    internal void Add(MeshRenderer renderer) => renderers.Add(renderer);

    internal void Remove(MeshRenderer renderer) => renderers.Remove(renderer);

    internal void Add(Camera camera) => AddOnce(cameras, camera);

    internal void Remove(Camera camera) => cameras.Remove(camera);

    internal void Add(DirectionalLight light) => AddOnce(lights, light);

    internal void Remove(DirectionalLight light) => lights.Remove(light);

    internal void Add(AmbientSettings ambient) => AddOnce(ambients, ambient);

    internal void Remove(AmbientSettings ambient) => ambients.Remove(ambient);

    internal void Add(VirtualCamera virtualCamera)
    {
        virtualCamera.EnableOrder = ++enableCount;
        AddOnce(virtualCameras, virtualCamera);
    }

    internal void Remove(VirtualCamera virtualCamera) => virtualCameras.Remove(virtualCamera);

    private static T? Highest<T>(List<T> list, Func<T, int> priority) where T : class
    {
        T? best = null;
        var bestPriority = 0;
        foreach (var item in list)
        {
            var p = priority(item);
            if (best is null || p > bestPriority)
            {
                best = item;
                bestPriority = p;
            }
        }

        return best;
    }

    private static void AddOnce<T>(List<T> list, T item) where T : class
    {
        if (!list.Contains(item))
        {
            list.Add(item);
        }
    }
}
