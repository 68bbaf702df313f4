using System.Globalization;

namespace Skyrail.Desktop;

/// <summary>The options of a balance sweep and its parts: their values read, and the ways they cannot go together.</summary>
public static class BalanceOptions
{
    /// <summary>The most processes <c>--jobs</c> starts at once.</summary>
    public const int MaxJobs = 256;

    /// <summary>"2/5": the second of five parts. Throws a <see cref="FormatException"/> naming the option otherwise.</summary>
    public static (int Part, int Parts) Shard(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var slash = text.IndexOf('/', StringComparison.Ordinal);
        if (slash > 0
            && int.TryParse(text.AsSpan(0, slash), NumberStyles.None, CultureInfo.InvariantCulture, out var part)
            && int.TryParse(text.AsSpan(slash + 1), NumberStyles.None, CultureInfo.InvariantCulture, out var parts)
            && parts >= 1 && part >= 1 && part <= parts)
        {
            return (part, parts);
        }

        throw new FormatException($"--shard needs I/N, the I-th of N parts with 1 <= I <= N, not \"{text}\"");
    }

    /// <summary>"a.csv,b.csv": the files, none empty. Throws a <see cref="FormatException"/> naming the option otherwise.</summary>
    public static IReadOnlyList<string> Files(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var files = text.Split(',', StringSplitOptions.TrimEntries);
        if (files.Any(f => f.Length == 0))
        {
            throw new FormatException($"--merge needs files parted by commas, with no empty name, not \"{text}\"");
        }

        return files;
    }

    /// <summary>Why the balance options cannot go together as given, in one line; null when they can.</summary>
    public static string? Problem(CommandLineOptions o)
    {
        ArgumentNullException.ThrowIfNull(o);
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
            if (o.Jobs is not null || o.Shard is not null || o.BalanceLevel is not null)
            {
                return "--jobs, --shard and --balance-level choose how --balance plays; add --balance N";
            }

            return o.Bot is not null && !o.Autoplay ? "--bot picks the automatic player; add --autoplay or --balance N" : null;
        }

        if (o.Shard is { } shard && shard.Parts > o.Balance)
        {
            return $"--shard {shard.Part}/{shard.Parts} needs at least {shard.Parts} plays to share out; --balance {o.Balance} has fewer";
        }

        return null;
    }
}
