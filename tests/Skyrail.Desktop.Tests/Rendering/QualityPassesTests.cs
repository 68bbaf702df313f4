using System.Numerics;
using Skyrail.Desktop.Rendering;
using Skyrail.Platform.Loop;
using Skyrail.Platform.Mathematics;
using Skyrail.Platform.Rendering;

namespace Skyrail.Desktop.Tests.Rendering;

/// <summary>What each quality adds to a frame's draw lists: the sky, soft discs, the shadow map's casters, scorched wreckage.</summary>
public class QualityPassesTests
{
    /// <summary>A camera looking down the way as the follow camera does, a sun, a sky, the ground, a unit on it and a tower off to the side.</summary>
    private static (Engine Engine, MeshRenderer Unit, MeshRenderer Tower, MeshRenderer Ground) Scene()
    {
        var engine = new Engine();
        TestScene.AddCamera(engine, new Vector3(0, 10.5f, -11), MathEx.FromEulerDegrees(21, 0, 0));
        var sun = engine.CreateObject("Sun");
        sun.Transform.LocalRotation = MathEx.FromEulerDegrees(45, 30, 0);
        sun.AddComponent<DirectionalLight>();
        engine.CreateObject("Air").AddComponent<AmbientSettings>().Zenith = new Color(0.3f, 0.5f, 0.8f);
        var ground = TestScene.AddRenderer(engine, new Vector3(0, -0.5f, 100), size: new Vector3(600, 1, 600));
        ground.GameObject.Tag = "Ground";
        var unit = TestScene.AddRenderer(engine, new Vector3(2, 1, 12), size: new Vector3(1.5f, 2, 1.5f), material: new Material { Color = new Color(0.8f, 0.6f, 0.4f) });
        // Behind the view's edge but toward the sun: its shadow can fall into view.
        var tower = TestScene.AddRenderer(engine, new Vector3(-40, 10, 30), size: new Vector3(8, 20, 8));
        return (engine, unit, tower, ground);
    }

    private static bool Holds(DrawList list, int mesh) => !list.Instances(mesh).IsEmpty;

    [Theory]
    [InlineData(RenderQuality.Off, false, false, 0)]
    [InlineData(RenderQuality.Low, true, true, 0)]
    [InlineData(RenderQuality.Medium, true, false, 1024)]
    [InlineData(RenderQuality.High, true, false, 2048)]
    public void Each_quality_adds_its_passes(RenderQuality quality, bool sky, bool discs, int map)
    {
        var (engine, _, _, _) = Scene();
        var builder = new DrawListBuilder { Quality = quality };
        builder.Build(engine, 1280, 720);

        Assert.Equal(sky, builder.Frame.HasSky);
        Assert.Equal(discs, builder.Blobs.InstanceCount > 0);
        Assert.Equal(map > 0, builder.HasShadow);
        if (map > 0)
        {
            Assert.Equal(map, ShadowQuality.MapSize(quality));
            // The unit and the tower cast; the ground, wider than the map, only receives.
            Assert.Equal(2, builder.Casters.InstanceCount);
            Assert.True(Holds(builder.Casters, MeshCatalog.Box));
        }
        else
        {
            Assert.Equal(0, builder.Casters.InstanceCount);
        }
    }

    [Fact]
    public void A_disc_lies_on_the_ground_under_a_small_thing_and_none_under_the_ground_or_a_tall_tower()
    {
        var (engine, unit, _, _) = Scene();
        var builder = new DrawListBuilder { Quality = RenderQuality.Low };
        builder.Build(engine, 1280, 720);

        var discs = builder.Blobs.Instances(MeshCatalog.Plane);
        Assert.Equal(1, discs.Length);
        var at = discs[0].Model.Translation;
        Assert.Equal(unit.Transform.Position.X, at.X, 3);
        Assert.Equal(unit.Transform.Position.Z, at.Z, 3);
        Assert.InRange(at.Y, 0f, 0.1f);
        Assert.InRange(discs[0].Color.W, 0.05f, 0.5f);
    }

    [Theory]
    [InlineData(RenderQuality.Off, false)]
    [InlineData(RenderQuality.Medium, true)]
    public void Scorched_wreckage_keeps_its_colour_darkened_above_off(RenderQuality quality, bool darker)
    {
        var (engine, unit, _, _) = Scene();
        unit.DrawnMaterial!.Emission = new Color(0.2f, 0.84f, 0.77f);
        unit.Scorched = true;
        var builder = new DrawListBuilder { Quality = quality };
        builder.Build(engine, 1280, 720);

        var instance = builder.List.Instances(MeshCatalog.Box).ToArray().Single(i => Math.Abs(i.Model.Translation.X - 2) < 0.01f);
        var drawn = instance.Color;
        var authored = new Vector4(0.8f, 0.6f, 0.4f, 1f);
        if (!darker)
        {
            Assert.Equal(authored, drawn);
            Assert.True(instance.Emission.Y > 0.5f, $"emission is {instance.Emission}");
            return;
        }

        // A wreck's glow goes out, so a fallen drone's rotor discs do not read as a live enemy.
        Assert.Equal(Vector3.Zero, new Vector3(instance.Emission.X, instance.Emission.Y, instance.Emission.Z));

        Assert.True(drawn.X < authored.X * 0.6f && drawn.Y < authored.Y * 0.6f && drawn.Z < authored.Z * 0.6f, $"scorched is {drawn}");
        // Still its own hue: red over green over blue as authored.
        Assert.True(drawn.X > drawn.Y && drawn.Y > drawn.Z, $"scorched is {drawn}");
    }
}
