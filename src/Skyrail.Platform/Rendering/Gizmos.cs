using System.Numerics;

namespace Skyrail.Platform.Rendering;

/// <summary>
/// Designer drawings in the world (path points, markers, rays), recorded by <see cref="IDrawGizmos"/> behaviours
/// and shown by the window's designer overlay. Never part of the game picture; the game runs the same without it.
/// </summary>
public sealed class Gizmos
{
    private readonly List<GizmoShape> shapes = new();

    public Gizmos() => Skin = new GizmoSkin(this);

    /// <summary>Colour of the shapes recorded from now on.</summary>
    public Color Color { get; set; } = Color.White;

    public IReadOnlyList<GizmoShape> Shapes => shapes;

    /// <summary>The current look of labels (<see cref="DrawLabel(GizmoSkin?, string, System.Numerics.Vector3, Color?, int, float)"/>).</summary>
    public GizmoSkin Skin { get; }

    public void Clear()
    {
        shapes.Clear();
        Color = Color.White;
        Skin.LabelColor = Color.White;
        Skin.FontSize = 16;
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

    /// <summary>
    /// A label in <paramref name="skin"/>: its colour and size unless <paramref name="color"/> or a positive
    /// <paramref name="fontSize"/> is given; raised <paramref name="offsetY"/> pixels on screen. Leaves the drawing
    /// colour of other shapes as it was. Without a skin (no overlay drawing) nothing is drawn.
    /// </summary>
    public static void DrawLabel(GizmoSkin? skin, string text, Vector3 position, Color? color = null, int fontSize = 0, float offsetY = 0)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (skin is null)
        {
            return;
        }

        var size = fontSize > 0 ? fontSize : skin.FontSize > 0 ? skin.FontSize : 16;
        skin.Target.shapes.Add(new GizmoShape(GizmoKind.Label, position, new Vector3(0, offsetY, 0), size, color ?? skin.LabelColor, text));
    }
}
