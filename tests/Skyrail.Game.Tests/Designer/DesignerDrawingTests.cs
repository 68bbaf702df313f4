/*
 * Checks the shapes that components hand to the designer overlay, without drawing anything on a
 * screen. Most tests build an engine, add a component, gather its shapes through Collect and
 * compare them with expected GizmoShape values, position, size and colour included. The text
 * helpers are called directly with a skin instead, since their fallbacks depend on it. The last
 * test counts calls to show that stepping frames does not trigger this drawing.
 */
using System.Numerics;
using Skyrail.Game.Designer;
using Skyrail.Game.Enemies;
using Skyrail.Game.Flow;
using Skyrail.Game.Tests.Support;
using Skyrail.Platform.Loop;
using Skyrail.Platform.Rendering;

namespace Skyrail.Game.Tests.Designer;

/// <summary>What the designer overlay is given by the path, the point markers and the units.</summary>
public class DesignerDrawingTests
{
    private static readonly Color Green = new(0, 1, 0);

    /// <summary>
    /// Each call fills a new Gizmos, so the shapes returned belong to that one collection and
    /// nothing is carried over from an earlier one.
    /// </summary>
    private static Gizmos Collect(Engine engine)
    {
        var gizmos = new Gizmos();
        engine.Rendering.CollectGizmos(gizmos);
        return gizmos;
    }

    /// <summary>
    /// The last point is named before the first, so a path of one point reads "Finish". Points
    /// between the ends carry their index: of 4 points, indexes 1 and 2 show "1" and "2".
    /// </summary>
    public static TheoryData<int, string[]> PathLabels => new()
    {
        { 1, new[] { "Finish" } },
        { 2, new[] { "Start", "Finish" } },
        { 4, new[] { "Start", "1", "2", "Finish" } },
        { 12, new[] { "Start", "1", "2", "3", "4", "5", "6", "7", "8", "9", "10", "Finish" } },
    };

    [Theory]
    [MemberData(nameof(PathLabels))]
    public void Each_path_point_has_its_label_a_unit_above_it_in_white_then_a_green_sphere(int points, string[] labels)
    {
        var engine = new Engine();
        var path = engine.CreateObject("Layout").AddComponent<SetPathDraw>()
            .Set("isShowPointsNumber", true).Set("gizmoRadius", 1.5f);
        // The three coordinates differ from point to point, so a label or sphere placed at the
        // wrong point, or with axes swapped, shows up in the comparison.
        path.path = Enumerable.Range(0, points).Select(i => new Vector3(10 * i, 2, -i)).ToList();

        var shapes = Collect(engine).Shapes;

        var expected = new List<GizmoShape>();
        for (var i = 0; i < points; i++)
        {
            // Point 1 lies at (10, 2, -1), so its label is expected at (10, 3, -1) and its sphere
            // at the point itself. The lists are compared in order, which fixes label before
            // sphere for each point as well.
            expected.Add(new GizmoShape(GizmoKind.Label, path.path[i] + Vector3.UnitY, new Vector3(0, 20, 0), 16, Color.White, labels[i]));
            expected.Add(new GizmoShape(GizmoKind.Sphere, path.path[i], default, 1.5f, Green));
        }

        Assert.Equal(expected, shapes);
    }

    [Fact]
    public void A_path_not_asked_to_show_draws_nothing_not_even_its_spheres()
    {
        var engine = new Engine();
        // isShowPointsNumber is left at its default here, so this also holds that a new path stays
        // hidden until the flag is set.
        engine.CreateObject("Layout").AddComponent<SetPathDraw>().path = new List<Vector3> { Vector3.Zero, Vector3.UnitX };

        Assert.Empty(Collect(engine).Shapes);
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void A_point_marker_draws_a_sphere_of_its_colour_at_its_object_when_asked(bool isDraw, int count)
    {
        var engine = new Engine();
        var marker = engine.CreateObject("Spot").AddComponent<VisiblePoints>()
            .Set("isDraw", isDraw).Set("radius", 0.2f).Set("color", new Color(0.2f, 0.4f, 1f));
        marker.Transform.Position = new Vector3(3, 1, 7);

        var shapes = Collect(engine).Shapes;

        Assert.Equal(count, shapes.Count);
        if (count == 1)
        {
            Assert.Equal(new GizmoShape(GizmoKind.Sphere, new Vector3(3, 1, 7), default, 0.2f, new Color(0.2f, 0.4f, 1f)), shapes[0]);
        }
    }

    [Fact]
    public void A_new_point_marker_draws_by_default_with_a_small_sphere()
    {
        var engine = new Engine();
        engine.CreateObject("Spot").AddComponent<VisiblePoints>();

        var shape = Assert.Single(Collect(engine).Shapes);
        // Only kind and radius are compared; the default colour is left open.
        Assert.Equal((GizmoKind.Sphere, 0.2f), (shape.Kind, shape.Radius));
    }

    // A unit that stands still (a turret: stopping distance 0) is still marked live, by a sphere of 1.
    [Theory]
    [InlineData(2.5f, 2.5f)]
    [InlineData(0f, 1f)]
    [InlineData(0.3f, 1f)]
    public void A_live_unit_draws_its_stopping_distance_as_a_red_wire_sphere_where_it_stands_never_smaller_than_1(float stoppingDistance, float radius)
    {
        var engine = new Engine();
        var unit = engine.CreateObject("Walker").AddComponent<EnemyBase>().Set("stoppingDistance", stoppingDistance);
        unit.Transform.Position = new Vector3(-4, 0, 12);

        // The radius is the larger of the stopping distance and 1: 2.5 stays 2.5, while 0.3
        // becomes 1. The unit is neither stepped nor activated, so it counts as live for drawing
        // from the moment it is added.
        Assert.Equal(new[] { new GizmoShape(GizmoKind.WireSphere, new Vector3(-4, 0, 12), default, radius, new Color(1, 0, 0)) }, Collect(engine).Shapes);
    }

    [Fact]
    public void A_dead_unit_draws_a_small_grey_cross_instead_of_the_live_red_sphere()
    {
        var engine = new Engine(new EngineOptions { Seed = 1 });
        var kit = new Skyrail.Game.Tests.Support.UnitKit(engine);
        var unit = kit.Unit(position: new Vector3(-4, 0, 12));
        unit.Set("stoppingDistance", 2.5f);
        var mod = kit.Module(unit, 10, 2);
        engine.Step();
        unit.Activate();

        // The hit must kill the unit, not just the module, because the drawing depends on the
        // unit's state; the IsDead check below confirms this before any shape is looked at.
        mod.SetDamage(10, mod.objectParts![0], Vector3.UnitX, 1);

        Assert.True(unit.IsDead);
        var shapes = Collect(engine).Shapes;
        Assert.DoesNotContain(shapes, s => s.Kind == GizmoKind.WireSphere);
        // The cross is recognised by its geometry: exactly two lines that are not red and whose
        // midpoints, (A + B) / 2, fall on the unit's position. The small tolerance absorbs float
        // rounding in the midpoint.
        Assert.Equal(2, shapes.Count(s => s.Kind == GizmoKind.Line && s.Color != new Color(1, 0, 0) && Vector3.Distance((s.A + s.B) / 2, new Vector3(-4, 0, 12)) < 1e-4f));
        engine.Physics.Dispose();
    }

    /// <summary>
    /// A null colour and a size of 0 both mean "take it from the skin", each independently of the
    /// other: null with 30 gives the skin's yellow at size 30.
    /// </summary>
    public static TheoryData<Color?, int, Color, float> TextCases => new()
    {
        { null, 0, new Color(1, 1, 0), 22 },
        { new Color(0, 0, 1), 0, new Color(0, 0, 1), 22 },
        { null, 30, new Color(1, 1, 0), 30 },
        { Color.White, 16, Color.White, 16 },
    };

    [Theory]
    [MemberData(nameof(TextCases))]
    public void Draw_text_labels_the_world_point_in_the_given_colour_and_size_or_the_skins(Color? color, int fontSize, Color shownColor, float shownSize)
    {
        var gizmos = new Gizmos();
        // The skin's yellow and 22 differ from the values passed in and from the current green, so
        // each expected result shows which source it came from.
        gizmos.Skin.LabelColor = new Color(1, 1, 0);
        gizmos.Skin.FontSize = 22;
        gizmos.Color = Green;

        // The final 20 becomes the label's Y offset, expected below as (0, 20, 0); the second call
        // leaves it out and gets a zero offset.
        SetPathDraw.GizmosUtils.DrawText(gizmos.Skin, "Start", new Vector3(1, 2, 3), color, fontSize, 20);
        VisiblePoints.GizmosUtils.DrawText(gizmos.Skin, "spot", new Vector3(4, 5, 6), color, fontSize);

        Assert.Equal(
            new[]
            {
                new GizmoShape(GizmoKind.Label, new Vector3(1, 2, 3), new Vector3(0, 20, 0), shownSize, shownColor, "Start"),
                new GizmoShape(GizmoKind.Label, new Vector3(4, 5, 6), Vector3.Zero, shownSize, shownColor, "spot"),
            },
            gizmos.Shapes);
        // Drawing text must leave the current colour as it was, or shapes drawn after a label
        // would take on the text's colour.
        Assert.Equal(Green, gizmos.Color);
    }

    [Fact]
    public void Draw_text_without_a_skin_draws_nothing_but_still_wants_its_text()
    {
        // No skin: the overlay is not drawing, so the call is a no-op, not a fault.
        Assert.Null(Record.Exception(() => SetPathDraw.GizmosUtils.DrawText(null, "Start", Vector3.Zero)));
        Assert.Null(Record.Exception(() => VisiblePoints.GizmosUtils.DrawText(null, "spot", Vector3.Zero, Color.White, 16, 20)));
        // The text is checked before the missing skin ends the call, so a null text is reported
        // even while the overlay is off.
        Assert.Throws<ArgumentNullException>(() => SetPathDraw.GizmosUtils.DrawText(null, null!, Vector3.Zero));
    }

    [Fact]
    public void Frames_never_ask_for_designer_drawings_only_the_overlay_does()
    {
        var engine = new Engine();
        var counter = engine.CreateObject("Counter").AddComponent<DrawCounter>();
        engine.CreateObject("Layout").AddComponent<SetPathDraw>().Set("isShowPointsNumber", true).path = new List<Vector3> { Vector3.Zero };

        for (var i = 0; i < 30; i++)
        {
            engine.Step();
        }

        Assert.Equal(0, counter.Calls);
        // One explicit collection raises the count to 1, which proves the counter can be reached
        // and gives the zero after 30 frames its meaning.
        Collect(engine);
        Assert.Equal(1, counter.Calls);
    }

    /// <summary>
    /// Adds no shapes; it only records how often the engine asked for them.
    /// </summary>
    private sealed class DrawCounter : Platform.Scene.Behaviour, IDrawGizmos
    {
        public int Calls { get; private set; }

        public void OnDrawGizmos(Gizmos gizmos) => Calls++;
    }
}
