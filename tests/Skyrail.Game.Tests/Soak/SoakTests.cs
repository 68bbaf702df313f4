using System.Globalization;
using Skyrail.Game.Flow;
using Skyrail.Game.Tests.Support;
using Skyrail.Platform.Loop;
using Skyrail.Platform.Scene;
using Xunit.Abstractions;

namespace Skyrail.Game.Tests.Soak;

/// <summary>
/// Many levels with combat in one engine, played by the automatic player: after each scene load the managed heap,
/// the objects and components of the scenes and the bodies and shapes of the physics world are sampled, and none of
/// them may grow from level to level. SKYRAIL_SOAK_LEVELS=100 runs the long soak.
/// </summary>
[Collection(GameStatics.Name)]
public sealed class SoakTests
{
    // Heap growth allowed for a level over the run once it has been loaded twice (caches and pools warm): well
    // under what one level's scene holds (about a megabyte), well over the spread between loads (about 0.3 MB).
    private const long HeapSlack = 640 * 1024;

    private readonly ITestOutputHelper output;

    public SoakTests(ITestOutputHelper output) => this.output = output;

    private sealed record Sample(int Load, string Level, long Heap, int Objects, int Components, int Bodies, int Shapes);

    [Fact]
    public void Level_after_level_the_heap_the_objects_and_the_physics_bodies_stay_flat()
    {
        var levels = int.TryParse(Environment.GetEnvironmentVariable("SKYRAIL_SOAK_LEVELS"), NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0 ? n : 12;
        using var game = ShippedGame.Start(seed: 1, currentLevel: 1, levels: levels);
        var engine = game.Engine;
        var loaded = false;
        engine.Scenes.SceneLoaded += (_, _) => loaded = true;
        var samples = new List<Sample>();
        var frames = 0L;
        var limit = levels * 600L * 60;
        while (!game.Player.Done)
        {
            engine.Step();
            if (++frames > limit)
            {
                throw new TimeoutException($"{game.Player.Finishes} of {levels} levels finished in {frames} frames");
            }

            if (loaded)
            {
                loaded = false;
                // What the test itself records would read as growth.
                game.Analytics.Events.Clear();
                game.Journal.Clear();
                samples.Add(Take(engine, samples.Count + 1));
            }
        }

        output.WriteLine($"{levels} levels, {game.Player.Wins} won, {game.Player.Losses} lost, {frames} frames, {samples.Count} loads");
        output.WriteLine("load | level | heap KB | objects | components | bodies | shapes");
        foreach (var s in samples)
        {
            output.WriteLine($"{s.Load} | {s.Level} | {s.Heap / 1024} | {s.Objects} | {s.Components} | {s.Bodies} | {s.Shapes}");
        }

        Assert.True(samples.Count > levels, $"{samples.Count} scene loads for {levels} finishes");

        // Every load of the same level builds the same scene: the same objects, components, bodies and shapes.
        foreach (var group in samples.GroupBy(s => s.Level))
        {
            var first = group.First();
            foreach (var s in group)
            {
                Assert.True(
                    (s.Objects, s.Components, s.Bodies, s.Shapes) == (first.Objects, first.Components, first.Bodies, first.Shapes),
                    $"load {s.Load} of {s.Level}: {s} after {first} at load {first.Load}");
            }
        }

        // The heap after a load of a level may not climb above its second load: a scene, a craft or its pools kept
        // alive by something would add about a megabyte a level.
        foreach (var group in samples.GroupBy(s => s.Level).Where(g => g.Count() > 2))
        {
            var warm = group.ElementAt(1);
            var highest = group.Skip(2).MaxBy(s => s.Heap)!;
            Assert.True(
                highest.Heap <= warm.Heap + HeapSlack,
                $"{group.Key}: heap at load {highest.Load} is {highest.Heap / 1024} KB, at load {warm.Load} it was {warm.Heap / 1024} KB");
        }
    }

    private static Sample Take(Engine engine, int load)
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        var heap = GC.GetTotalMemory(forceFullCollection: true);
        var objects = 0;
        var components = 0;
        void Count(GameObject obj)
        {
            objects++;
            components += obj.Components.Count;
            for (var i = 0; i < obj.Transform.ChildCount; i++)
            {
                Count(obj.Transform.GetChild(i).GameObject);
            }
        }

        foreach (var scene in engine.Scenes.LoadedScenes.Append(engine.Scenes.Persistent))
        {
            foreach (var root in scene.RootObjects)
            {
                Count(root);
            }
        }

        var level = LevelManager.Instance is { } manager && manager.IsPresent() ? manager.Level?.Name ?? "(none)" : "(no level)";
        return new Sample(load, level, heap, objects, components, engine.Physics.BodyCount, engine.Physics.ShapeCount);
    }
}
