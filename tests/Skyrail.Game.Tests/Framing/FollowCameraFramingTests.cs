using System.Numerics;
using Skyrail.Game.Flow;
using Skyrail.Game.Players;
using Skyrail.Game.Tests.Support;
using Skyrail.Game.UI;
using Skyrail.Platform.Content;
using Skyrail.Platform.Input;
using Skyrail.Platform.Loop;
using Skyrail.Platform.Rendering;
using Skyrail.Platform.Scene;
using Skyrail.Platform.Storage;
using Skyrail.Platform.UI;
using static Skyrail.Game.Tests.Framing.ShippedFraming;

namespace Skyrail.Game.Tests.Framing;

[Collection(GameStatics.Name)]
public class FollowCameraFramingTests
{
    /// <summary>
    /// Plays the shipped level of that index with nobody at the controls, and at points 1 to 3, for the three seconds
    /// after the craft has stood and turned to its target, projects the craft and the unit it faces to the screen.
    /// </summary>
    [Theory]
    [MemberData(nameof(ShippedFraming.ListedLevels), MemberType = typeof(ShippedFraming))]
    public void At_the_first_three_points_the_craft_sits_low_and_clear_of_the_unit_it_faces(int index)
    {
        var engine = Shipped(index);
        try
        {
            var manager = LevelManager.Instance!;
            var craft = manager.MyPlayer!;
            manager.StartLevel();
            var problems = new List<string>();
            // Point 0 is skipped, and a path shorter than four points ends the loop early: with
            // Path.Count 3, points 1 and 2 are measured.
            for (var point = 1; point <= 3 && point < manager.Level!.Path.Count; point++)
            {
                StepUntil(engine, () => manager.CurrentPoint == point && !craft.IsMove && craft.Target is not null, $"{manager.Level.Name} point {point}");
                engine.RunFrames(60);
                // Twelve samples, 15 frames apart, fall at 0.00 to 2.75 s after settling.
                for (var sample = 0; sample < 12; sample++)
                {
                    // Read afresh for each sample, since the craft may change or lose its target;
                    // without a live one, sampling ends for this point and counts as no problem.
                    var target = craft.Target;
                    if (target is null || target.IsDestroyed)
                    {
                        break;
                    }

                    var camera = engine.Rendering.MainCamera!;
                    var craftBox = ScreenBox.Of(craft.GameObject, camera, Width, Height);
                    var unitBox = ScreenBox.Of(target.GameObject, camera, Width, Height);
                    // Screen Y grows upwards, so the craft's top edge must stay at or below 360.
                    // An empty unit box is a problem too, as it would otherwise pass as not
                    // overlapping.
                    if (craftBox.Overlaps(unitBox) || craftBox.MaxY > Height / 2f || unitBox.IsEmpty)
                    {
                        problems.Add($"point {point} at {sample * 0.25:0.00} s: craft {craftBox}, {target.Name} {unitBox}, {System.Numerics.Vector3.Distance(craft.Transform.Position, target.Transform.Position):0.0} m away");
                    }

                    engine.RunFrames(15);
                }

                // Nobody fires, so the units are removed by hand to let the level go on to the
                // next point. The copy keeps the loop valid if DeadEnemy changes the list.
                foreach (var unit in manager.CurrentEnemiesAtPoint?.ToList() ?? [])
                {
                    manager.DeadEnemy(unit);
                    engine.Destroy(unit.GameObject);
                }
            }

            Assert.True(problems.Count == 0, $"{manager.Level!.Name}:\n" + string.Join("\n", problems));
        }
        finally
        {
            GameStatics.Release();
            engine.Physics.Dispose();
        }
    }

    /// <summary>
    /// Plays the shipped level of that index with nobody at the controls through its first three points and, every
    /// quarter second the craft stands at a point, finds where the horizon straight ahead of the camera shows. The
    /// camera rides the craft's nose, which dips towards a near, low target, so the band of sky over the play is
    /// narrower at some moments than others; an eighth of the frame must show above the horizon at some of them.
    /// </summary>
    [Theory]
    [MemberData(nameof(ShippedFraming.ListedLevels), MemberType = typeof(ShippedFraming))]
    public void While_the_craft_stands_at_its_first_points_the_camera_shows_a_band_of_sky(int index)
    {
        var engine = Shipped(index);
        try
        {
            var manager = LevelManager.Instance!;
            var craft = manager.MyPlayer!;
            manager.StartLevel();
            var stood = 0;
            var widest = float.MinValue;
            var last = Math.Min(3, manager.Level!.Path.Count - 1);
            for (var frame = 0; frame < 60 * 60 && manager.CurrentPoint <= last; frame += 15)
            {
                engine.RunFrames(15);
                if (craft.IsMove)
                {
                    stood = 0;
                    continue;
                }

                var camera = engine.Rendering.MainCamera!;
                var forward = Vector3.Transform(Vector3.UnitZ, camera.Transform.Rotation);
                var ahead = Vector3.Normalize(new Vector3(forward.X, 0, forward.Z));
                var horizon = camera.WorldToScreenPoint(camera.Transform.Position + ahead * 10000f, Width, Height);
                widest = Math.Max(widest, Height - horizon.Y);

                // Two seconds stood at a point, then its units go, and the craft flies on to the next.
                stood += 15;
                if (stood >= 120)
                {
                    stood = 0;
                    foreach (var unit in manager.CurrentEnemiesAtPoint?.ToList() ?? [])
                    {
                        manager.DeadEnemy(unit);
                        engine.Destroy(unit.GameObject);
                    }
                }
            }

            Assert.True(widest >= Height / 8f, $"{manager.Level.Name}: at most {widest:0} px of the frame above the horizon while the craft stood");
        }
        finally
        {
            GameStatics.Release();
            engine.Physics.Dispose();
        }
    }

    [Fact]
    public void The_craft_fades_while_the_reticle_lies_over_it_and_is_opaque_again_once_the_reticle_is_on_the_unit()
    {
        var engine = Shipped(1);
        try
        {
            var manager = LevelManager.Instance!;
            var craft = manager.MyPlayer!;
            var fade = craft.GetComponent<CraftFade>()!;
            var renderers = new List<MeshRenderer>();
            craft.GameObject.GetComponentsInChildren(renderers);
            manager.StartLevel();
            StepUntil(engine, () => manager.CurrentPoint == 1 && !craft.IsMove && craft.Target is not null, "FishQuay point 1");
            engine.RunFrames(60);
            var camera = engine.Rendering.MainCamera!;
            var reticle = Reticle(engine);
            Assert.All(renderers, r => Assert.Equal(1f, r.Opacity));

            // The craft's own position projected to the screen gives a spot on its hull for the
            // reticle.
            var hull = camera.WorldToScreenPoint(craft.Transform.Position, Width, Height);
            reticle.Position = new Vector3(hull.X, hull.Y, 0);
            engine.RunFrames(20);
            Assert.True(fade.ReticleOverCraft);
            // Compared to three decimals, while the opaque checks demand exactly 1.
            Assert.All(renderers, r => Assert.Equal(0.35f, r.Opacity, 3));

            var unit = ScreenBox.Of(craft.Target!.GameObject, camera, Width, Height);
            reticle.Position = new Vector3((unit.MinX + unit.MaxX) / 2, (unit.MinY + unit.MaxY) / 2, 0);
            engine.RunFrames(20);
            Assert.False(fade.ReticleOverCraft);
            Assert.All(renderers, r => Assert.Equal(1f, r.Opacity));
        }
        finally
        {
            GameStatics.Release();
            engine.Physics.Dispose();
        }
    }

    /// <summary>The shipped game headless at the level of that index, set up and waiting on its start screen.</summary>
    private static Engine Shipped(int index)
    {
        GameStatics.Release();
        var library = ContentLibrary.Load(ShippedGame.ContentRoot, ContentFolder.Registry());
        var settings = new MemorySettingsStore();
        // The level is picked through the saved setting, so it must be stored before the scene
        // loads.
        settings.SetInt("currentLevel", index);
        var engine = new Engine(new EngineOptions
        {
            Seed = 1,
            Input = new ScriptedInput(),
            Settings = settings,
            LayerNames = library.Project.Layers,
            Tags = library.Project.Tags,
        });
        library.Attach(engine);
        engine.Scenes.LoadScene(library.Project.FirstScene);
        engine.RunFrames(3);
        return engine;
    }
}
