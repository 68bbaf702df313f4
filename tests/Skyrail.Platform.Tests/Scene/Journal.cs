using System.Collections;
using Skyrail.Platform.Scene;

namespace Skyrail.Platform.Tests.Scene;

/// <summary>A shared list of notes. An asset, so copies of a template write to the same journal.</summary>
public sealed class Journal : DataAsset, IEnumerable<string>
{
    private readonly List<string> lines = new();

    public int Count => lines.Count;

    public void Add(string line) => lines.Add(line);

    public void Clear() => lines.Clear();

    public IEnumerator<string> GetEnumerator() => lines.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
