namespace Skyrail.Game;

/// <summary>The problem lines the content rules collect.</summary>
internal static class ContentProblems
{
    // A problem already listed (a template met again inside another) is not listed twice.
    public static void AddNew(List<string> found, List<string> problems)
    {
        foreach (var problem in found)
        {
            if (!problems.Contains(problem))
            {
                problems.Add(problem);
            }
        }
    }
}
