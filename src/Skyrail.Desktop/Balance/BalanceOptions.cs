using System.Globalization;

namespace Skyrail.Desktop;

/// <summary>The options of a balance sweep and its parts: their values read (the ways they cannot go together are <see cref="Running.OptionConflicts"/>).</summary>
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

        throw new FormatException($"--shard needs I/N, the I-th of N parts with 1 <= I <= N, not {OptionText.Quote(text)}");
    }

    /// <summary>"a.csv,b.csv": the files, none empty. Throws a <see cref="FormatException"/> naming the option otherwise.</summary>
    public static IReadOnlyList<string> Files(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var files = text.Split(',', StringSplitOptions.TrimEntries);
        if (files.Any(f => f.Length == 0))
        {
            throw new FormatException($"--merge needs files parted by commas, with no empty name, not {OptionText.Quote(text)}");
        }

        return files;
    }
}
