/*
 * Plays the shipped particle effects in small test engines and compares the results as text,
 * holding pool reuse to the behaviour of a new pool. The constructor copies the effect files and
 * project.json into a content folder, and the instance Start loads that folder into a new engine
 * with a fixed seed. Two engines taken through the same steps therefore draw the same random
 * numbers, which Play and the burst test rely on. The static Start describes a copy before it
 * plays, while Snapshot and Describe write out its particles frame by frame. Pool reuse itself is
 * seen by reading a private field and comparing references.
 */
using System.Numerics;
using System.Reflection;
using Skyrail.Platform.Effects;
using Skyrail.Platform.Loop;
using Skyrail.Platform.Scene;
using Skyrail.Platform.Tests.Content;

namespace Skyrail.Platform.Tests.Effects;

/// <summary>
/// Effect copies take the particle pools of removed copies: a copy on a recycled pool plays exactly as one on a new
/// pool, a handle on a removed copy stays absent and sees none of its successor's particles, and one copy taking many
/// bursts shows what as many copies would.
/// </summary>
public sealed class RecycledEffectTests : IDisposable
{
    /// <summary>
    /// Read by reflection because the pool is private. The name must match the field in
    /// ParticleEffect: GetField returns null for an unknown name, and the tests then fail on the
    /// first use.
    /// </summary>
    private static readonly FieldInfo ParticlesField = typeof(ParticleEffect).GetField("particles", BindingFlags.Instance | BindingFlags.NonPublic)!;

    private readonly ContentFolder folder = new();

    /// <summary>
    /// xUnit builds a new instance for each test case, so each case writes and later deletes its
    /// own folder.
    /// </summary>
    public RecycledEffectTests()
    {
        var shipped = Path.Combine(RepositoryRoot(), "content");
        foreach (var file in ShippedEffectFiles())
        {
            // The path below content is kept, because templates are looked up by it: a file at
            // content/prefabs/a/effects/b.json must load as prefabs/a/effects/b.
            folder.Write(Path.GetRelativePath(shipped, file), File.ReadAllText(file));
        }

        // The shipped layer names, which the effects name.
        folder.Write("project.json", File.ReadAllText(Path.Combine(shipped, "project.json")));
    }

    public void Dispose() => folder.Dispose();

    /// <summary>Every shipped effect template made of engine parts alone.</summary>
    public static TheoryData<string> ShippedEffects()
    {
        var shipped = Path.Combine(RepositoryRoot(), "content");
        var data = new TheoryData<string>();
        foreach (var file in ShippedEffectFiles())
        {
            data.Add(Path.ChangeExtension(Path.GetRelativePath(shipped, file), null).Replace('\\', '/'));
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(ShippedEffects))]
    public void A_copy_on_a_recycled_pool_starts_and_plays_exactly_as_a_new_one(string template)
    {
        // Each call builds its own engine with the same seed, so the only difference between the
        // two runs is whether the earlier copies were destroyed or merely stopped.
        var fresh = Play(template, recycle: false);
        var recycled = Play(template, recycle: true);

        Assert.True(recycled.Reused, "the copy should have taken the removed copies' pool");
        // Without this check the comparison could pass by setting two recycled pools side by side.
        Assert.False(fresh.Reused);
        Assert.Equal(fresh.Start, recycled.Start);
        Assert.Equal(fresh.Frames.Count, recycled.Frames.Count);
        for (var f = 0; f < fresh.Frames.Count; f++)
        {
            Assert.True(fresh.Frames[f] == recycled.Frames[f], $"{template}, frame {f}:\nnew pool:      {fresh.Frames[f]}\nrecycled pool: {recycled.Frames[f]}");
        }
    }

    [Theory]
    [MemberData(nameof(ShippedEffects))]
    public void A_handle_on_a_removed_copy_stays_absent_when_its_pool_is_reused(string template)
    {
        var content = ContentFolder.Attach(folder.Load());
        var engine = content.Engine;
        var source = content.GetTemplate(template).GetComponent<ParticleEffect>()!;
        var old = engine.Instantiate(source, Vector3.Zero, Quaternion.Identity);
        old.Play();
        engine.RunFrames(2);
        // The pool is taken while the copy still lives, since the later check needs the very
        // object the copy played on.
        var pool = ParticlesField.GetValue(old);
        engine.Destroy(old.GameObject);
        engine.RunFrames(1);

        var next = engine.Instantiate(source, new Vector3(5, 0, 0), Quaternion.Identity);
        next.Play();
        engine.RunFrames(2);

        // The checks below mean something only if the new copy really holds the old one's pool, so
        // that is settled first.
        Assert.Same(pool, ParticlesField.GetValue(next));
        Assert.True(old.IsAbsent());
        Assert.True(old.GameObject.IsAbsent());
        Assert.False(old.IsPlaying);
        Assert.Equal(0, old.ParticleCount);
        Assert.True(old.Particles.IsEmpty);

        // Nothing done through the old handle reaches the copy that holds its pool now.
        var before = Snapshot(next);
        // These calls must neither throw nor act on an absent effect; the snapshot taken before
        // them shows whether the successor was touched.
        old.Play();
        old.Clear();
        Assert.False(old.AddBurst(Vector3.Zero));
        Assert.Equal(before, Snapshot(next));
        Assert.Equal(0, old.ParticleCount);
        Assert.DoesNotContain(old, engine.Effects.ParticleEffects);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(7)]
    public void Bursts_through_one_copy_show_the_particles_of_a_copy_each_and_draw_the_same_random_numbers(int deaths)
    {
        const string dust = "prefabs/buildings/effects/PieceDust";
        // Spreads the bursts out so that particles from different places can be told apart: for i
        // = 4 the place is (6, 3, -4), the height being 2 + 4 % 3.
        var places = Enumerable.Range(0, deaths).Select(i => new Vector3(i * 1.5f, 2 + (i % 3), -i)).ToArray();

        var (copiesEngine, copiesSource) = Start(dust);
        var copies = places.Select(p =>
        {
            var c = copiesEngine.Instantiate(copiesSource, p, Quaternion.Identity);
            c.Play();
            return c;
        }).ToList();

        // A second engine with the same seed, so one copy with many bursts can be held against
        // many copies with one burst each.
        var (oneEngine, oneSource) = Start(dust);
        var one = oneEngine.Instantiate(oneSource, places[0], Quaternion.Identity);
        one.Play();
        // The first place is already served by Play, so with one death no burst is added and two
        // plain copies are compared.
        foreach (var p in places.Skip(1))
        {
            Assert.True(one.AddBurst(p));
        }

        // Compares before running a frame, so the first pass sees the particles as Play and
        // AddBurst left them. The descriptions are sorted because the particles may lie in another
        // order when one pool holds them all.
        for (var f = 0; f < 100; f++)
        {
            var all = copies.SelectMany(c => c.Particles.ToArray()).Select(Describe).Order().ToArray();
            var merged = one.Particles.ToArray().Select(Describe).Order().ToArray();
            Assert.Equal(all, merged);
            copiesEngine.RunFrames(1);
            oneEngine.RunFrames(1);
        }

        // Equal next numbers show that both engines have drawn equally often; a surplus draw in
        // one would shift whatever random event came after it.
        Assert.Equal(copiesEngine.Random.NextUInt(), oneEngine.Random.NextUInt());
    }

    [Fact]
    public void Only_a_burst_alone_started_this_frame_takes_more_bursts()
    {
        var (engine, source) = Start("prefabs/buildings/effects/PieceDust");
        var effect = engine.Instantiate(source, Vector3.Zero, Quaternion.Identity);
        Assert.False(effect.AddBurst(Vector3.One)); // not played yet
        effect.Play();
        engine.RunFrames(1);
        Assert.False(effect.AddBurst(Vector3.One)); // its cycle began a frame ago

        var looping = engine.Instantiate(source, Vector3.Zero, Quaternion.Identity);
        // Set before Play, so that looping alone is what makes this copy refuse a burst asked in
        // its starting frame. The steady copy below does the same with a rate.
        looping.Looping = true;
        looping.Play();
        Assert.False(looping.AddBurst(Vector3.One));
        var steady = engine.Instantiate(source, Vector3.Zero, Quaternion.Identity);
        steady.Rate = 5;
        steady.Play();
        Assert.False(steady.AddBurst(Vector3.One));
    }

    private (Engine Engine, ParticleEffect Source) Start(string template, int seed = 5)
    {
        var library = folder.Load();
        // Layer names and tags come from the loaded project, which is why the constructor also
        // writes project.json.
        var content = library.Attach(new Engine(new EngineOptions { Seed = seed, LayerNames = library.Project.Layers, Tags = library.Project.Tags }));
        return (content.Engine, content.GetTemplate(template).GetComponent<ParticleEffect>()!);
    }

    // Copies spawned and removed before the one watched (recycle), or spawned and kept (so the watched one takes a new
    // pool); the engine's random numbers are drawn alike either way.
    private (bool Reused, string Start, List<string> Frames) Play(string template, bool recycle)
    {
        var (engine, source) = Start(template);
        var before = Enumerable.Range(0, 3).Select(i =>
        {
            var c = engine.Instantiate(source, new Vector3(i, 0, 0), Quaternion.Identity);
            c.Play();
            return c;
        }).ToList();
        engine.RunFrames(3);
        // ToList reads the pools now, before the copies are destroyed; a lazy query would read the
        // field only at the end.
        var pools = before.Select(ParticlesField.GetValue).ToList();
        foreach (var c in before)
        {
            if (recycle)
            {
                engine.Destroy(c.GameObject);
            }
            else
            {
                // A stopped copy still exists and keeps its pool, so the watched copy cannot take
                // it.
                c.Stop();
            }
        }

        // One frame lets the destroyed copies be removed and their pools come free before the next
        // copy asks for one.
        engine.RunFrames(1);
        var copy = engine.Instantiate(source, new Vector3(0, 1, 2), Quaternion.Identity);
        var start = Start(copy);
        copy.Play();
        var frames = new List<string>();
        for (var f = 0; f < 150; f++)
        {
            // Taken before the frame runs, so entry 0 is the state straight after Play and entry
            // 149 the state 149 frames later.
            frames.Add(Snapshot(copy));
            engine.RunFrames(1);
        }

        // Any of the three earlier pools counts as reuse, since which of them is handed out does
        // not matter here.
        return (pools.Any(p => ReferenceEquals(p, ParticlesField.GetValue(copy))), start, frames);
    }

    // What a new copy starts as: its authored fields, its object's tree and flags, its state.
    private static string Start(ParticleEffect copy)
    {
        // Goes through the fields by reflection, so a field added to ParticleEffect joins the
        // comparison by itself. The pool, the slots and the random sources are left out, as they
        // may differ between copies that play alike. Private fields of base classes are not
        // returned by GetFields.
        var fields = string.Join(", ", typeof(ParticleEffect).GetFields(BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public)
            .Where(f => f.Name != "particles" && f.Name != "slot" && f.FieldType != typeof(RandomSource) && f.Name != "burstRandom")
            .Where(f => !f.Name.EndsWith("Slot", StringComparison.Ordinal)) // where the engine's lists hold it, not its state
            .Select(f => $"{f.Name}={f.GetValue(copy)}"));
        var obj = copy.GameObject;
        return $"{fields}; active {obj.ActiveSelf}/{obj.ActiveInHierarchy}, enabled {copy.Enabled}, children {obj.Transform.ChildCount}, " +
               $"components {string.Join("+", obj.Components.Select(c => c.GetType().Name))}, playing {copy.IsPlaying}, particles {copy.ParticleCount}";
    }

    /// <summary>
    /// Keeps the particles in pool order, so a recycled pool must match in order as well as in
    /// values.
    /// </summary>
    private static string Snapshot(ParticleEffect effect) =>
        $"{effect.IsPlaying}/{effect.IsEmitting} {effect.ParticleCount}: " + string.Join(" ", effect.Particles.ToArray().Select(Describe));

    /// <summary>
    /// The R format writes a float so that it reads back as the same value, so even a difference in
    /// the last bit shows in the text.
    /// </summary>
    private static string Describe(Particle p) =>
        $"({p.Position.X:R},{p.Position.Y:R},{p.Position.Z:R} v{p.Velocity.X:R},{p.Velocity.Y:R},{p.Velocity.Z:R} s{p.Size:R} {p.Color} a{p.Age:R}/{p.Lifetime:R})";

    private static IEnumerable<string> ShippedEffectFiles()
    {
        var prefabs = Path.Combine(RepositoryRoot(), "content", "prefabs");
        // Ordinal order keeps the test cases in the same sequence whatever the file system or
        // culture.
        foreach (var file in Directory.EnumerateFiles(prefabs, "*.json", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            // Only files lying directly in a folder named effects count; a folder nested below it
            // is passed over.
            if (Path.GetFileName(Path.GetDirectoryName(file)) == "effects" && IsEngineEffect(file))
            {
                yield return file;
            }
        }
    }

    // Effects the engine's own registry reads: a particle effect and nothing of the game's, no children, no references.
    private static bool IsEngineEffect(string file)
    {
        var text = File.ReadAllText(file);
        // Works on the raw text without parsing it. The pattern matches both "type" and "$type",
        // and exactly one match means a single typed part: a file with a particle effect and a
        // second part has two and is left out.
        return text.Contains("\"ParticleEffect\"", StringComparison.Ordinal) && !text.Contains("\"children\"", StringComparison.Ordinal)
            && !text.Contains("\"@", StringComparison.Ordinal) && System.Text.RegularExpressions.Regex.Matches(text, "\"\\$?type\"").Count == 1;
    }

    private static string RepositoryRoot()
    {
        // Climbs from the test binaries towards the drive root, so the tests find the content
        // whatever the build output folder is.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Skyrail.sln")))
            {
                return dir.FullName;
            }
        }

        throw new InvalidOperationException("no Skyrail.sln above the test binaries");
    }
}
