using System.Numerics;
using Skyrail.Platform.Rendering;
using Skyrail.Platform.Scene;

namespace Skyrail.Desktop.Editor;

/// <summary>
/// What the editor draws into the scene besides the level: the path as a line through a handle at each point, a
/// marker at each unit and building, and the selection. It reads the model each frame, so a point being dragged is
/// drawn where it is.
/// </summary>
internal sealed class EditorMarks : Behaviour, IDrawGizmos
{
    private static readonly Color PathColor = new(0.3f, 0.9f, 1f);
    private static readonly Color SelectedColor = new(1f, 0.9f, 0.1f);
    private static readonly Color UnitColor = new(1f, 0.35f, 0.3f);
    private static readonly Color BuildingColor = new(1f, 0.65f, 0.2f);

    public LevelEditor? Editor { get; set; }

    public void OnDrawGizmos(Gizmos gizmos)
    {
        if (Editor is not { } editor)
        {
            return;
        }

        var model = editor.Model;
        var selected = editor.Selection;
        for (var i = 0; i < model.PointCount; i++)
        {
            var point = model.Point(i);
            if (i > 0)
            {
                gizmos.Color = PathColor;
                gizmos.DrawLine(model.Point(i - 1), point);
            }

            gizmos.Color = selected == EditorSelection.Point(i) ? SelectedColor : PathColor;
            gizmos.DrawWireSphere(point, selected == EditorSelection.Point(i) ? 2f : 1.4f);
            gizmos.DrawLine(point, point with { Y = 0 });
        }

        foreach (var o in model.Objects())
        {
            if (o.Kind is LevelObjectKind.Unit or LevelObjectKind.Building || selected == EditorSelection.Object(o.Index))
            {
                gizmos.Color = selected == EditorSelection.Object(o.Index) ? SelectedColor : o.Kind == LevelObjectKind.Unit ? UnitColor : BuildingColor;
                gizmos.DrawWireCube(o.Position + new Vector3(0, 0.1f, 0), new Vector3(o.Kind == LevelObjectKind.Building ? 8 : 3, 0.2f, o.Kind == LevelObjectKind.Building ? 8 : 3));
                if (o.Kind == LevelObjectKind.Unit && o.Point is { } p && p < model.PointCount)
                {
                    gizmos.DrawLine(o.Position + new Vector3(0, 0.2f, 0), model.Point(p));
                }
            }
        }
    }
}
