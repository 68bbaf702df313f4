/*
 * Takes changed content into the running game, or refuses it and keeps the old. Validation,
 * loading, the running level's check and attaching come in that order, and the first to fail sends
 * its lines to the log and the on-screen panel. Only when all pass does the content field change
 * and the level restart, which later BetweenFrames calls carry on.
 */
using Skyrail.Game.Flow;
using Skyrail.Platform.Content;
using Skyrail.Platform.Scene;

namespace Skyrail.Desktop.Watch;

internal sealed partial class ContentWatch
{
    private const string Heading = "content not reloaded; the game goes on with what it had:";

    /// <summary>Checks the content and uses it when it is good; answers whether it was used.</summary>
    public bool Reload()
    {
        var problems = ContentLibrary.Validate(root, registry, rules);
        ContentLibrary? library = null;
        if (problems.Count == 0)
        {
            try
            {
                library = ContentLibrary.Load(root, registry);
            }
            catch (ContentException e)
            {
                // Changed again between the check and the load: the next notice checks it again.
                problems = e.Problems;
            }
        }

        if (library is not null)
        {
            problems = level.Check(content, library);
        }

        // A failed load leaves library null, so it is refused even if its exception lists no
        // problems.
        if (problems.Count > 0 || library is null)
        {
            Refuse(problems);
            return false;
        }

        EngineContent fresh;
        try
        {
            fresh = library.Attach(content.Engine);
        }
        catch (InvalidOperationException)
        {
            Refuse(["project.json: its layers or tags changed; those take a restart of the game"]);
            return false;
        }

        // Assigned only after attaching succeeds, so a refusal leaves the old content for the next
        // level check.
        content = fresh;
        Reloads++;
        Problems = Array.Empty<string>();
        panel?.Show(Heading, Problems);
        log.WriteLine($"skyrail: --watch: {level.Restart(fresh)}");
        return true;
    }

    private void Refuse(IReadOnlyList<string> problems)
    {
        Refusals++;
        Problems = problems;
        log.WriteLine($"skyrail: --watch: {Heading}");
        foreach (var problem in problems)
        {
            log.WriteLine(problem);
        }

        // Built at the first refusal and reused by later ones unless absent by then.
        if (panel.IsAbsent())
        {
            panel = ProblemPanel.Build(content.Engine);
        }

        panel!.Show(Heading, problems);
    }
}
