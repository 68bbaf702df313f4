using System.Numerics;
using Skyrail.Bench.Collapse;
using Skyrail.Bench.Physics;
using Skyrail.Platform.Content;
using Skyrail.Platform.Destruction;

namespace Skyrail.Bench.Budget;

/// <summary>
/// The stress level: the collapse level (20 shipped units woken, 93 shipped buildings of 3,000 pieces brought down at
/// once) with a yard of shipped props along its edge (crates, fences, lamp posts, rocks, trees) shattered in the same
/// frame. Run headless from the hit for a fixed number of frames.
/// </summary>
internal static class StressLevel
{
    private static readonly string[] PropKinds =
        ["prefabs/props/Crate", "prefabs/props/Fence", "prefabs/props/LampPost", "prefabs/props/Rock", "prefabs/props/Tree"];

    public const int PropsPerKind = 8;

    /// <param name="scale">How many times the level's buildings, units and props (1: the stress level itself).</param>
    public static FrameBudget Run(ContentLibrary library, int frames, out int props, out int chunks, int scale = 1)
    {
        using var level = new CollapseLevel(library, seed: 1, scale);
        var engine = level.Engine;
        engine.Physics.TimeContactHandlers = true;
        var content = library.Attach(engine);
        var yard = new List<Destructible>();
        engine.Build(() =>
        {
            var row = PropKinds.Length * PropsPerKind;
            for (var i = 0; i < row * scale; i++)
            {
                // A row just outside the city's first street, clear of its buildings (more rows further out).
                var at = new Vector3(i % row * 4f, 0, -12f - i / row * 6f);
                yard.Add(engine.Instantiate(content.GetTemplate<Destructible>(PropKinds[i % PropKinds.Length]), at, Quaternion.Identity));
            }
        });

        engine.Step();
        level.WakeUnits();
        engine.RunFrames(9);
        var pushes = CityLayout.Pushes(seed: 5);
        var budget = new FrameBudget(frames);
        budget.Step(engine, () =>
        {
            level.BringDown(pushes);
            foreach (var prop in yard)
            {
                prop.ApplyDamage(1e6f, prop.Transform.Position + new Vector3(0, 0.5f, -0.6f), 1f);
            }
        });
        props = yard.Count;
        chunks = yard.Sum(p => p.ChunkCount);
        for (var f = 1; f < frames; f++)
        {
            budget.Step(engine);
        }

        return budget;
    }
}
