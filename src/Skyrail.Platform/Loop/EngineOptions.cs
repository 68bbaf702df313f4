using Skyrail.Platform.Analytics;
using Skyrail.Platform.Diagnostics;
using Skyrail.Platform.Input;
using Skyrail.Platform.Storage;

namespace Skyrail.Platform.Loop;

/// <summary>What an engine is built from. Everything has a headless default suitable for tests.</summary>
public sealed class EngineOptions
{
    /// <summary>Frame durations; a fixed 1/60 s by default.</summary>
    public IFrameClock Clock { get; init; } = new FixedFrameClock();

    /// <summary>Seed of the engine's random numbers.</summary>
    public int Seed { get; init; }

    public ILog? Log { get; init; }

    public ISettingsStore? Settings { get; init; }

    /// <summary>The best results per level; kept in memory when none is given.</summary>
    public ISettingsStore? Records { get; init; }

    public IAnalytics? Analytics { get; init; }

    /// <summary>Pointer and key input; a scripted source with a 1280×720 screen by default.</summary>
    public IInputSource? Input { get; init; }

    /// <summary>Physics layer names by index (up to 32); unnamed layers are empty strings.</summary>
    public IReadOnlyList<string> LayerNames { get; init; } = Array.Empty<string>();

    /// <summary>Tags that objects may carry, as named by the project.</summary>
    public IReadOnlyList<string> Tags { get; init; } = Array.Empty<string>();

    /// <summary>
    /// Longest frame the loop accepts; a longer one (a stall, a breakpoint) counts as this long. The physics bound on
    /// steps per frame (<see cref="Physics.PhysicsWorld.MaxStepsPerFrame"/>) caps it further.
    /// </summary>
    public double MaxFrameDuration { get; init; } = 0.1;

    /// <summary>
    /// Motion-gated updates (<see cref="Physics.IMotionUpdate"/>) run only in the frames their body hands them over, as
    /// by default; off, they run every frame like any update (to compare the two, or to look for a missed hand-over).
    /// </summary>
    public bool MotionGatedUpdates { get; init; } = true;

    /// <summary>
    /// Removed template copies go back to their templates' pools and are handed out again, as by default; off, every
    /// copy is made new (to compare the two).
    /// </summary>
    public bool PoolCopies { get; init; } = true;
}
