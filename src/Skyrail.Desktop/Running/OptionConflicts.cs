using Skyrail.Desktop.Window;
using Skyrail.Platform.Replay;

namespace Skyrail.Desktop.Running;

/// <summary>
/// Every way the options cannot go together, each one line naming them. <see cref="Problem"/> holds whatever the
/// run does and is asked when the command line is read; <see cref="PlayProblem"/> only concerns a run that plays,
/// merges or balances (not <c>--help</c> nor <c>--validate</c>), and is asked by the run plan once the content folder
/// is known, before anything is loaded or written.
/// </summary>
public static class OptionConflicts
{
    /// <summary>Why the options cannot go together whatever the run does, in one line; null when they can.</summary>
    public static string? Problem(CommandLineOptions o)
    {
        ArgumentNullException.ThrowIfNull(o);
        if (o.AnalyticsUrl is not null && o.NoAnalytics)
        {
            return "--analytics-url and --no-analytics cannot be used together";
        }

        if (o.Level is not null && o.ResetProgress)
        {
            return "--level leaves the saved progress alone; it cannot be used with --reset-progress";
        }

        if (o.Showcase && (o.Level is not null || o.Autoplay || o.Levels is not null || o.ResetProgress))
        {
            return "--showcase plays no level; it cannot be used with --level, --autoplay, --levels or --reset-progress";
        }

        if (o.Edit is not null && (o.Headless || o.Balance is not null || o.Merge is not null || o.Replay is not null || o.Record is not null || o.Autoplay
            || o.Level is not null || o.Watch || o.Showcase || o.Levels is not null || o.ResetProgress || o.Validate))
        {
            return "--edit opens the level editor in the window; leave out --headless, --balance, --merge, --replay, --record, --autoplay, --level, --watch, --showcase, --levels, --reset-progress and --validate";
        }

        return ReplayProblem(o) ?? BalanceProblem(o);
    }

    /// <summary>
    /// Why these options cannot be played as given, in one line: the conflicts of a run that plays, then the files
    /// it would write that cannot be (a recording, a screenshot). Checked before anything is loaded or written.
    /// </summary>
    public static string? PlayProblem(CommandLineOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        if ((options.Balance is not null || options.Merge is not null) && ((options.Level is not null && options.Balance is null) || options.Screenshot is not null || options.Autoplay || options.Frames is not null || options.Levels is not null
            || options.Record is not null || options.Replay is not null || options.Watch))
        {
            var what = options.Balance is null ? "--merge only joins balance files; leave out --level," : "--balance plays headless on its own; leave out";
            return $"{what} --screenshot, --autoplay, --frames, --levels, --record, --replay and --watch";
        }

        if (options.Headless && options.Screenshot is not null)
        {
            return "--screenshot needs the window; leave out --headless";
        }

        if (options.Headless && !options.Autoplay && options.Frames is null && options.Replay is null)
        {
            // Headless, nothing taps: a level never starts, so no finish and no frame count would ever stop the run.
            return "--headless without --autoplay or --frames would never end (nothing plays); add --frames N or --autoplay";
        }

        if (options.Record is { } record && InputRecorder.TargetProblem(record) is { } recordProblem)
        {
            return recordProblem;
        }

        return options.Screenshot is { } shot ? ScreenshotFiles.PrepareFolder(shot) : null;
    }

    private static string? ReplayProblem(CommandLineOptions o)
    {
        if (o.Record is not null && o.Replay is not null)
        {
            return "--record and --replay cannot be used together";
        }

        if (o.Watch && (o.Record is not null || o.Replay is not null))
        {
            return "--watch reloads content mid-run, which a recording cannot repeat; leave out --record or --replay";
        }

        if (o.Showcase && (o.Record is not null || o.Replay is not null))
        {
            return "--showcase plays no level to record; leave out --record or --replay";
        }

        if (o.Replay is not null)
        {
            var mixed = new[] { (o.AnalyticsUrl is not null, "--analytics-url"), (o.Autoplay, "--autoplay"), (o.SeedGiven, "--seed"), (o.Level is not null, "--level"), (o.ResetProgress, "--reset-progress") }
                .Where(x => x.Item1).Select(x => x.Item2).ToList();
            if (mixed.Count > 0)
            {
                return $"--replay plays the recorded input, seed, level and progress, and sends nothing; leave out {string.Join(", ", mixed)}";
            }
        }

        return null;
    }

    /// <summary>Why the balance options cannot go together as given, in one line; null when they can.</summary>
    private static string? BalanceProblem(CommandLineOptions o)
    {
        if (o.Merge is not null)
        {
            if (o.Balance is not null || o.Jobs is not null || o.Shard is not null || o.BalanceLevel is not null || o.Bot is not null)
            {
                return "--merge joins balance files already written; leave out --balance, --bot, --jobs, --shard and --balance-level";
            }

            return o.DataDir is null ? "--merge writes the joined balance.csv into the folder --data-dir names; add --data-dir DIR" : null;
        }

        if (o.Balance is null)
        {
            if (o.Jobs is not null || o.Shard is not null || o.BalanceLevel is not null || o.EnemyDamage is not null)
            {
                return "--jobs, --shard, --balance-level and --enemy-damage choose how --balance plays; add --balance N";
            }

            return o.Bot is not null && !o.Autoplay ? "--bot picks the automatic player; add --autoplay or --balance N" : null;
        }

        if (o.Level is not null && o.BalanceLevel is not null)
        {
            return "--balance plays one layout with --level NAME or one level of the list with --balance-level I; give one of them";
        }

        if (o.Shard is { } shard && shard.Parts > o.Balance)
        {
            return $"--shard {shard.Part}/{shard.Parts} needs at least {shard.Parts} plays to share out; --balance {o.Balance} has fewer";
        }

        return null;
    }
}
