namespace Skyrail.Bench.Physics;

/// <summary>Per-frame durations in milliseconds, summarised as median and 99th percentile.</summary>
internal sealed class FrameTimes(int capacity)
{
    private readonly List<double> samples = new(capacity);
    private readonly List<long> allocations = new(capacity);

    public void Add(double milliseconds) => samples.Add(milliseconds);

    /// <summary>Bytes allocated in one counted frame.</summary>
    public void AddBytes(long bytes) => allocations.Add(bytes);

    /// <summary>How the counted bytes are spread: frames that allocated at all, and the three largest frames.</summary>
    public string AllocationSpread() =>
        $"{allocations.Count(b => b > 0)} of {allocations.Count} frames allocate; largest {string.Join(", ", allocations.OrderDescending().Take(3).Select(b => $"{b:N0}"))} B";

    /// <summary>Bytes per counted frame after the first one (the frame of a hit, where a case starts with one).</summary>
    public double BytesPerFrameAfterFirst => allocations.Count < 2 ? 0 : allocations.Skip(1).Sum() / (double)(allocations.Count - 1);

    public double Median => Percentile(0.5);

    public double P99 => Percentile(0.99);

    public double Max => samples.Count == 0 ? 0 : samples.Max();

    /// <summary>The first frame recorded (the frame of a hit, where a case starts with one).</summary>
    public double First => samples.Count == 0 ? 0 : samples[0];

    /// <summary>The <paramref name="count"/> slowest frames as "index: ms" pairs.</summary>
    public string Slowest(int count) => string.Join(", ", samples
        .Select((ms, index) => (ms, index)).OrderByDescending(x => x.ms).Take(count).Select(x => $"{x.index}: {x.ms:0.0}"));

    private double Percentile(double q)
    {
        var sorted = samples.Order().ToArray();
        return sorted.Length == 0 ? 0 : sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(q * sorted.Length) - 1)];
    }
}
