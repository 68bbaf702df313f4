using Skyrail.Platform.Storage;

namespace Skyrail.Game.Tests.Support;

/// <summary>An in-memory store that lists every call made to it.</summary>
public sealed class RecordingSettings : ISettingsStore
{
    private readonly MemorySettingsStore inner = new();

    public List<string> Calls { get; } = new();

    /// <summary>Makes every write and delete throw with a file store's message, keeping the old values: a store that holds nothing new.</summary>
    public bool FailWrites { get; set; }

    public IEnumerable<string> Writes => Calls.Where(c => c.StartsWith("set ", StringComparison.Ordinal));

    public bool HasKey(string key)
    {
        Calls.Add("has " + key);
        return inner.HasKey(key);
    }

    public int GetInt(string key, int defaultValue = 0)
    {
        Calls.Add("get " + key);
        return inner.GetInt(key, defaultValue);
    }

    public void SetInt(string key, int value)
    {
        Calls.Add($"set {key} {value}");
        ThrowIfFailing();
        inner.SetInt(key, value);
    }

    public void DeleteAll()
    {
        Calls.Add("delete all");
        ThrowIfFailing();
        inner.DeleteAll();
    }

    private void ThrowIfFailing()
    {
        if (FailWrites)
        {
            throw new IOException("could not write the settings file 'settings.json': No space left on device");
        }
    }

    /// <summary>Stores a value without it showing among the calls, as a previous run would have.</summary>
    public void Seed(string key, int value) => inner.SetInt(key, value);

    public int? Peek(string key) => inner.HasKey(key) ? inner.GetInt(key) : null;
}
