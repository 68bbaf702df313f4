using Skyrail.Desktop.Running;
using Skyrail.Platform.Content;

namespace Skyrail.Desktop;

/// <summary>
/// The program: reads the command line, makes the run's plan (every check made before anything is written) and
/// hands it to what runs it: the content check, the balance sweep or its merge, or the game headless or in a window.
/// </summary>
public static class GameProgram
{
    public const int ExitDone = 0;
    public const int ExitFault = 1;
    public const int ExitBadInput = 2;

    /// <summary>The scene <c>--showcase</c> shows.</summary>
    public const string ShowcaseScene = RunPlan.ShowcaseScene;

    public static int Run(IReadOnlyList<string> args, TextWriter stdout, TextWriter stderr)
    {
        var (options, error) = CommandLine.Parse(args);
        if (options is null)
        {
            // The reason, and where the options are listed; the list itself would bury the reason.
            stderr.WriteLine($"skyrail: {error}");
            stderr.WriteLine("skyrail: see --help");
            return ExitBadInput;
        }

        if (options.Help)
        {
            stdout.WriteLine(CommandLine.Usage);
            return ExitDone;
        }

        var (plan, exit) = RunPlan.Make(options, stderr);
        if (plan is null)
        {
            return exit;
        }

        return plan.Mode switch
        {
            RunMode.Validate => ContentValidation.Run(plan.ContentDir, plan.Registry, stdout, plan.Rules),
            RunMode.Merge => BalanceReport.Merge(plan.Options.Merge!, plan.DataDir!, plan.ContentDir, stdout, stderr),
            RunMode.Balance => BalanceReport.Run(plan.Library!, plan.Options, plan.ContentDir, plan.DataDir!, stdout, stderr),
            RunMode.Headless => HeadlessRunner.Run(plan, stderr),
            RunMode.Edit => Editor.EditorRunner.Run(plan, stderr),
            _ => WindowRunner.Run(plan, stderr),
        };
    }
}
