using System.Numerics;
using Skyrail.Game.Flow;
using Skyrail.Platform.Content;
using Skyrail.Platform.Rendering;
using Skyrail.Platform.Scene;

namespace Skyrail.Game.Players;

/// <summary>
/// Draws the craft see-through while the aim reticle lies over it on the screen, so what the reticle points at
/// stays in sight: each of the craft's meshes is projected through the main camera, and the reticle over any of
/// them (with a small margin) eases the whole craft to <c>fadedOpacity</c>; off it, back to opaque. Runs after the
/// camera rig has placed the camera for the frame.
/// </summary>
public sealed class CraftFade : Behaviour, IStart, ILateUpdate
{
    [Range(0f, 1f)]
    private float fadedOpacity = 0.35f;

    // Seconds to go all the way between opaque and faded.
    [Range(0f, ContentLimits.Seconds)]
    private float fadeSeconds = 0.12f;

    // Screen pixels around each mesh that still count as over the craft.
    [Range(0f, 200f)]
    private float margin = 6f;

    [NonSerialized]
    private readonly List<MeshRenderer> renderers = new();
    [NonSerialized]
    private float opacity = 1f;

    /// <summary>The reticle was over the craft in the last late update.</summary>
    public bool ReticleOverCraft { get; private set; }

    /// <summary>How opaque the craft is drawn now, 0 to 1.</summary>
    public float Opacity => opacity;

    public void Start() => GameObject.GetComponentsInChildren(renderers, includeInactive: true);

    public void LateUpdate()
    {
        ReticleOverCraft = Covered();
        var goal = ReticleOverCraft ? fadedOpacity : 1f;
        var step = fadeSeconds > 0 ? Engine.Time.DeltaTime / fadeSeconds : 1f;
        var next = opacity < goal ? MathF.Min(goal, opacity + step) : MathF.Max(goal, opacity - step);
        if (next == opacity)
        {
            return;
        }

        opacity = next;
        foreach (var renderer in renderers)
        {
            if (renderer.IsPresent())
            {
                renderer.Opacity = opacity;
            }
        }
    }

    private bool Covered()
    {
        var level = LevelManager.Instance;
        var camera = Engine.Rendering.MainCamera;
        if (level.IsAbsent() || camera.IsAbsent())
        {
            return false;
        }

        var input = Engine.Input;
        var aim = new Vector2(level.AimPosition.X, level.AimPosition.Y);
        foreach (var renderer in renderers)
        {
            if (renderer.IsPresent() && renderer.IsActiveAndEnabled && Over(renderer, camera, aim, input.ScreenWidth, input.ScreenHeight))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Whether <paramref name="aim"/> lies within the screen rectangle of the renderer's box, widened by the margin.</summary>
    private bool Over(MeshRenderer renderer, Camera camera, Vector2 aim, int width, int height)
    {
        var model = renderer.Transform.LocalToWorldMatrix;
        var half = renderer.Size / 2;
        var (minX, minY, maxX, maxY) = (float.MaxValue, float.MaxValue, float.MinValue, float.MinValue);
        for (var corner = 0; corner < 8; corner++)
        {
            var local = renderer.Center + new Vector3(
                (corner & 1) == 0 ? -half.X : half.X,
                (corner & 2) == 0 ? -half.Y : half.Y,
                (corner & 4) == 0 ? -half.Z : half.Z);
            var screen = camera.WorldToScreenPoint(Vector3.Transform(local, model), width, height);
            if (screen.Z <= 0)
            {
                // A corner behind the camera: the box reaches past the screen's edge, nothing to judge by.
                return false;
            }

            (minX, minY, maxX, maxY) = (MathF.Min(minX, screen.X), MathF.Min(minY, screen.Y), MathF.Max(maxX, screen.X), MathF.Max(maxY, screen.Y));
        }

        return aim.X >= minX - margin && aim.X <= maxX + margin && aim.Y >= minY - margin && aim.Y <= maxY + margin;
    }
}
