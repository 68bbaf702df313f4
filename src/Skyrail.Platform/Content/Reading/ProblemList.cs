namespace Skyrail.Platform.Content;

/// <summary>Problems found while reading content, one line each, grouped by file in the end.</summary>
internal sealed class ProblemList
{
    private readonly List<(string File, string Line)> problems = new();

    public int Count => problems.Count;

    public void Add(string file, string? jsonPath, string message) =>
        problems.Add((file, jsonPath is null ? $"{file}: {message}" : $"{file}: {jsonPath}: {message}"));

    /// <summary>By file (ordinal), and within a file in the order found.</summary>
    public IReadOnlyList<string> Lines() =>
        problems.Select((p, i) => (p, i)).OrderBy(x => x.p.File, StringComparer.Ordinal).ThenBy(x => x.i).Select(x => x.p.Line).ToArray();
}
