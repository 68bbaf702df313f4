/*
 * Tests the rendering components through engines built in memory, with TestScene adding the
 * renderers and cameras. The material tests settle who owns what: a renderer keeps its own slot
 * array, while the materials in it are shared by reference. The camera tests cover main camera
 * choice, the screen ray and its inverse, and the allowed field of view. The light tests change
 * enabled state, active state and priority, then ask the engine again which sun and ambient win.
 */
using System.Numerics;
using Skyrail.Platform.Loop;
using Skyrail.Platform.Mathematics;
using Skyrail.Platform.Rendering;
using Skyrail.Platform.Scene;

namespace Skyrail.Platform.Tests.Rendering;

public class RenderingComponentTests
{
    [Fact]
    public void A_copied_material_changes_independently_of_its_source()
    {
        var ice = new Material { Name = "Ice", Color = new Color(0.6f, 0.8f, 1f), Emission = new Color(0.1f, 0.1f, 0.2f) };
        var copy = ice.Copy();
        copy.Color = new Color(1, 0, 0);
        Assert.Equal("Ice", copy.Name);
        Assert.Equal(new Color(0.6f, 0.8f, 1f), ice.Color);
        Assert.Equal(ice.Emission, copy.Emission);
        Assert.NotSame(ice, copy);
    }

    // The freeze swap of enemy parts: read the array, keep copies, fill every slot, assign back, later restore.
    [Fact]
    public void A_material_array_read_changed_and_assigned_back_is_what_the_renderer_shows()
    {
        var engine = new Engine();
        var stone = new Material { Color = new Color(0.5f, 0.5f, 0.5f) };
        var moss = new Material { Color = new Color(0.2f, 0.6f, 0.2f) };
        var ice = new Material { Color = new Color(0.7f, 0.9f, 1f) };
        var renderer = TestScene.AddRenderer(engine, Vector3.Zero);
        renderer.Materials = [stone, moss];

        var read = renderer.Materials;
        // The copies are taken before the loop overwrites the slots, because afterwards the array
        // no longer leads back to stone and moss.
        var saved = read.Select(m => m!.Copy()).ToArray();
        for (var i = 0; i < read.Length; i++)
        {
            read[i] = ice;
        }

        // Reading Materials hands out a separate array, so filling it has changed nothing yet.
        // SharedMaterial, which reads the first slot, is still stone until the array is assigned
        // back.
        Assert.Same(stone, renderer.SharedMaterial);
        renderer.Materials = read;
        Assert.All(renderer.Materials, m => Assert.Same(ice, m));

        read[0] = stone; // the caller's array is not the renderer's
        Assert.Same(ice, renderer.SharedMaterial);

        renderer.Materials = saved;
        // Colours are compared rather than references, since the restored materials are copies of
        // stone and moss and not those two objects.
        Assert.Equal(new[] { stone.Color, moss.Color }, renderer.Materials.Select(m => m!.Color));
    }

    [Fact]
    public void Setting_the_shared_material_of_a_renderer_without_slots_gives_it_one()
    {
        var renderer = TestScene.AddRenderer(new Engine(), Vector3.Zero);
        Assert.Equal(0, renderer.MaterialCount);
        Assert.Null(renderer.SharedMaterial);
        var m = new Material();
        // With no slots there is nothing to replace, so the setter has to make slot 0 itself; the
        // count goes from 0 to 1.
        renderer.SharedMaterial = m;
        Assert.Equal(1, renderer.MaterialCount);
        Assert.Same(m, renderer.GetMaterial(0));
    }

    [Fact]
    public void A_copy_of_a_template_shares_its_materials_but_not_its_material_array()
    {
        var engine = new Engine();
        var paint = new Material();
        var template = engine.CreateTemplate("Crate");
        var original = template.AddComponent<MeshRenderer>();
        original.Size = new Vector3(2, 1, 1);
        original.Materials = [paint];

        var copy = engine.Instantiate(template).GetComponent<MeshRenderer>()!;
        // Replacing the copy's slot would show up in the template too if both held the same array.
        copy.SharedMaterial = new Material();

        Assert.Equal(new Vector3(2, 1, 1), copy.Size);
        Assert.Same(paint, original.SharedMaterial);
        // Two MeshRenderers exist, but the engine lists one: the template's renderer is not among
        // those to draw.
        Assert.Single(engine.Rendering.Renderers);
    }

    [Fact]
    public void Each_engine_has_its_own_main_camera_and_the_tagged_one_wins()
    {
        var first = new Engine();
        var firstUntagged = TestScene.AddCamera(first, Vector3.Zero, Quaternion.Identity, tag: "Untagged");
        var second = new Engine();
        var secondUntagged = TestScene.AddCamera(second, Vector3.Zero, Quaternion.Identity, tag: "Untagged");
        // Added last and without a tag argument, this camera still beats the earlier untagged one,
        // so the choice goes by tag before order.
        var secondMain = TestScene.AddCamera(second, Vector3.One, Quaternion.Identity);

        Assert.Same(firstUntagged, first.Rendering.MainCamera);
        Assert.Same(secondMain, second.Rendering.MainCamera);

        // Camera.Main has no engine argument and follows whichever engine was made current last,
        // so the switch must come before each read.
        first.MakeCurrent();
        Assert.Same(firstUntagged, Camera.Main);
        second.MakeCurrent();
        Assert.Same(secondMain, Camera.Main);

        // The choice is made afresh from cameras that are running: losing the tagged one falls
        // back to the untagged one, and losing both gives null, not a stale camera.
        secondMain.Enabled = false;
        Assert.Same(secondUntagged, Camera.Main);
        secondUntagged.GameObject.SetActive(false);
        Assert.Null(Camera.Main);
    }

    [Fact]
    public void The_screen_ray_uses_the_engines_screen_and_starts_on_the_near_plane()
    {
        var engine = new Engine(); // a scripted 1280x720 screen
        var camera = TestScene.AddCamera(engine, new Vector3(0, 2, 0), MathEx.FromEulerDegrees(0, 90, 0), 90f);

        // (640, 360) is the middle of the screen, and a yaw of 90 degrees turns the view to +X.
        // The ray starts the near distance along X from the camera, at its height of 2.
        var centre = camera.ScreenPointToRay(new Vector2(640, 360));
        Assert.Equal(Vector3.UnitX, centre.Direction, new VectorComparer(1e-5f));
        Assert.Equal(new Vector3(camera.NearClipPlane, 2, 0), centre.Origin, new VectorComparer(1e-5f));

        // Top edge at 90 degrees: 45 degrees up. Right edge: the aspect widens it.
        var top = camera.ScreenPointToRay(new Vector2(640, 720));
        Assert.Equal(Vector3.Normalize(new Vector3(1, 1, 0)), top.Direction, new VectorComparer(1e-5f));
        // Half the width over half the height is 1280/720, about 1.78, so the right edge leans
        // that far sideways for one unit forward. Facing +X, right is -Z, hence the minus sign.
        var right = camera.ScreenPointToRay(new Vector2(1280, 360));
        Assert.Equal(Vector3.Normalize(new Vector3(1, 0, -1280f / 720f)), right.Direction, new VectorComparer(1e-5f));
    }

    [Fact]
    public void World_to_screen_undoes_the_screen_ray()
    {
        var engine = new Engine();
        var camera = TestScene.AddCamera(engine, new Vector3(1, 5, -3), MathEx.FromEulerDegrees(25, -40, 0), 50f);
        var ray = camera.ScreenPointToRay(new Vector2(200, 600));
        // Any point along the ray must project to the same pixel. The point at 40 is taken well
        // away from the ray's start, and a pitched and turned camera brings both rotations into
        // the check.
        var back = camera.WorldToScreenPoint(ray.GetPoint(40));
        Assert.Equal(200, back.X, 2);
        Assert.Equal(600, back.Y, 2);
        // A positive Z tells that the point is in front of the camera.
        Assert.True(back.Z > 0);
    }

    [Theory]
    [InlineData(-1f)]
    [InlineData(0f)]
    [InlineData(180f)]
    [InlineData(float.NaN)]
    public void A_field_of_view_outside_0_to_180_is_refused_with_the_camera_named(float fov)
    {
        // Both ends of the range are refused as well as values beyond them. NaN needs its own case
        // because comparisons such as fov <= 0 and fov >= 180 are both false for it.
        var camera = TestScene.AddCamera(new Engine(), Vector3.Zero, Quaternion.Identity);
        var error = Assert.Throws<ArgumentOutOfRangeException>(() => camera.FieldOfView = fov);
        Assert.Contains("Camera", error.Message);
    }

    [Fact]
    public void The_sun_and_ambient_are_the_first_enabled_ones()
    {
        var engine = new Engine();
        var a = engine.CreateObject("A").AddComponent<DirectionalLight>();
        var b = engine.CreateObject("B").AddComponent<DirectionalLight>();
        Assert.Same(a, engine.Rendering.Sun);
        a.Enabled = false;
        Assert.Same(b, engine.Rendering.Sun);
        // No AmbientSettings was added, so the answer is null and not some default.
        Assert.Null(engine.Rendering.Ambient);
    }

    [Fact]
    public void A_later_sun_and_ambient_of_higher_priority_win_until_they_are_disabled()
    {
        var engine = new Engine();
        var sceneSun = engine.CreateObject("Sun").AddComponent<DirectionalLight>();
        var sceneAmbient = engine.CreateObject("Ambient").AddComponent<AmbientSettings>();
        var level = engine.CreateObject("Level sky");
        var levelSun = level.AddComponent<DirectionalLight>();
        // The level's light and ambient come second, so without the higher priority the scene's
        // earlier ones would win.
        levelSun.Priority = 1;
        var levelAmbient = level.AddComponent<AmbientSettings>();
        levelAmbient.Priority = 1;
        Assert.Same(levelSun, engine.Rendering.Sun);
        Assert.Same(levelAmbient, engine.Rendering.Ambient);

        // Switching off the object takes both of its components out of the choice at once, and the
        // scene's own return without being touched.
        level.SetActive(false);
        Assert.Same(sceneSun, engine.Rendering.Sun);
        Assert.Same(sceneAmbient, engine.Rendering.Ambient);
    }
}
