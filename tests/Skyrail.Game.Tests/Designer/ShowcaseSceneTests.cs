/*
 * Loads the shipped Showcase scene from the real content and checks it against the enemy prefabs
 * on disk. Load builds the engine and runs the first frame, Find picks a root object by name, and
 * Units lists the children in their turn order. The main test then steps to the middle of
 * successive turns and looks at the shown unit from the camera.
 */
using Skyrail.Game.Designer;
using Skyrail.Game.Enemies;
using Skyrail.Game.Tests.Support;
using Skyrail.Platform.Content;
using Skyrail.Platform.Input;
using Skyrail.Platform.Loop;
using Skyrail.Platform.Rendering;
using Skyrail.Platform.Scene;

namespace Skyrail.Game.Tests.Designer;

/// <summary>The shipped scene "Showcase": every unit kind in turn, each in front of the moving camera during its turn.</summary>
public sealed class ShowcaseSceneTests
{
    /// <summary>
    /// The engine is returned with one frame already run, which is why the frame counter in the
    /// turn test begins at 1.
    /// </summary>
    private static Engine Load()
    {
        var library = ContentLibrary.Load(ShippedGame.ContentRoot, ContentFolder.Registry());
        var engine = LibraryEngine.Create(library, input: new ScriptedInput());
        library.Attach(engine);
        engine.Scenes.LoadScene("Showcase");
        engine.Step();
        return engine;
    }

    /// <summary>
    /// Single throws when no root, or more than one, has the name, so a renamed object fails here.
    /// </summary>
    private static GameObject Find(Engine engine, string name) =>
        engine.Scenes.ActiveScene.RootObjects.Single(o => o.Name == name);

    private static IEnumerable<GameObject> Units(ShowCase show) =>
        Enumerable.Range(0, show.Transform.ChildCount).Select(i => show.Transform.GetChild(i).GameObject);

    [Fact]
    public void Every_unit_kind_has_one_turn_in_front_of_the_camera_then_none_is_left_standing()
    {
        var engine = Load();
        var show = Find(engine, "Units").GetComponent<ShowCase>()!;
        var camera = engine.Rendering.MainCamera!;
        var units = Units(show).ToArray();
        // Speed is in children per second, so its inverse is the length of a turn in seconds.
        var turn = 1 / show.speed;

        // Units are matched to prefab file names, so adding an enemy prefab without standing it in
        // the scene fails this test. Both sides are sorted because turn order does not matter
        // here.
        var kinds = Directory.GetFiles(Path.Combine(ShippedGame.ContentRoot, "prefabs", "enemies"), "*.json").Select(Path.GetFileNameWithoutExtension).Order();
        Assert.Equal(kinds, units.Select(u => u.Name).Order());
        Assert.All(units, u => Assert.NotNull(u.GetComponent<EnemyBase>()));

        var seen = new List<string>();
        var frame = 1;
        foreach (var unit in units)
        {
            // The middle of the unit's turn: it alone is shown, and it stands before the camera, about centred.
            var middle = (int)Math.Round((seen.Count + 0.5) * turn * 60);
            // The frame counter carries over from unit to unit. If a turn lasted 2 seconds, the
            // first stop would be frame 60 and the second frame 180.
            for (; frame < middle; frame++)
            {
                engine.Step();
            }

            var shown = Assert.Single(units, u => u.ActiveSelf);
            seen.Add(shown.Name);
            // In the camera's own space Z is the distance ahead and X the shift to the side, so
            // the test holds while the camera moves.
            var local = camera.Transform.InverseTransformPoint(shown.Transform.Position);
            Assert.True(local.Z > 5 && Math.Abs(local.X) < 1, $"{shown.Name} is at {local} from the camera");
        }

        Assert.Equal(units.Select(u => u.Name), seen);
        // Two extra frames carry the run past the end of the last turn despite the truncation to a
        // whole frame.
        for (; frame < (int)(units.Length * turn * 60) + 2; frame++)
        {
            engine.Step();
        }

        Assert.DoesNotContain(units, u => u.ActiveSelf);
    }

    [Fact]
    public void The_showcase_marks_each_unit_stand_for_the_designer_overlay()
    {
        var engine = Load();
        var gizmos = new Gizmos();
        engine.Rendering.CollectGizmos(gizmos);

        // Counts solid spheres only; the units' stopping distances are drawn as wire spheres and
        // do not add to the number.
        Assert.Equal(4, gizmos.Shapes.Count(s => s.Kind == GizmoKind.Sphere));
    }
}
