using System.Numerics;
using Skyrail.Game.Enemies;
using Skyrail.Game.Flow;
using Skyrail.Platform.Content;
using Skyrail.Platform.Scene;

namespace Skyrail.Game.UI;

/// <summary>
/// The first time a running level shows a shield wall that is up (on the screen, within <see cref="nearDistance"/>
/// of the camera), a short line says what it is, for <see cref="noticeSeconds"/>; never again in that level.
/// </summary>
public sealed class ShieldNotice : Behaviour, IStart, IUpdate
{
#pragma warning disable CS0649 // authored: set by the content loader
    /// <summary>The line that says what a shield is.</summary>
    private GameObject? line;

    [Range(0, ContentLimits.Seconds)]
    private float noticeSeconds = 4f;

    /// <summary>Metres from the camera within which a wall on the screen counts as shown.</summary>
    [Range(0, ContentLimits.World)]
    private float nearDistance = 80f;
#pragma warning restore CS0649

    [NonSerialized]
    private List<ShieldController> walls = [];
    [NonSerialized]
    private float hideAt = float.NaN;

    /// <summary>The line has been shown in this level (it may have gone again since).</summary>
    public bool Shown => !float.IsNaN(hideAt);

    public void Start()
    {
        // The layout's walls are in the scene from the level's set-up; none come later.
        walls = Engine.FindObjectsOfType<ShieldController>();
        Show(false);
    }

    public void Update()
    {
        if (Shown)
        {
            if (Engine.Time.TimeSinceStart >= hideAt)
            {
                Show(false);
            }

            return;
        }

        var level = LevelManager.Instance;
        if (level.IsAbsent() || level.GamePause || !AnyWallInView())
        {
            return;
        }

        hideAt = Engine.Time.TimeSinceStart + noticeSeconds;
        Show(true);
    }

    private bool AnyWallInView()
    {
        var camera = Engine.Rendering.MainCamera;
        if (camera.IsAbsent())
        {
            return false;
        }

        var input = Engine.Input;
        foreach (var wall in walls)
        {
            if (wall.IsAbsent() || !wall.IsUp)
            {
                continue;
            }

            var at = wall.Transform.Position;
            var screen = camera.WorldToScreenPoint(at, input.ScreenWidth, input.ScreenHeight);
            if (screen.Z > 0 && screen.X >= 0 && screen.X <= input.ScreenWidth && screen.Y >= 0 && screen.Y <= input.ScreenHeight
                && Vector3.Distance(at, camera.Transform.Position) <= nearDistance)
            {
                return true;
            }
        }

        return false;
    }

    private void Show(bool shown)
    {
        if (line.IsPresent() && line.ActiveSelf != shown)
        {
            line.SetActive(shown);
        }
    }
}
