namespace Skyrail.Platform.Storage;

/// <summary>
/// A settings store whose listed keys live in memory for the run, neither read from nor written to the store below;
/// every other key is the store's own, read and written as usual.
/// </summary>
public sealed class SessionKeysStore : ISettingsStore
{
    private readonly ISettingsStore inner;
    private readonly HashSet<string> sessionKeys;
    private readonly MemorySettingsStore session = new();

    public SessionKeysStore(ISettingsStore inner, IEnumerable<string> sessionKeys)
    {
        ArgumentNullException.ThrowIfNull(inner);
        ArgumentNullException.ThrowIfNull(sessionKeys);
        this.inner = inner;
        this.sessionKeys = new HashSet<string>(sessionKeys, StringComparer.Ordinal);
    }

    /// <summary>
    /// The keys the store below holds on the disk, in their order, without the session's: what a run over this store
    /// starts from.
    /// </summary>
    public IReadOnlyList<KeyValuePair<string, int>> SavedEntries =>
        inner is FileSettingsStore file ? file.Entries.Where(e => !sessionKeys.Contains(e.Key)).ToList() : [];

    public bool HasKey(string key) => Pick(key).HasKey(key);

    public int GetInt(string key, int defaultValue = 0) => Pick(key).GetInt(key, defaultValue);

    public void SetInt(string key, int value) => Pick(key).SetInt(key, value);

    public void DeleteAll()
    {
        session.DeleteAll();
        inner.DeleteAll();
    }

    public void Save() => inner.Save();

    private ISettingsStore Pick(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return sessionKeys.Contains(key) ? session : inner;
    }
}
