using System.Numerics;

namespace Skyrail.Platform.Rendering;

/// <summary>
/// Designer drawings in the world (path points, markers, rays), recorded by <see cref="IDrawGizmos"/> behaviours
/// and shown by the window's designer overlay. Never part of the game picture; the game runs the same without it.
/// </summary>
public sealed class Gizmos
{
    private readonly List<GizmoShape> shapes = new();

    /// <summary>Colour of the shapes recorded from now on.</summary>
    public Color Color { get; set; } = Color.White;

    public IReadOnlyList<GizmoShape> Shapes => shapes;

    public void Clear()
    {
        shapes.Clear();
        Color = Color.White;
    }

    public void DrawLine(Vector3 from, Vector3 to) => shapes.Add(new GizmoShape(GizmoKind.Line, from, to, 0, Color));

    public void DrawRay(Vector3 from, Vector3 direction) => DrawLine(from, from + direction);

    public void DrawSphere(Vector3 center, float radius) => shapes.Add(new GizmoShape(GizmoKind.Sphere, center, default, radius, Color));

    public void DrawWireSphere(Vector3 center, float radius) => shapes.Add(new GizmoShape(GizmoKind.WireSphere, center, default, radius, Color));

    public void DrawWireCube(Vector3 center, Vector3 size) => shapes.Add(new GizmoShape(GizmoKind.WireBox, center, size, 0, Color));

    /// <summary>Text centred over a world point, <paramref name="fontSize"/> pixels high, raised <paramref name="offsetY"/> pixels on screen.</summary>
    public void DrawLabel(Vector3 position, string text, int fontSize = 16, float offsetY = 0)
    {
        ArgumentNullException.ThrowIfNull(text);
        shapes.Add(new GizmoShape(GizmoKind.Label, position, new Vector3(0, offsetY, 0), fontSize > 0 ? fontSize : 16, Color, text));
    }
}
