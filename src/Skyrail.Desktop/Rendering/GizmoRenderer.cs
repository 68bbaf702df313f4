using System.Numerics;
using Raylib_cs;
using Skyrail.Platform.Rendering;
using Camera = Skyrail.Platform.Rendering.Camera;

namespace Skyrail.Desktop.Rendering;

/// <summary>Shows the designer drawings of the engine's behaviours through the main camera, depth-tested against the scene.</summary>
internal sealed class GizmoRenderer
{
    private readonly Gizmos gizmos = new();

    public int ShapeCount => gizmos.Shapes.Count;

    /// <summary>Draws the shapes, then hands each label's screen point (window units, top-left) to <paramref name="drawLabel"/>.</summary>
    public void Draw(RenderWorld world, Camera camera, Action<GizmoShape, Vector2> drawLabel)
    {
        gizmos.Clear();
        world.CollectGizmos(gizmos);
        if (gizmos.Shapes.Count == 0)
        {
            return;
        }

        // Same planes as the scene pass, so the depth buffer agrees.
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetClipPlanes(camera.NearClipPlane, camera.FarClipPlane);
        var view = RaylibConvert.ToRaylib(camera.Transform.Position, camera.Transform.Rotation, camera.FieldOfView);
        Raylib.BeginMode3D(view);
        foreach (var shape in gizmos.Shapes)
        {
            var color = RaylibConvert.ToRaylib(shape.Color);
            var a = RaylibConvert.ToRaylib(shape.A);
            switch (shape.Kind)
            {
                case GizmoKind.Line:
                    Raylib.DrawLine3D(a, RaylibConvert.ToRaylib(shape.B), color);
                    break;
                case GizmoKind.Sphere:
                    Raylib.DrawSphereEx(a, shape.Radius, 8, 12, color);
                    break;
                case GizmoKind.WireSphere:
                    Raylib.DrawSphereWires(a, shape.Radius, 8, 12, color);
                    break;
                case GizmoKind.WireBox:
                    Raylib.DrawCubeWiresV(a, Vector3.Abs(shape.B), color);
                    break;
            }
        }

        Raylib.EndMode3D();

        var forward = camera.Transform.Forward;
        foreach (var shape in gizmos.Shapes)
        {
            // Labels behind the camera would show mirrored through it.
            if (shape.Kind == GizmoKind.Label && Vector3.Dot(shape.A - camera.Transform.Position, forward) > camera.NearClipPlane)
            {
                var point = Raylib.GetWorldToScreen(RaylibConvert.ToRaylib(shape.A), view);
                drawLabel(shape, point - new Vector2(0, shape.B.Y));
            }
        }
    }
}
