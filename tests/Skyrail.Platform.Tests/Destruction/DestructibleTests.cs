/*
 * Follows a Destructible through its states under real physics: Whole while damage adds up, Broken
 * once the total exceeds the strength, Fading while the chunks shrink, Gone when they are removed.
 * Most tests build a crate, run one step so that it is awake, apply damage and then inspect the
 * chunks through ChunkCount and GetChunk. Chunks come either from a Grid cut of the object's box
 * or from its children as Pieces. Time moves only when scene.Run is called, and the timing checks
 * count on steps of 1/60 s.
 */
using System.Numerics;
using Skyrail.Platform.Destruction;
using Skyrail.Platform.Physics;
using Skyrail.Platform.Rendering;
using Skyrail.Platform.Scene;
using Skyrail.Platform.Tests.Physics;

namespace Skyrail.Platform.Tests.Destruction;

public sealed class DestructibleTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so no bodies, time or log
    /// entries carry over from one to the next.
    /// </summary>
    private readonly PhysicsScene scene = new();

    public void Dispose() => scene.Dispose();

    /// <summary>A crate of <paramref name="size"/> standing on the ground at the origin, a 2 × 2 × 2 grid by default.</summary>
    private Destructible Crate(Vector3? size = null, float strength = 10f, (int, int, int)? grid = null, Vector3? scale = null)
    {
        var s = size ?? Vector3.One;
        // The centre is lifted by half the scaled height so that the bottom face lies at y = 0: a
        // height of 1 with a scale of 2 puts it at y = 1.
        var obj = scene.Box("Crate", new Vector3(0, s.Y * 0.5f * (scale?.Y ?? 1f), 0), s);
        obj.Transform.LocalScale = scale ?? Vector3.One;
        var look = obj.AddComponent<MeshRenderer>();
        look.Size = s;
        look.SharedMaterial = new Material { Color = new Color(0.6f, 0.4f, 0.2f) };
        var crate = obj.AddComponent<Destructible>();
        crate.Strength = strength;
        crate.Grid = grid ?? (2, 2, 2);
        return crate;
    }

    /// <summary>
    /// The sequence is lazy: the count is taken at the call, but GetChunk runs at each enumeration.
    /// Tests that look at chunks after their removal therefore copy them with ToArray first.
    /// </summary>
    private static IEnumerable<GameObject> Chunks(Destructible d) => Enumerable.Range(0, d.ChunkCount).Select(d.GetChunk);

    /// <summary>
    /// Each row gives the hits, the total that must be stored and the resulting state for a
    /// strength of 10. In the row with -3, 0 and NaN only the two fours count, which makes 8.
    /// </summary>
    [Theory]
    [InlineData(new[] { 3f, 3f, 3f }, 9f, DestructibleState.Whole)]
    [InlineData(new[] { 10f }, 10f, DestructibleState.Whole)] // reaching the strength is not exceeding it
    [InlineData(new[] { 9.5f, 0.5f }, 10f, DestructibleState.Whole)]
    [InlineData(new[] { 9.5f, 0.6f }, 10.1f, DestructibleState.Broken)]
    [InlineData(new[] { 4f, -3f, 0f, float.NaN, 4f }, 8f, DestructibleState.Whole)] // nothing heals, nothing poisons the total
    [InlineData(new[] { 1000f }, 1000f, DestructibleState.Broken)]
    [InlineData(new[] { float.PositiveInfinity }, float.PositiveInfinity, DestructibleState.Broken)]
    public void Damage_adds_up_and_breaks_only_past_the_strength(float[] hits, float total, DestructibleState expected)
    {
        scene.Ground();
        var crate = Crate(strength: 10f);
        scene.Run(1);

        foreach (var hit in hits)
        {
            crate.ApplyDamage(hit, new Vector3(0, 0.5f, -0.5f), 0.1f);
        }

        Assert.Equal((expected, total), (crate.State, crate.Damage));
        // Before the break there are no chunks; after it there are 2 × 2 × 2 = 8. The object
        // itself stays in the scene, with its renderer and collider switched off so that only the
        // chunks are seen and hit.
        Assert.Equal(expected == DestructibleState.Whole ? 0 : 8, crate.ChunkCount);
        Assert.Equal(expected == DestructibleState.Whole, crate.GetComponent<MeshRenderer>()!.Enabled);
        Assert.Equal(expected == DestructibleState.Whole, crate.GetComponent<BoxCollider>()!.Enabled);
    }

    [Fact]
    public void It_breaks_once_and_ignores_what_comes_after()
    {
        scene.Ground();
        var crate = Crate();
        scene.Run(1);
        crate.ApplyDamage(20f, new Vector3(0, 0.5f, -0.5f), 0.1f);
        var first = Chunks(crate).ToArray();
        // Chunks are root objects, so a second break would raise this count.
        var objects = scene.Engine.Scenes.ActiveScene.RootObjects.Count;
        scene.Run(5);
        var velocities = first.Select(c => c.GetComponent<RigidBody>()!.Velocity).ToArray();

        // The late hit comes from the other side with a wide radius, so it would visibly change
        // the velocities if it still pushed the chunks.
        crate.ApplyDamage(20f, new Vector3(0, 0.5f, 0.5f), 5f);
        // The result tells that a Destructible was found, not that the damage counted: it is true
        // here although the total stays at 20.
        Assert.True(Destructible.TryApplyDamage(crate.GameObject, 20f, Vector3.Zero, 1f));

        Assert.Equal((DestructibleState.Broken, 20f), (crate.State, crate.Damage));
        Assert.Equal(first, Chunks(crate));
        Assert.Equal(objects, scene.Engine.Scenes.ActiveScene.RootObjects.Count);
        Assert.Equal(velocities, first.Select(c => c.GetComponent<RigidBody>()!.Velocity));
    }

    /// <summary>
    /// Each row holds the grid, the unscaled size and the object's scale. The fourth row has uneven
    /// scale: its cells are (2/4, 1/2, 0.2/1) × (0.5, 2, 3) = (0.25, 1, 0.6).
    /// </summary>
    public static TheoryData<(int, int, int), Vector3, Vector3> Grids => new()
    {
        { (1, 1, 1), new Vector3(1, 1, 1), Vector3.One },
        { (2, 2, 2), new Vector3(1, 1, 1), Vector3.One },
        { (3, 1, 2), new Vector3(1.5f, 0.5f, 1), Vector3.One },
        { (4, 2, 1), new Vector3(2, 1, 0.2f), new Vector3(0.5f, 2, 3) },
        { (8, 8, 8), new Vector3(4, 4, 4), Vector3.One },
    };

    [Theory]
    [MemberData(nameof(Grids))]
    public void A_grid_split_fills_the_box_with_equal_boxes(ValueTuple<int, int, int> grid, Vector3 size, Vector3 scale)
    {
        var crate = Crate(size, grid: grid, scale: scale);
        var box = crate.GetComponent<BoxCollider>()!;
        var material = crate.GetComponent<MeshRenderer>()!.SharedMaterial;
        var centre = crate.Transform.TransformPoint(box.Center);
        scene.Run(1);

        crate.ApplyDamage(100f, centre + new Vector3(0, 0, -5), 0.1f);

        var (x, y, z) = grid;
        // The chunks have no parent to scale them, so the object's scale has to be contained in
        // their sizes.
        var cell = size / new Vector3(x, y, z) * scale;
        Assert.Equal(x * y * z, crate.ChunkCount);
        var tight = new Vector3Comparer(1e-4f);
        foreach (var chunk in Chunks(crate))
        {
            Assert.Null(chunk.Transform.Parent);
            Assert.Equal(cell, chunk.GetComponent<MeshRenderer>()!.Size, tight);
            // The collider is 4% smaller than the visible cell. A cell 0.5 wide gets a collider of
            // 0.48, which leaves a gap of 0.02 to its neighbour, so the chunks do not start out
            // touching.
            Assert.Equal(cell * 0.96f, chunk.GetComponent<BoxCollider>()!.Size, tight);
            Assert.Same(material, chunk.GetComponent<MeshRenderer>()!.SharedMaterial);
            Assert.False(chunk.GetComponent<RigidBody>()!.IsKinematic);
        }

        // The cells tile the box: their centres average to its centre and reach half a cell short of its faces.
        var positions = Chunks(crate).Select(c => c.Transform.Position).ToArray();
        // For a unit box cut in two along an axis this is 0.5 - 0.25 = 0.25, so the outermost
        // centres lie 0.25 either side of the middle.
        var half = size * scale * 0.5f - cell * 0.5f;
        Assert.Equal(centre, positions.Aggregate(Vector3.Zero, (a, p) => a + p) / positions.Length, tight);
        Assert.Equal(centre - half, positions.Aggregate(Vector3.Min), tight);
        Assert.Equal(centre + half, positions.Aggregate(Vector3.Max), tight);
        // Average and extremes could still match if two chunks shared a cell, so distinct centres
        // are checked as well.
        Assert.Equal(positions.Length, positions.Distinct(tight).Count());
    }

    [Fact]
    public void Without_a_box_collider_the_grid_cuts_the_renderers_box_and_with_neither_it_breaks_into_nothing_saying_so()
    {
        var sign = scene.Engine.CreateObject("Sign");
        sign.Transform.Position = new Vector3(0, 1, 0);
        var look = sign.AddComponent<MeshRenderer>();
        look.Center = new Vector3(0, 0.5f, 0);
        look.Size = new Vector3(2, 1, 0.1f);
        var board = sign.AddComponent<Destructible>();
        board.Grid = (4, 2, 1);
        var empty = scene.Engine.CreateObject("Nothing").AddComponent<Destructible>();
        empty.ChunkLifetime = 0.5f;
        empty.FadeTime = 0.1f;
        scene.Run(1);

        board.ApplyDamage(50f, new Vector3(0, 1.5f, -1), 0.1f);
        empty.ApplyDamage(50f, Vector3.Zero, 0.1f);

        Assert.Equal(8, board.ChunkCount);
        var positions = Chunks(board).Select(c => c.Transform.Position).ToArray();
        // The renderer's box is centred at (0, 1.5, 0) and cut into cells of 0.5 × 0.5 × 0.1, so
        // the lowest centre is at x = -1 + 0.25 and y = 1 + 0.25.
        Assert.Equal(new Vector3(-0.75f, 1.25f, 0), positions.Aggregate(Vector3.Min), new Vector3Comparer(1e-4f));
        // Dividing by 0.96 undoes the shrinking of the collider and gives back the cell.
        Assert.Equal(new Vector3(0.5f, 0.5f, 0.1f), Chunks(board).First().GetComponent<BoxCollider>()!.Size / 0.96f, new Vector3Comparer(1e-4f));
        Assert.Equal((DestructibleState.Broken, 0), (empty.State, empty.ChunkCount));
        var warning = Assert.Single(((Skyrail.Platform.Diagnostics.MemoryLog)scene.Engine.Log).Warnings);
        Assert.Contains("\"Nothing\" has neither a box collider nor a renderer", warning, StringComparison.Ordinal);
        // 40 steps are about 0.67 s, past the lifetime of 0.5 s: the object is removed on time
        // even with no chunks to fade.
        scene.Run(40);
        Assert.True(empty.IsAbsent());
    }

    /// <summary>
    /// The nearest chunk centre is about 0.19 from the point and the farthest about 1.0. The radii
    /// 0 and 0.1 thus hold no chunk, 0.6 holds some and 10 holds them all.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(0.1f)]
    [InlineData(0.6f)]
    [InlineData(10f)]
    public void Chunks_fly_straight_away_from_the_point_fastest_within_the_radius(float radius)
    {
        var crate = Crate(grid: (3, 3, 3));
        crate.PushSpeed = 6f;
        scene.Run(1);
        var point = new Vector3(0.5f, 0.5f, 0.1f); // on the +x face, a little off its middle

        crate.ApplyDamage(50f, point, radius);

        var speeds = new List<(float Distance, float Speed)>();
        // Velocities are read before the next step, while gravity has not yet bent them.
        foreach (var chunk in Chunks(crate))
        {
            var away = chunk.Transform.Position - point;
            var velocity = chunk.GetComponent<RigidBody>()!.Velocity;
            Assert.True(Vector3.Dot(Vector3.Normalize(velocity), Vector3.Normalize(away)) > 0.9999f, $"{chunk.Name} leaves along {velocity}, away is {away}");
            speeds.Add((away.Length(), velocity.Length()));
        }

        var farthest = speeds.Max(s => s.Distance);
        foreach (var (distance, speed) in speeds)
        {
            // Full speed holds up to the radius, then falls in a straight line to half at the
            // farthest chunk. With radius 0.6, a chunk at 0.839 and the farthest at 0.997, the
            // speed is 6 × (1 - 0.5 × 0.239 / 0.397), about 4.19. A chunk beyond the radius
            // implies that the farthest is too, so the divisor is above zero.
            var expected = distance <= radius || farthest <= radius ? 6f : 6f * (1f - 0.5f * (distance - radius) / (farthest - radius));
            Assert.Equal(expected, speed, 3);
        }

        Assert.Equal(radius >= farthest ? 6f : 3f, speeds.MinBy(s => -s.Distance).Speed, 3);

        // Under physics they keep going away from the point.
        var before = Chunks(crate).Select(c => Vector3.Distance(c.Transform.Position, point)).ToArray();
        scene.Run(10);
        var after = Chunks(crate).Select(c => Vector3.Distance(c.Transform.Position, point)).ToArray();
        Assert.All(before.Zip(after), p => Assert.True(p.Second > p.First, $"{p.First} -> {p.Second}"));
    }

    public static TheoryData<float, float> Lifetimes => new()
    {
        { 2f, 0.5f },
        { 1f, 0f },
        { 0.5f, 2f }, // a fade longer than the lifetime takes the whole of it
        { 3f, 3f },
    };

    [Theory]
    [MemberData(nameof(Lifetimes))]
    public void Chunks_settle_shrink_and_are_removed_with_the_object_after_their_lifetime(float lifetime, float fade)
    {
        scene.Ground();
        var crate = Crate();
        crate.ChunkLifetime = lifetime;
        crate.FadeTime = fade;
        scene.Run(1);
        crate.ApplyDamage(50f, new Vector3(0, 1f, 0), 0.1f);
        var chunks = Chunks(crate).ToArray();
        var bodies = chunks.Select(c => c.GetComponent<RigidBody>()!).ToArray();
        var start = scene.Engine.Time.TimeSinceStart;
        // A lifetime of 2 with a fade of 0.5 starts fading at 1.5. A lifetime of 0.5 with a fade
        // of 2 is cut to 0.5 and fades from the start.
        var shown = Math.Min(fade, lifetime);
        var fadeFrom = lifetime - shown;

        var lastScale = 1f;
        // The loop stops one and a half steps early, so that rounding in the summed time cannot
        // decide whether the chunks are still there.
        while (scene.Engine.Time.TimeSinceStart - start < lifetime - 1.5f / 60f)
        {
            scene.Run(1);
            var t = scene.Engine.Time.TimeSinceStart - start;
            Assert.All(chunks, c => Assert.True(c.IsPresent(), $"{c.Name} gone at {t}"));
            var scale = chunks[0].Transform.LocalScale.X;
            // Steps within 0.025 s of the start of the fade are left unchecked for the same
            // reason.
            if (t < fadeFrom - 1.5f / 60f)
            {
                Assert.Equal(1f, scale);
                Assert.All(bodies, b => Assert.False(b.IsKinematic));
            }
            else if (t > fadeFrom + 1.5f / 60f)
            {
                Assert.Equal(DestructibleState.Fading, crate.State);
                Assert.All(bodies, b => Assert.True(b.IsKinematic));
                Assert.All(chunks, c => Assert.False(c.GetComponent<BoxCollider>()!.Enabled));
                Assert.True(scale < lastScale, $"scale {scale} at {t} after {lastScale}");
                // The scale is the share of the fade still to come: 0.5 at t = 1.75 for a lifetime
                // of 2 and a fade of 0.5. With a fade of 0 this branch is not reached, as the loop
                // ends before t passes the lifetime, so nothing is divided by zero.
                Assert.True(MathF.Abs((lifetime - t) / shown - scale) < 0.02f, $"scale {scale} at {t}");
            }

            lastScale = scale;
        }

        // Two steps are 0.033 s, enough to cover the 0.025 s that the loop left out.
        scene.Run(2);
        Assert.All(chunks, c => Assert.True(c.IsAbsent()));
        Assert.True(crate.IsAbsent());
        Assert.Equal(DestructibleState.Gone, crate.State);
        Assert.Equal(0, crate.ChunkCount);
        Assert.DoesNotContain(scene.Engine.Rendering.Renderers, r => r.Name.StartsWith("Crate", StringComparison.Ordinal));
    }

    [Fact]
    public void Chunks_come_to_rest_on_the_ground_before_they_fade()
    {
        scene.Ground();
        var crate = Crate(grid: (2, 3, 2));
        crate.ChunkLifetime = 20f;
        scene.Run(1);
        crate.ApplyDamage(50f, new Vector3(0, 0.5f, -0.5f), 0.1f);

        // Eight seconds give the chunks time to settle and stay well short of the lifetime of 20.
        scene.Run(60 * 8);

        Assert.Equal(DestructibleState.Broken, crate.State);
        foreach (var chunk in Chunks(crate))
        {
            var body = chunk.GetComponent<RigidBody>()!;
            Assert.True(body.Velocity.Length() < 0.05f, $"{chunk.Name} still moves at {body.Velocity}");
            Assert.InRange(chunk.Transform.Position.Y, 0f, 2f);
        }
    }

    [Fact]
    public void Pieces_fly_off_on_bodies_of_their_own_and_a_hit_on_a_piece_reaches_the_whole()
    {
        scene.Ground();
        // The post has neither collider nor renderer; it only holds the Destructible. Its children
        // differ on purpose: the pole has a collider, the lamp only a renderer, and the last one
        // is inactive.
        var post = scene.Engine.CreateObject("Lamp post");
        var pole = scene.Box("Pole", new Vector3(0, 1.5f, 0), new Vector3(0.2f, 3, 0.2f), parent: post.Transform);
        var lamp = scene.Engine.CreateObject("Lamp", post.Transform);
        lamp.Transform.LocalPosition = new Vector3(0, 3.2f, 0);
        var look = lamp.AddComponent<MeshRenderer>();
        look.Mesh = PrimitiveMesh.Sphere;
        look.Size = new Vector3(0.5f);
        var off = scene.Engine.CreateObject("Switched off", post.Transform);
        off.SetActive(false);
        var destructible = post.AddComponent<Destructible>();
        destructible.Split = DestructionSplit.Pieces;
        destructible.Strength = 5f;
        scene.Run(1);

        Assert.False(Destructible.TryApplyDamage(scene.Ground(-5f), 10f, Vector3.Zero, 0.1f));
        // The pole has no Destructible, so the hit is passed up to the post. The first 3 stays
        // under the strength of 5, the second makes 6.
        Assert.True(Destructible.TryApplyDamage(pole, 3f, new Vector3(0, 1.5f, -0.1f), 0.1f));
        Assert.Equal((DestructibleState.Whole, 3f), (destructible.State, destructible.Damage));
        Assert.True(Destructible.TryApplyDamage(pole, 3f, new Vector3(0, 1.5f, -0.1f), 0.1f));

        Assert.Equal(DestructibleState.Broken, destructible.State);
        // Pieces are the child objects themselves, not copies, and the inactive child is left out
        // and keeps its parent.
        Assert.Equal(new[] { pole, lamp }, Chunks(destructible));
        Assert.Same(post.Transform, off.Transform.Parent);
        Assert.Equal(new Vector3(0, 3.2f, 0), lamp.Transform.Position);
        // The lamp had no collider, so the break gives it a box of its renderer's size, though its
        // mesh is a sphere.
        Assert.Equal(look.Size, lamp.GetComponent<BoxCollider>()!.Size);
        foreach (var piece in new[] { pole, lamp })
        {
            Assert.Null(piece.Transform.Parent);
            var body = piece.GetComponent<RigidBody>()!;
            Assert.False(body.IsKinematic);
            // The hit was at z = -0.1, in front of both pieces, so away from it means towards +z.
            Assert.True(body.Velocity.Z > 0, $"{piece.Name} leaves along {body.Velocity}");
        }

        // A hit on a flying piece finds no destructible any more.
        Assert.False(Destructible.TryApplyDamage(pole, 3f, Vector3.Zero, 0.1f));
    }

    [Fact]
    public void Taking_the_object_away_removes_its_chunks_at_once()
    {
        var crate = Crate();
        scene.Run(1);
        crate.ApplyDamage(50f, Vector3.Zero, 0.1f);
        var chunks = Chunks(crate).ToArray();

        // The chunks are root objects and would not go with the crate as children do; the
        // Destructible has to remove them.
        scene.Engine.Destroy(crate.GameObject);
        scene.Run(1);

        Assert.All(chunks, c => Assert.True(c.IsAbsent()));
        Assert.Equal(DestructibleState.Gone, crate.State);
    }

    [Fact]
    public void A_switched_off_destructible_takes_no_damage()
    {
        var crate = Crate();
        scene.Run(1);
        crate.Enabled = false;
        // Damage dealt while switched off is dropped, not saved up: the total stays 0.
        crate.ApplyDamage(50f, Vector3.Zero, 0.1f);
        Assert.Equal((DestructibleState.Whole, 0f), (crate.State, crate.Damage));
    }

    [Theory]
    [InlineData(float.NaN, 0f, 0f, 0.1f)]
    [InlineData(0f, float.PositiveInfinity, 0f, 0.1f)]
    [InlineData(0f, 0f, 0f, -1f)]
    [InlineData(0f, 0f, 0f, float.NaN)]
    public void A_point_or_radius_that_is_no_place_is_refused(float x, float y, float z, float radius)
    {
        var crate = Crate();
        scene.Run(1);
        // The damage of 50 would break the crate, so an untouched state and total show that the
        // arguments are checked before anything is added. ThrowsAny also accepts types derived
        // from ArgumentException.
        Assert.ThrowsAny<ArgumentException>(() => crate.ApplyDamage(50f, new Vector3(x, y, z), radius));
        Assert.Equal((DestructibleState.Whole, 0f), (crate.State, crate.Damage));
    }
}
