namespace Skyrail.Platform.Storage;

/// <summary>Persistent integer settings by string key.</summary>
public interface ISettingsStore
{
    bool HasKey(string key);

    /// <summary>The stored value, or <paramref name="defaultValue"/> when the key is missing.</summary>
    int GetInt(string key, int defaultValue = 0);

    /// <summary>
    /// Stores the value. A store on the disk that cannot write keeps it anyway, throws an <see cref="IOException"/>
    /// and writes it with the next change or <see cref="Save"/>.
    /// </summary>
    void SetInt(string key, int value);

    /// <summary>Stores every value; a store on the disk writes them in one go, so a failure keeps them all for the next write.</summary>
    void SetInts(IReadOnlyList<KeyValuePair<string, int>> entries)
    {
        ArgumentNullException.ThrowIfNull(entries);
        foreach (var (key, value) in entries)
        {
            SetInt(key, value);
        }
    }

    void DeleteAll();

    /// <summary>Writes what a failed write left unsaved, if anything; throws an <see cref="IOException"/> when it fails again.</summary>
    void Save()
    {
    }
}
