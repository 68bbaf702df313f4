/*
 * Measures where drawn objects land on the screen, so tests can ask whether two of them overlap or
 * a point falls on one. Of starts from an inverted box and widens it with the projected corners of
 * the active renderers. An object with no corner in front of the camera stays empty, and both
 * queries then answer false.
 */
using System.Numerics;
using Skyrail.Platform.Rendering;
using Skyrail.Platform.Scene;

namespace Skyrail.Game.Tests.Support;

/// <summary>The screen rectangle, in pixels from the bottom-left corner, that the drawn meshes under an object cover.</summary>
public readonly record struct ScreenBox(float MinX, float MinY, float MaxX, float MaxY)
{
    /// <summary>
    /// Min starts above max, so the first projected corner replaces all four limits.
    /// </summary>
    public static ScreenBox Empty { get; } = new(float.MaxValue, float.MaxValue, float.MinValue, float.MinValue);

    public bool IsEmpty => MinX > MaxX || MinY > MaxY;

    /// <summary>
    /// Strict comparisons: x 0..10 and x 10..20 only touch and do not overlap, whereas Contains
    /// counts the edge as inside.
    /// </summary>
    public bool Overlaps(ScreenBox other) =>
        !IsEmpty && !other.IsEmpty && MinX < other.MaxX && other.MinX < MaxX && MinY < other.MaxY && other.MinY < MaxY;

    public bool Contains(Vector2 point) => !IsEmpty && point.X >= MinX && point.X <= MaxX && point.Y >= MinY && point.Y <= MaxY;

    /// <summary>The corners of every enabled mesh renderer under <paramref name="root"/>, projected by <paramref name="camera"/>.</summary>
    public static ScreenBox Of(GameObject root, Camera camera, int width, int height)
    {
        var renderers = new List<MeshRenderer>();
        root.GetComponentsInChildren(renderers);
        var box = Empty;
        foreach (var renderer in renderers)
        {
            if (!renderer.IsActiveAndEnabled)
            {
                continue;
            }

            var model = renderer.Transform.LocalToWorldMatrix;
            var half = renderer.Size / 2;
            for (var corner = 0; corner < 8; corner++)
            {
                // Each bit of corner picks the sign on one axis: 5 (binary 101) gives +X, -Y, +Z.
                var local = renderer.Center + new Vector3(
                    (corner & 1) == 0 ? -half.X : half.X,
                    (corner & 2) == 0 ? -half.Y : half.Y,
                    (corner & 4) == 0 ? -half.Z : half.Z);
                var screen = camera.WorldToScreenPoint(Vector3.Transform(local, model), width, height);
                // Corners not in front of the camera are dropped, so a mesh straddling it is
                // measured by the rest.
                if (screen.Z <= 0)
                {
                    continue;
                }

                box = new ScreenBox(
                    MathF.Min(box.MinX, screen.X), MathF.Min(box.MinY, screen.Y), MathF.Max(box.MaxX, screen.X), MathF.Max(box.MaxY, screen.Y));
            }
        }

        return box;
    }

    public override string ToString() => $"x {MinX:0}..{MaxX:0}, y {MinY:0}..{MaxY:0}";
}
