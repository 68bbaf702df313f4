/*
 * Backs three service interfaces with one object: warnings append to a list that can be read back,
 * integer settings sit in a dictionary that lasts as long as the instance, and analytics calls do
 * nothing.
 */
using Skyrail.Platform.Analytics;
using Skyrail.Platform.Diagnostics;
using Skyrail.Platform.Storage;

namespace Skyrail.Platform.Loop;

/// <summary>Stand-ins for services an engine was built without: warnings are kept, settings live in memory.</summary>
internal sealed class NullServices : ILog, ISettingsStore, IAnalytics
{
    private readonly Dictionary<string, int> values = new(StringComparer.Ordinal);

    public List<string> Warnings { get; } = new();

    public void Warning(string message) => Warnings.Add(message);

    public bool HasKey(string key) => values.ContainsKey(key);

    /// <summary>
    /// A missing key yields defaultValue without storing it, so HasKey still returns false
    /// afterwards.
    /// </summary>
    public int GetInt(string key, int defaultValue = 0) => values.TryGetValue(key, out var v) ? v : defaultValue;

    public void SetInt(string key, int value) => values[key] = value;

    public void DeleteAll() => values.Clear();

    public void Record(string eventName, IReadOnlyList<KeyValuePair<string, object>> parameters)
    {
    }

    public void Send()
    {
    }
}
