using Skyrail.Platform.Loop;

namespace Skyrail.Testing;

/// <summary>Frames that last the given durations in turn, then the fixed 1/60 s.</summary>
public sealed class ScriptedClock : IFrameClock
{
    private readonly Queue<double> durations;

    public ScriptedClock(params double[] durations)
        : this(new Queue<double>(durations))
    {
    }

    /// <summary>Frames taken from <paramref name="durations"/>, which the caller may still add to.</summary>
    public ScriptedClock(Queue<double> durations) => this.durations = durations;

    public double NextFrameDuration() => durations.Count > 0 ? durations.Dequeue() : FixedFrameClock.DefaultFrameDuration;
}
