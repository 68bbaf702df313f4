namespace Skyrail.Platform.Content;

/// <summary>What <c>--validate</c> does: check everything, print one line per problem, and say how to exit.</summary>
public static class ContentValidation
{
    public const int Clean = 0;

    public const int Problems = 2;

    /// <summary>Writes every problem of the content to <paramref name="output"/>; <see cref="Clean"/> when there is none, else <see cref="Problems"/>.</summary>
    public static int Run(string contentRoot, ComponentRegistry registry, TextWriter output, IEnumerable<IContentRule>? rules = null)
    {
        ArgumentNullException.ThrowIfNull(output);
        var problems = ContentLibrary.Validate(contentRoot, registry, rules);
        foreach (var line in problems)
        {
            output.WriteLine(line);
        }

        return problems.Count == 0 ? Clean : Problems;
    }
}
