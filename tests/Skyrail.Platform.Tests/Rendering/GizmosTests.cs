/*
 * Checks that an engine gathers gizmo shapes from running behaviours. PathMarker sets a colour
 * before it draws, and CollectGizmos calls it with the Gizmos the test passes in. The test then
 * reads the shapes back in drawing order and clears the recorder.
 */
using System.Numerics;
using Skyrail.Platform.Loop;
using Skyrail.Platform.Rendering;
using Skyrail.Platform.Scene;

namespace Skyrail.Platform.Tests.Rendering;

public class GizmosTests
{
    private sealed class PathMarker : Behaviour, IDrawGizmos
    {
        public Vector3 Point;

        public void OnDrawGizmos(Gizmos gizmos)
        {
            gizmos.Color = new Color(0, 1, 0);
            gizmos.DrawSphere(Point, 1);
            gizmos.Color = new Color(1, 1, 1);
            // With Point at (1, 2, 3) the label lands at (1, 3, 3); the 20 is recorded as the Y of
            // the shape's second vector.
            gizmos.DrawLabel(Point + Vector3.UnitY, "Start", 16, 20);
        }
    }

    [Fact]
    public void Running_behaviours_record_their_shapes_in_their_colours_and_others_are_not_asked()
    {
        var engine = new Engine();
        var shown = engine.CreateObject("A").AddComponent<PathMarker>();
        shown.Point = new Vector3(1, 2, 3);
        var disabled = engine.CreateObject("B").AddComponent<PathMarker>();
        disabled.Enabled = false;
        // Three ways of not running are covered: disabled behaviour, inactive object and template.
        engine.CreateObject("C").AddComponent<PathMarker>().GameObject.SetActive(false);
        var template = engine.CreateTemplate("T");
        template.AddComponent<PathMarker>();

        var gizmos = new Gizmos();
        engine.Rendering.CollectGizmos(gizmos);

        Assert.Equal(
            new[]
            {
                new GizmoShape(GizmoKind.Sphere, new Vector3(1, 2, 3), default, 1, new Color(0, 1, 0)),
                new GizmoShape(GizmoKind.Label, new Vector3(1, 3, 3), new Vector3(0, 20, 0), 16, new Color(1, 1, 1), "Start"),
            },
            gizmos.Shapes);

        gizmos.Clear();
        Assert.Empty(gizmos.Shapes);
        Assert.Equal(Color.White, gizmos.Color);
    }
}
