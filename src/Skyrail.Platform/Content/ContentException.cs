namespace Skyrail.Platform.Content;

/// <summary>
/// Content that cannot be used. Each problem is one line naming the file (relative to the content root) and,
/// where there is one, the JSON path: <c>prefabs/Player.json: $.components[1].speed: expected a number, found "fast"</c>.
/// </summary>
public sealed class ContentException : Exception
{
    public ContentException(IReadOnlyList<string> problems)
        : base(string.Join(Environment.NewLine, problems))
    {
        if (problems.Count == 0)
        {
            throw new ArgumentException("a content exception needs at least one problem", nameof(problems));
        }

        Problems = problems;
    }

    public ContentException(string problem)
        : this(new[] { problem })
    {
    }

    public IReadOnlyList<string> Problems { get; }
}
