/*
 * Tests rays, sphere overlaps and layer lookups against a fixed column of shapes whose surfaces
 * are known, so expected distances can be worked out by hand. The constructor builds the column
 * and runs one frame before each test case. Most cases look straight down from Top, where a hit
 * distance is 20 minus the height of the surface. The capsule cases use a scene of their own, and
 * the layer-name refusals build an engine directly.
 */
using System.Numerics;
using Skyrail.Platform.Physics;
using Skyrail.Platform.Scene;

namespace Skyrail.Platform.Tests.Physics;

public sealed class QueryTests : IDisposable
{
    // A column of known shapes under x = z = 0, looked at from above (y = 20):
    // ground top at 0; box "Low" 1 high at y 3 (layer Enemy); box "High" at y 6 (layer Building);
    // trigger sphere "Zone" radius 0.5 at y 9; box "Hidden" at y 12 on the Ignore Raycast layer.
    private readonly PhysicsScene scene = new();
    /// <summary>
    /// Both lists are reused between queries. RaycastAll has to replace the old contents, since one
    /// test passes the same list twice and expects only the second result.
    /// </summary>
    private readonly List<RaycastHit> hits = new();
    private readonly List<Collider> found = new();

    public QueryTests()
    {
        scene.Ground();
        scene.Box("Low", new Vector3(0, 3, 0), Vector3.One, layer: 9);
        scene.Box("High", new Vector3(0, 6, 0), Vector3.One, layer: 10);
        scene.Sphere("Zone", new Vector3(0, 9, 0), 0.5f, trigger: true);
        scene.Box("Hidden", new Vector3(0, 12, 0), Vector3.One, layer: Layers.IgnoreRaycast);
        scene.Run(1);
    }

    public void Dispose() => scene.Dispose();

    private static readonly Vector3 Top = new(0, 20, 0);

    /// <summary>
    /// Distances are 20 minus each top: Hidden 12.5 gives 7.5, Zone 9.5 gives 10.5, High 6.5 gives
    /// 13.5, Low 3.5 gives 16.5. A length of 13 ends at y = 7, just above High, while 14 reaches y
    /// = 6 and hits it. A mask of 0 selects no layer, so nothing is hit. UseDefault is expected to
    /// include triggers here.
    /// </summary>
    [Theory]
    [InlineData(Layers.DefaultRaycastLayers, QueryTriggers.UseDefault, float.PositiveInfinity, "Zone", 10.5f)]
    [InlineData(Layers.DefaultRaycastLayers, QueryTriggers.Ignore, float.PositiveInfinity, "High", 13.5f)]
    [InlineData(Layers.AllLayers, QueryTriggers.Ignore, float.PositiveInfinity, "Hidden", 7.5f)]
    [InlineData(1 << 9 | 1 << 11, QueryTriggers.Collide, float.PositiveInfinity, "Low", 16.5f)]
    [InlineData(1 << 11, QueryTriggers.Collide, float.PositiveInfinity, "Ground", 20f)]
    [InlineData(Layers.DefaultRaycastLayers, QueryTriggers.Ignore, 13f, null, 0f)]
    [InlineData(Layers.DefaultRaycastLayers, QueryTriggers.Ignore, 14f, "High", 13.5f)]
    [InlineData(0, QueryTriggers.Collide, float.PositiveInfinity, null, 0f)]
    public void First_hit_follows_mask_triggers_and_length(int mask, QueryTriggers triggers, float length, string? expected, float distance)
    {
        var any = scene.Physics.Raycast(Top, -Vector3.UnitY, out var hit, length, mask, triggers);

        Assert.Equal(expected is not null, any);
        // On a miss only the return value is checked; the contents of hit are left unspecified.
        if (expected is not null)
        {
            Assert.Equal(expected, hit.Collider.Name);
            Assert.Equal(distance, hit.Distance, 3);
            Assert.Equal(new Vector3(0, 20 - distance, 0), hit.Point, new Vector3Comparer(1e-3f));
            Assert.Equal(Vector3.UnitY, hit.Normal, new Vector3Comparer(1e-3f));
        }
    }

    [Theory]
    [InlineData(QueryTriggers.Collide, float.PositiveInfinity, "Zone,High,Low,Ground")]
    [InlineData(QueryTriggers.Ignore, float.PositiveInfinity, "High,Low,Ground")]
    [InlineData(QueryTriggers.Collide, 17f, "Zone,High,Low")]
    [InlineData(QueryTriggers.Ignore, 5f, "")]
    public void All_hits_come_nearest_first(QueryTriggers triggers, float length, string expected)
    {
        // The direction has length 3 on purpose: length and distance must still count in world
        // units. A length of 17 ends at y = 3, so Low at 16.5 is in and Ground at 20 is out;
        // scaled by 3 it would reach the ground too.
        var count = scene.Physics.RaycastAll(Top, -Vector3.UnitY * 3, hits, length, Layers.DefaultRaycastLayers, triggers);

        Assert.Equal(expected, string.Join(",", hits.Select(h => h.Collider.Name)));
        Assert.Equal(hits.Count, count);
        Assert.True(hits.Zip(hits.Skip(1)).All(p => p.First.Distance <= p.Second.Distance));
    }

    [Fact]
    public void A_ray_starting_inside_a_collider_does_not_hit_it()
    {
        // The ray starts at the centre of Low, which spans y 2.5 to 3.5, so the first hit must be
        // the ground 3 below.
        Assert.True(scene.Physics.Raycast(new Vector3(0, 3, 0), -Vector3.UnitY, out var down));
        Assert.Equal("Ground", down.Collider.Name);
        Assert.Equal(3f, down.Distance, 3);

        Assert.True(scene.Physics.Raycast(new Vector3(0, 3, 0), Vector3.UnitY, out var up));
        Assert.Equal("High", up.Collider.Name);

        // High spans y 5.5 to 6.5, so a start at 6.2 is inside it and the list must skip it as
        // well.
        scene.Physics.RaycastAll(new Vector3(0, 6.2f, 0), -Vector3.UnitY, hits);
        Assert.Equal("Low,Ground", string.Join(",", hits.Select(h => h.Collider.Name)));
    }

    /// <summary>
    /// At y 4.5 a radius of 1.2 spans 3.3 to 5.7 and touches both the top of Low (3.5) and the
    /// bottom of High (5.5). The last two rows approach the corner of Low at (0.5, 3.5): from (0.9,
    /// 3.9) it is about 0.57 away and missed, from (0.55, 3.55) about 0.07 and within the radius of
    /// 0.1.
    /// </summary>
    [Theory]
    [InlineData(0f, 3f, 0.2f, Layers.AllLayers, QueryTriggers.UseDefault, "Low")]
    [InlineData(0f, 4.5f, 1.2f, Layers.AllLayers, QueryTriggers.UseDefault, "Low,High")]
    [InlineData(0f, 4.5f, 1.2f, 1 << 10, QueryTriggers.UseDefault, "High")]
    [InlineData(0f, 8.2f, 0.5f, Layers.AllLayers, QueryTriggers.Collide, "Zone")]
    [InlineData(0f, 8.2f, 0.5f, Layers.AllLayers, QueryTriggers.Ignore, "")]
    [InlineData(0f, 7.5f, 0.3f, Layers.AllLayers, QueryTriggers.Collide, "")]
    [InlineData(0.9f, 3.9f, 0.1f, Layers.AllLayers, QueryTriggers.Collide, "")]
    [InlineData(0.55f, 3.55f, 0.1f, Layers.AllLayers, QueryTriggers.Collide, "Low")]
    public void Sphere_overlap_finds_the_shapes_it_touches(float x, float y, float radius, int mask, QueryTriggers triggers, string expected)
    {
        scene.Physics.OverlapSphere(new Vector3(x, y, 0), radius, found, mask, triggers);

        // Joining the names also fixes their order, so the row with two results expects Low before
        // High.
        Assert.Equal(expected, string.Join(",", found.Select(c => c.Name)));
    }

    [Fact]
    public void Colliders_switched_off_deactivated_or_destroyed_are_not_found_and_come_back_when_on()
    {
        var zone = scene.Engine.FindObjectsOfType<SphereCollider>().Single();
        var high = scene.Engine.FindObjectsOfType<BoxCollider>().Single(b => b.Name == "High");

        // No frame is run between these changes and the queries, so disabling, deactivating and
        // destroying must each show in the very next ray.
        zone.Enabled = false;
        high.GameObject.SetActive(false);
        Assert.True(scene.Physics.Raycast(Top, -Vector3.UnitY, out var hit));
        Assert.Equal("Low", hit.Collider.Name);

        zone.Enabled = true;
        high.GameObject.SetActive(true);
        scene.Physics.RaycastAll(Top, -Vector3.UnitY, hits);
        Assert.Equal("Zone,High,Low,Ground", string.Join(",", hits.Select(h => h.Collider.Name)));

        scene.Engine.Destroy(high.GameObject);
        scene.Physics.RaycastAll(Top, -Vector3.UnitY, hits);
        Assert.Equal("Zone,Low,Ground", string.Join(",", hits.Select(h => h.Collider.Name)));
    }

    /// <summary>
    /// Direction 0, 1 and 2 lay the capsule along x, y and z. Seen side-on, the surface is one
    /// radius before z = 10: 9.5 - 6 = 3.5. Seen end-on, it is half the height before: 8.5 - 6 =
    /// 2.5. Scaling z by 2 doubles that half height to 3, giving 7 - 6 = 1. For the upright
    /// capsule, scaling z by 3 widens the radius to 1.5, giving 2.5.
    /// </summary>
    [Theory]
    [InlineData(0, new[] { 1f, 1f, 1f }, 3.5f)]
    [InlineData(1, new[] { 1f, 1f, 1f }, 3.5f)]
    [InlineData(2, new[] { 1f, 1f, 1f }, 2.5f)]
    [InlineData(2, new[] { 1f, 1f, 2f }, 1f)]
    [InlineData(1, new[] { 1f, 1f, 3f }, 2.5f)]
    public void Capsules_lie_along_their_axis_and_scale_with_the_object(int direction, float[] scale, float expected)
    {
        // Capsule radius 0.5, height 3 at (0, 0, 10), looked at along +z from z = 6.
        using var s = new PhysicsScene();
        var obj = s.Engine.CreateObject("Capsule");
        obj.Transform.Position = new Vector3(0, 0, 10);
        obj.Transform.LocalScale = new Vector3(scale[0], scale[1], scale[2]);
        var capsule = obj.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.5f;
        capsule.Height = 3f;
        capsule.Direction = direction;

        Assert.True(s.Physics.Raycast(new Vector3(0, 0, 6), Vector3.UnitZ, out var hit));
        Assert.Equal(expected, hit.Distance, 2);
    }

    [Fact]
    public void A_hit_on_a_child_collider_names_the_collider_and_the_body()
    {
        var craft = scene.Engine.CreateObject("Craft");
        craft.Transform.Position = new Vector3(10, 5, 0);
        var body = craft.AddComponent<RigidBody>();
        body.IsKinematic = true;
        // The body sits on the parent and the collider on the child, so the hit must report the
        // wing as Collider but the craft as RigidBody and Transform. The wing's top is at 5 + 0.1,
        // hence the distance 10 - 5.1 = 4.9.
        var wing = scene.Box("Wing", new Vector3(12, 5, 0), new Vector3(2, 0.2f, 1), parent: craft.Transform);

        Assert.True(scene.Physics.Raycast(new Vector3(12, 10, 0), -Vector3.UnitY, out var hit));
        Assert.Same(wing.GetComponent<BoxCollider>(), hit.Collider);
        Assert.Same(body, hit.RigidBody);
        Assert.Same(craft.Transform, hit.Transform);
        Assert.Same(body, hit.Collider.AttachedRigidBody);
        Assert.Equal(4.9f, hit.Distance, 3);
    }

    [Fact]
    public void Layers_are_found_by_name_and_bad_names_are_errors()
    {
        var physics = scene.Physics;
        Assert.Equal(8, physics.NameToLayer("Player"));
        Assert.Equal(-1, physics.NameToLayer("Nope"));
        // An empty name gives -1 although LayerNames has empty entries, so an unnamed layer cannot
        // be looked up. GetMask differs from NameToLayer in throwing for an unknown name.
        Assert.Equal(-1, physics.NameToLayer(""));
        Assert.Equal("Ground", physics.LayerToName(11));
        Assert.Equal(1 << 8 | 1 << 11, physics.GetMask("Player", "Ground"));
        Assert.Contains("Nope", Assert.Throws<ArgumentException>(() => physics.GetMask("Player", "Nope")).Message);
        Assert.Throws<ArgumentException>(() => physics.Raycast(Top, Vector3.Zero));
        Assert.Throws<ArgumentOutOfRangeException>(() => physics.OverlapSphere(Top, -1, found));
    }

    [Theory]
    [InlineData(new[] { "A", "B", "A" }, "\"A\" names both layer 0 and layer 2")]
    [InlineData(null, "33 are given")]
    public void Bad_layer_names_are_refused_with_the_reason(string[]? names, string reason)
    {
        // Null stands for the list L0 to L32, 33 names, one more than the 32 bits of an int layer
        // mask can tell apart.
        names ??= Enumerable.Range(0, 33).Select(i => "L" + i).ToArray();
        var error = Assert.Throws<ArgumentException>(() => new Skyrail.Platform.Loop.Engine(new Skyrail.Platform.Loop.EngineOptions { LayerNames = names }));
        Assert.Contains(reason, error.Message);
    }
}
