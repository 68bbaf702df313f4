/*
 * Checks what DrawListBuilder.Build collects from an engine's scene for one frame. Each scene test
 * fills a fresh engine, calls Build for a 1280 by 720 screen and then reads the results off the
 * builder: List for opaque instances, Faded for blended ones, Particles, Frame for the lighting,
 * and Culled. Several tests build twice with the same builder, since it keeps state between frames
 * and must neither carry over old instances nor miss changes in the scene. Instances are looked up
 * by mesh, so the detail chosen for a round shape decides where it is found.
 */
using System.Numerics;
using Skyrail.Desktop.Rendering;
using Skyrail.Platform.Effects;
using Skyrail.Platform.Loop;
using Skyrail.Platform.Mathematics;
using Skyrail.Platform.Rendering;

namespace Skyrail.Desktop.Tests.Rendering;

public class DrawListBuilderTests
{
    /// <summary>
    /// The camera stands at the origin and looks along +z, so positions with a positive z lie in
    /// front of it and those with a negative z behind.
    /// </summary>
    private static (Engine Engine, DrawListBuilder Builder) Scene()
    {
        var engine = new Engine();
        TestScene.AddCamera(engine, Vector3.Zero, Quaternion.Identity);
        return (engine, new DrawListBuilder());
    }

    /// <summary>
    /// Counts opaque instances of exactly this mesh. Neither faded instances nor another detail of
    /// the same shape are included.
    /// </summary>
    private static int Count(DrawListBuilder builder, int mesh) => builder.List.Instances(mesh).Length;

    // Fine or coarse, whichever its size on screen picked.
    private static ReadOnlySpan<InstanceData> Round(DrawListBuilder builder, int fine) =>
        builder.List.Instances(fine).Length > 0 ? builder.List.Instances(fine) : builder.List.Instances(MeshCatalog.Coarse(fine));

    /// <summary>
    /// Covers both sides of the culling test: objects wholly out of view are dropped, while one
    /// whose centre is outside but whose body reaches in is kept.
    /// </summary>
    [Fact]
    public void Renderers_in_view_are_grouped_by_mesh_and_those_off_screen_are_left_out()
    {
        var (engine, builder) = Scene();
        TestScene.AddRenderer(engine, new Vector3(0, 0, 10));
        TestScene.AddRenderer(engine, new Vector3(2, 0, 12));
        TestScene.AddRenderer(engine, new Vector3(-1, 1, 8), PrimitiveMesh.Sphere);
        TestScene.AddRenderer(engine, new Vector3(0, 0, -10)); // behind
        TestScene.AddRenderer(engine, new Vector3(200, 0, 10)); // far to the right
        // Centre off screen, but big enough to reach into view.
        TestScene.AddRenderer(engine, new Vector3(0, -30, 20), size: new Vector3(80, 40, 80));

        builder.Build(engine, 1280, 720);

        // The third box is the big one. Its centre at y -30 is off screen, but its top is at -10
        // and its far side at z 60, where a 60-degree view reaches down to about -35. The two
        // culled are the one behind and the one far to the right.
        Assert.Equal(3, Count(builder, MeshCatalog.Box));
        Assert.Equal(1, Round(builder, MeshCatalog.Sphere).Length);
        Assert.Equal(2, builder.Culled);
    }

    // A 2-unit sphere at 60 degrees on a 720-pixel screen is about 1247 / distance pixels wide; a 2-unit cylinder
    // (its widest axis 2) the same.
    [Theory]
    [InlineData(PrimitiveMesh.Sphere, 5f, MeshCatalog.Sphere)]
    [InlineData(PrimitiveMesh.Sphere, 10f, MeshCatalog.Sphere)]
    [InlineData(PrimitiveMesh.Sphere, 15f, MeshCatalog.CoarseSphere)]
    [InlineData(PrimitiveMesh.Sphere, 40f, MeshCatalog.CoarseSphere)]
    [InlineData(PrimitiveMesh.Sphere, 45f, MeshCatalog.RoughSphere)]
    [InlineData(PrimitiveMesh.Sphere, 200f, MeshCatalog.RoughSphere)]
    [InlineData(PrimitiveMesh.Cylinder, 10f, MeshCatalog.Cylinder)]
    [InlineData(PrimitiveMesh.Cylinder, 15f, MeshCatalog.CoarseCylinder)]
    [InlineData(PrimitiveMesh.Cylinder, 60f, MeshCatalog.RoughCylinder)]
    [InlineData(PrimitiveMesh.Box, 200f, MeshCatalog.Box)]
    public void Round_shapes_are_drawn_at_the_detail_their_width_on_screen_asks_for(PrimitiveMesh kind, float distance, int mesh)
    {
        // With the limits of 120 and 30 pixels that DetailFor keeps, a width of 1247 / 10 = 125 is
        // fine, 1247 / 15 = 83 and 1247 / 40 = 31 are coarse, and 1247 / 45 = 28 is rough. The box
        // has the same mesh at any distance.
        var (engine, builder) = Scene();
        TestScene.AddRenderer(engine, new Vector3(0, 0, distance), kind, new Vector3(2, 2, 2));
        builder.Build(engine, 1280, 720);
        Assert.Equal(1, Count(builder, mesh));
    }

    /// <summary>
    /// The renderer has no material, so its alpha is the default colour's alpha times the opacity.
    /// At opacity 0 it appears in neither list.
    /// </summary>
    [Theory]
    [InlineData(1f, 1, 0, 1f)]
    [InlineData(0.35f, 0, 1, 0.35f)]
    [InlineData(0f, 0, 0, 0f)]
    public void A_renderer_below_full_opacity_goes_to_the_faded_list_with_its_alpha_scaled_and_a_clear_one_is_left_out(float opacity, int opaque, int faded, float alpha)
    {
        var (engine, builder) = Scene();
        TestScene.AddRenderer(engine, new Vector3(0, 0, 10)).Opacity = opacity;

        builder.Build(engine, 1280, 720);

        Assert.Equal(opaque, builder.List.Instances(MeshCatalog.Box).Length);
        Assert.Equal(faded, builder.Faded.Instances(MeshCatalog.Box).Length);
        var drawn = opaque > 0 ? builder.List.Instances(MeshCatalog.Box) : builder.Faded.Instances(MeshCatalog.Box);
        // Nothing is drawn in the row with opacity 0, so there is no instance to read and its
        // alpha value goes unchecked.
        if (drawn.Length > 0)
        {
            Assert.Equal(alpha * DrawListBuilder.DefaultColor.W, drawn[0].Color.W, 5);
        }
    }

    /// <summary>
    /// The material's alpha alone decides between the lists in these rows: a shade of 0.5 with
    /// alpha 1 stays opaque.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 1, 0)]
    [InlineData(0.3f, 1f, 0, 1)]
    [InlineData(1f, 0.5f, 1, 0)]
    [InlineData(0.3f, 0.5f, 0, 1)]
    public void A_see_through_material_is_drawn_blended_and_a_shade_darkens_colour_and_emission_but_not_the_flash(float alpha, float shade, int opaque, int faded)
    {
        var (engine, builder) = Scene();
        var renderer = TestScene.AddRenderer(engine, new Vector3(0, 0, 10));
        renderer.Materials = [new Material { Color = new Color(0.8f, 0.6f, 0.4f, alpha), Emission = new Color(0.2f, 0.4f, 0.6f) }];
        renderer.Shade = shade;
        renderer.FlashEmission = new Color(0.1f, 0.1f, 0.1f);

        builder.Build(engine, 1280, 720);

        Assert.Equal(opaque, builder.List.Instances(MeshCatalog.Box).Length);
        Assert.Equal(faded, builder.Faded.Instances(MeshCatalog.Box).Length);
        var drawn = (opaque > 0 ? builder.List.Instances(MeshCatalog.Box) : builder.Faded.Instances(MeshCatalog.Box))[0];
        // Compared without a tolerance, which works because multiplying a float by 1 or 0.5 does
        // not round here. The alpha is left unshaded.
        Assert.Equal(new Vector4(0.8f * shade, 0.6f * shade, 0.4f * shade, alpha), drawn.Color);
        // The flash is added after shading. At shade 0.5 the red emission is 0.2 * 0.5 + 0.1 = 0.2
        // and the blue 0.6 * 0.5 + 0.1 = 0.4; shading the flash too would give 0.15 and 0.35.
        Assert.Equal(0.2f * shade + 0.1f, drawn.Emission.X, 5);
        Assert.Equal(0.6f * shade + 0.1f, drawn.Emission.Z, 5);
    }

    // A capsule of diameter 2 and height 4 is its own two-diameter mesh scaled by 2 on every axis: judged as the sphere.
    [Theory]
    [InlineData(PrimitiveMesh.Capsule, 5f, 0)]
    [InlineData(PrimitiveMesh.Capsule, 15f, 1)]
    [InlineData(PrimitiveMesh.Capsule, 60f, 2)]
    public void A_capsule_keeps_its_proportions_at_every_detail(PrimitiveMesh kind, float distance, int level)
    {
        var (engine, builder) = Scene();
        var size = new Vector3(2, 4, 2);
        TestScene.AddRenderer(engine, new Vector3(0, 0, distance), kind, size);
        builder.Build(engine, 1280, 720);
        // A capsule's mesh depends on its proportions, so the catalog is asked for the fine one by
        // size, and AtDetail then leads from it to the level the row expects. Distances 5, 15 and
        // 60 give widths of about 249, 83 and 21 pixels.
        var fine = MeshCatalog.Resolve(kind, size, out _);
        Assert.Equal(1, Count(builder, MeshCatalog.AtDetail(fine, (MeshDetail)level)));
    }

    /// <summary>
    /// FirstSeen lists the meshes that the latest Build met for the first time in this builder's
    /// life, in the order met and under their fine ids. Whoever creates the meshes can rely on it
    /// only by reading it after each Build, because the next one replaces it.
    /// </summary>
    [Fact]
    public void Each_mesh_is_named_first_seen_once_in_view_or_not_so_all_its_details_are_made_before_it_is_drawn()
    {
        var (engine, builder) = Scene();
        TestScene.AddRenderer(engine, new Vector3(0, 0, 10), PrimitiveMesh.Sphere);
        TestScene.AddRenderer(engine, new Vector3(1, 0, 12), PrimitiveMesh.Sphere);
        TestScene.AddRenderer(engine, new Vector3(0, 0, -10), PrimitiveMesh.Cylinder); // behind: culled, still named
        builder.Build(engine, 1280, 720);
        Assert.Equal([MeshCatalog.Sphere, MeshCatalog.Cylinder], builder.List.FirstSeen);
        Assert.Equal(1, builder.Culled);

        // The scene is unchanged, so the second build has no new mesh to name.
        builder.Build(engine, 1280, 720);
        Assert.Empty(builder.List.FirstSeen);

        TestScene.AddRenderer(engine, new Vector3(0, 0, 10), PrimitiveMesh.Box);
        builder.Build(engine, 1280, 720);
        Assert.Equal([MeshCatalog.Box], builder.List.FirstSeen);
    }

    // 0 fine, 1 coarse, 2 rough.
    [Theory]
    [InlineData(1000f, 0)]
    [InlineData(120f, 0)]
    [InlineData(119.9f, 1)]
    [InlineData(30f, 1)]
    [InlineData(29.9f, 2)]
    [InlineData(1f, 2)]
    [InlineData(0f, 2)]
    public void The_detail_of_a_round_shape_follows_its_width_in_pixels(float pixels, int detail) =>
        Assert.Equal((MeshDetail)detail, DrawListBuilder.DetailFor(pixels));

    /// <summary>
    /// Hides renderers in four different ways beside one that stays visible, then undoes the three
    /// that can be undone.
    /// </summary>
    [Fact]
    public void Only_enabled_renderers_on_active_objects_that_are_not_destroyed_are_drawn()
    {
        var (engine, builder) = Scene();
        var hidden = TestScene.AddRenderer(engine, new Vector3(0, 0, 10));
        var disabled = TestScene.AddRenderer(engine, new Vector3(1, 0, 10));
        var destroyed = TestScene.AddRenderer(engine, new Vector3(2, 0, 10));
        var parent = engine.CreateObject("Parent");
        // This child stays active itself. It must vanish because its parent is switched off.
        TestScene.AddRenderer(engine, new Vector3(3, 0, 10), parent: parent.Transform);
        TestScene.AddRenderer(engine, new Vector3(-1, 0, 10));

        hidden.GameObject.SetActive(false);
        disabled.Enabled = false;
        engine.Destroy(destroyed.GameObject);
        parent.SetActive(false);
        // Steps the engine once after the changes, so the build sees the scene as it stands after
        // a frame has run.
        engine.Step();
        builder.Build(engine, 1280, 720);
        Assert.Equal(1, Count(builder, MeshCatalog.Box));

        hidden.GameObject.SetActive(true);
        disabled.Enabled = true;
        parent.SetActive(true);
        builder.Build(engine, 1280, 720);
        // The hidden one, the disabled one and the parent's child are back beside the one never
        // touched. The destroyed one stays away, which makes 4 of 5.
        Assert.Equal(4, Count(builder, MeshCatalog.Box));
    }

    /// <summary>
    /// Uses a different size on each axis, an offset centre and a turned, scaled and moved parent,
    /// so that applying the steps in a wrong order gives another point.
    /// </summary>
    [Fact]
    public void An_instance_carries_its_world_placement_size_centre_and_material()
    {
        var (engine, builder) = Scene();
        var parent = engine.CreateObject("Parent");
        parent.Transform.LocalPosition = new Vector3(1, 0, 10);
        parent.Transform.LocalRotation = MathEx.FromEulerDegrees(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var glow = new Material { Color = new Color(0.2f, 0.4f, 0.6f, 1f), Emission = new Color(1f, 0.5f, 0f) };
        var renderer = TestScene.AddRenderer(engine, Vector3.Zero, size: new Vector3(1, 2, 3), material: glow, parent: parent.Transform);
        renderer.Center = new Vector3(0, 0, 0.5f);

        builder.Build(engine, 1280, 720);

        var instance = Assert.Single(builder.List.Instances(MeshCatalog.Box).ToArray());
        // The unit mesh's +z face centre: local (0, 0, 0.5) * size + centre = (0, 0, 2), turned to +x, doubled.
        var faceCentre = Vector3.Transform(new Vector3(0, 0, 0.5f), instance.Model);
        // The doubled offset is (4, 0, 0), and the parent's position (1, 0, 10) brings it to (5,
        // 0, 10). Had the centre been scaled by the size as well, x would be 7. The tolerance
        // absorbs the rounding of the rotation.
        Assert.Equal(new Vector3(5, 0, 10), faceCentre, new VectorComparer(1e-4f));
        Assert.Equal(new Vector4(0.2f, 0.4f, 0.6f, 1f), instance.Color);
        Assert.Equal(new Vector4(1f, 0.5f, 0f, 1f), instance.Emission);
    }

    [Fact]
    public void The_first_present_material_is_drawn_and_a_renderer_without_one_gets_the_default_look()
    {
        var (engine, builder) = Scene();
        var gone = new Material { Color = new Color(1, 0, 0) };
        var second = new Material { Color = new Color(0, 1, 0) };
        var swapped = TestScene.AddRenderer(engine, new Vector3(0, 0, 10));
        swapped.Materials = [null, gone, second];
        // Destroyed after being assigned, so the renderer still holds it in its list. The builder
        // has to pass over the null and the destroyed material to reach the third.
        engine.Destroy(gone);
        // A sphere, so that it lands under another mesh than the box and each can be read at index
        // 0.
        TestScene.AddRenderer(engine, new Vector3(0, 0, 11), PrimitiveMesh.Sphere);

        builder.Build(engine, 1280, 720);

        Assert.Equal(new Vector4(0, 1, 0, 1), builder.List.Instances(MeshCatalog.Box)[0].Color);
        Assert.Equal(DrawListBuilder.DefaultColor, Round(builder, MeshCatalog.Sphere)[0].Color);
    }

    /// <summary>
    /// Builds first without any light or ambient object and then with both. The same builder is
    /// used, so the second build must pick up what was added in between.
    /// </summary>
    [Fact]
    public void Lighting_comes_from_the_sun_and_ambient_settings_with_defaults_when_absent()
    {
        var (engine, builder) = Scene();
        builder.Build(engine, 1280, 720);
        Assert.Equal(Vector3.Zero, builder.Frame.SunColor);
        Assert.Equal(AmbientSettings.DefaultSky.ToVector3(), builder.Frame.AmbientSky);

        var sun = engine.CreateObject("Sun");
        sun.Transform.LocalRotation = MathEx.FromEulerDegrees(90, 0, 0); // shining straight down
        var light = sun.AddComponent<DirectionalLight>();
        light.Color = new Color(1, 1, 0.5f);
        light.Intensity = 2;
        var ambient = engine.CreateObject("Ambient").AddComponent<AmbientSettings>();
        ambient.SkyColor = new Color(0.5f, 0.5f, 0.5f);
        ambient.Intensity = 0.5f;
        ambient.Fog = false;
        builder.Build(engine, 1280, 720);

        // SunDirection points towards the sun, against the way the light travels: a light shining
        // straight down gives +y.
        Assert.Equal(Vector3.UnitY, builder.Frame.SunDirection, new VectorComparer(1e-5f));
        // Colours are multiplied by their intensity: (1, 1, 0.5) * 2 for the sun and 0.5 * 0.5 =
        // 0.25 for the sky below.
        Assert.Equal(new Vector3(2, 2, 1), builder.Frame.SunColor);
        Assert.Equal(new Vector3(0.25f, 0.25f, 0.25f), builder.Frame.AmbientSky);
        // Fog that is switched off shows as a start distance too far for anything to reach.
        Assert.True(builder.Frame.FogStart > 1e30f);
    }

    [Fact]
    public void Live_particles_in_front_of_the_camera_are_drawn_with_their_size_and_colour()
    {
        var (engine, builder) = Scene();
        // Makes an emitter whose particles can be predicted exactly: one burst of 5 and no steady
        // rate, no speed, so they stay at the emitter, and equal start and end values, so their
        // age does not matter.
        ParticleEffect Effect(Vector3 at)
        {
            var obj = engine.CreateObject("Sparks");
            obj.Transform.LocalPosition = at;
            var effect = obj.AddComponent<ParticleEffect>();
            effect.Rate = 0;
            effect.BurstCount = 5;
            effect.StartSpeed = 0;
            effect.StartSize = 0.5f;
            effect.EndSize = 0.5f;
            effect.StartColor = new Color(1, 0.5f, 0, 1);
            effect.EndColor = new Color(1, 0.5f, 0, 1);
            // The component is added before its values are set, so it is stopped, emptied and
            // played again to make the burst start under the values above.
            effect.Stop();
            effect.Clear();
            effect.Play();
            return effect;
        }

        Effect(new Vector3(0, 0, 10));
        Effect(new Vector3(0, 0, -10)); // behind the camera
        var off = Effect(new Vector3(1, 0, 10));
        off.Enabled = false;
        builder.Build(engine, 1280, 720);

        // Three emitters were made, but the one behind the camera and the disabled one contribute
        // nothing, so 5 are left and not 15.
        Assert.Equal(5, builder.Particles.Count);
        Assert.All(builder.Particles.Items.ToArray(), p =>
        {
            Assert.Equal(new Vector4(0, 0, 10, 0.5f), p.PositionSize);
            Assert.Equal(new Vector4(1, 0.5f, 0, 1), p.Color);
        });

        // Building again without a step must give the same 5. A list that was not emptied first
        // would hold 10.
        builder.Build(engine, 1280, 720);
        Assert.Equal(5, builder.Particles.Count);
    }

    /// <summary>
    /// Build has to return normally without a camera and leave the list empty, though a renderer
    /// exists. The null Camera is how a caller can tell this case from an empty view.
    /// </summary>
    [Fact]
    public void Without_a_camera_nothing_is_drawn_and_the_background_shows()
    {
        var engine = new Engine();
        TestScene.AddRenderer(engine, new Vector3(0, 0, 10));
        var builder = new DrawListBuilder();
        builder.Build(engine, 1280, 720);
        Assert.Null(builder.Camera);
        Assert.Equal(0, builder.List.InstanceCount);
    }

    [Fact]
    public void A_rebuilt_list_holds_only_this_frames_instances()
    {
        var (engine, builder) = Scene();
        // The x values run from -4 to 3 and the depths from 10 to 49, so all 40 are in view.
        // ToList is needed because Select is lazy: without it the first build would find no
        // renderers, and the loop below would create new ones.
        var renderers = Enumerable.Range(0, 40).Select(i => TestScene.AddRenderer(engine, new Vector3(i % 8 - 4, 0, 10 + i))).ToList();
        builder.Build(engine, 1280, 720);
        Assert.Equal(40, builder.List.InstanceCount);

        foreach (var r in renderers.Take(30))
        {
            r.GameObject.SetActive(false);
        }

        builder.Build(engine, 1280, 720);
        // Going from 40 down to 10 is the telling direction, since entries left from the longer
        // frame would show up in the total.
        Assert.Equal(10, builder.List.InstanceCount);
        Assert.Equal(10, Count(builder, MeshCatalog.Box));
    }
}
