using System.Diagnostics;
using Skyrail.Bench.Physics;
using Skyrail.Desktop;
using Skyrail.Game.Autoplay;
using Skyrail.Game.Flow;
using Skyrail.Platform.Analytics;
using Skyrail.Platform.Content;
using Skyrail.Platform.Diagnostics;
using Skyrail.Platform.Input;
using Skyrail.Platform.Loop;
using Skyrail.Platform.Physics;
using Skyrail.Platform.Storage;

namespace Skyrail.Bench.Budget;

/// <summary>Frame times of one frame loop: the whole frame, Jitter2's step inside it, the rest, and bytes allocated.</summary>
internal sealed class FrameBudget(int frames)
{
    public FrameTimes Whole { get; } = new(frames);

    public FrameTimes Jitter { get; } = new(frames);

    public FrameTimes Outside { get; } = new(frames);

    /// <summary>The game's contact handlers, called from inside the step on the main thread (part of <see cref="Outside"/>).</summary>
    public FrameTimes Handlers { get; } = new(frames);

    public long Bytes { get; private set; }

    public int Frames { get; private set; }

    public double BytesPerFrame => Frames == 0 ? 0 : Bytes / (double)Frames;

    /// <summary>Runs one frame of <paramref name="engine"/> (after <paramref name="before"/>, inside the timed span) and records it.</summary>
    public void Step(Engine engine, Action? before = null)
    {
        var physics = engine.Physics;
        var stepTicks = physics.StepTicks;
        var handlerTicks = physics.ContactHandlerTicks;
        var allocated = GC.GetTotalAllocatedBytes(precise: true);
        var start = Stopwatch.GetTimestamp();
        before?.Invoke();
        engine.Step();
        var ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        var bytes = GC.GetTotalAllocatedBytes(precise: true) - allocated;
        var jitter = JitterMs(physics, stepTicks, handlerTicks);
        Whole.Add(ms);
        Whole.AddBytes(bytes);
        Jitter.Add(jitter);
        Outside.Add(ms - jitter);
        Handlers.Add((physics.ContactHandlerTicks - handlerTicks) * 1000.0 / Stopwatch.Frequency);
        Bytes += bytes;
        Frames++;
    }

    // Jitter2's step is what the frame spends inside it less the layer's own contact handlers, which it calls on the main thread.
    private static double JitterMs(PhysicsWorld physics, long stepTicks, long handlerTicks) =>
        (physics.StepTicks - stepTicks - (physics.ContactHandlerTicks - handlerTicks)) * 1000.0 / Stopwatch.Frequency;
}

/// <summary>
/// One shipped level played headless as the game plays it with <c>--level NAME --autoplay</c>: the boot scene, the
/// automatic player tapping start, fighting, and pressing next or retry (the same layout again), fixed 1/60 s frames.
/// </summary>
internal static class LevelRun
{
    public static FrameBudget Play(ContentLibrary library, string name, int warmupFrames, int frames, int seed, out int finishes)
    {
        var input = new ScriptedInput();
        var engine = new Engine(new EngineOptions
        {
            Seed = seed,
            Input = input,
            Log = new MemoryLog(),
            Settings = new MemorySettingsStore(),
            Analytics = new NullAnalytics(),
            LayerNames = library.Project.Layers,
            Tags = library.Project.Tags,
        });
        try
        {
            engine.Physics.TimeContactHandlers = true;
            var content = library.Attach(engine);
            SingleLevel.Apply(content, name);
            var player = AutoPlayer.Create(engine, autoplay: true, levelLimit: null, input);
            engine.Scenes.LoadScene(library.Project.FirstScene);
            engine.RunFrames(warmupFrames);
            var budget = new FrameBudget(frames);
            for (var f = 0; f < frames; f++)
            {
                budget.Step(engine);
            }

            finishes = player.Finishes;
            return budget;
        }
        finally
        {
            GameSingletons.Release(engine);
            engine.Physics.Dispose();
        }
    }
}
