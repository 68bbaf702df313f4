namespace Skyrail.Platform.Diagnostics;

/// <summary>Keeps warnings in memory, in the order they came, so tests can look at them.</summary>
public sealed class MemoryLog : ILog
{
    private readonly List<string> warnings = new();

    /// <summary>A snapshot: safe to read while background work is still warning.</summary>
    public IReadOnlyList<string> Warnings
    {
        get
        {
            lock (warnings)
            {
                return warnings.ToArray();
            }
        }
    }

    public void Warning(string message)
    {
        lock (warnings)
        {
            warnings.Add(message);
        }
    }
}
