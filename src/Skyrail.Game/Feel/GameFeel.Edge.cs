using System.Numerics;
using Skyrail.Platform.Scene;
using Skyrail.Platform.UI;
using Color = Skyrail.Platform.Rendering.Color;

namespace Skyrail.Game.Feel;

public sealed partial class GameFeel
{
    // Below this length the hit's direction across the view is too small to pick a side: every edge lights.
    private const float SideThreshold = 0.25f;

    // How strongly every edge lights for a hit from straight ahead, from behind, or from no known way.
    private const float AllEdges = 0.6f;

    [NonSerialized]
    private readonly float[] edgeStrength = new float[4];

    [NonSerialized]
    private float edgeLeft;

    /// <summary>
    /// How brightly <paramref name="edge"/> is lit now by the last hit on the craft, 0 to 1: the edges on the side the
    /// shot came from, fading over the flash.
    /// </summary>
    public float EdgeGlow(ScreenEdge edge) => edgeLeft > 0 && edgeFlashTime > 0 ? edgeStrength[(int)edge] * (edgeLeft / edgeFlashTime) : 0f;

    // The shot's heading seen from the camera: the way it came from, across the view, picks the edges.
    private void StartEdgeFlash(Vector3 heading)
    {
        if (edgeFlashTime <= 0)
        {
            return;
        }

        var camera = Engine.Rendering.MainCamera;
        var across = Vector2.Zero;
        if (camera.IsPresent() && heading.LengthSquared() > 1e-8f)
        {
            var from = -Vector3.Normalize(heading);
            var view = camera.Transform;
            across = new Vector2(Vector3.Dot(from, view.Right), Vector3.Dot(from, view.Up));
        }

        var length = across.Length();
        if (length < SideThreshold)
        {
            Array.Fill(edgeStrength, AllEdges);
        }
        else
        {
            across /= length;
            edgeStrength[(int)ScreenEdge.Left] = MathF.Max(0, -across.X);
            edgeStrength[(int)ScreenEdge.Right] = MathF.Max(0, across.X);
            edgeStrength[(int)ScreenEdge.Top] = MathF.Max(0, across.Y);
            edgeStrength[(int)ScreenEdge.Bottom] = MathF.Max(0, -across.Y);
        }

        edgeLeft = edgeFlashTime;
        ShowEdges();
    }

    private void UpdateEdgeFlash()
    {
        if (edgeLeft <= 0)
        {
            return;
        }

        edgeLeft -= Engine.Time.DeltaTime;
        ShowEdges();
    }

    private void ShowEdges()
    {
        ShowEdge(edgeLeftImage, ScreenEdge.Left);
        ShowEdge(edgeRightImage, ScreenEdge.Right);
        ShowEdge(edgeTopImage, ScreenEdge.Top);
        ShowEdge(edgeBottomImage, ScreenEdge.Bottom);
    }

    private void ShowEdge(Image? image, ScreenEdge edge)
    {
        if (image.IsPresent())
        {
            var glow = EdgeGlow(edge);
            image.Color = edgeColor with { A = edgeColor.A * glow };
        }
    }

    private void EndEdgeFlash()
    {
        edgeLeft = 0;
        ShowEdges();
    }
}
