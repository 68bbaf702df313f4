using System.Globalization;
using System.Text;
using Skyrail.Game.Autoplay;
using Skyrail.Platform.Content;
using Skyrail.Platform.Settings;
using Skyrail.Platform.Storage;

namespace Skyrail.Desktop;

/// <summary>
/// <c>--balance N</c> and <c>--merge</c>: the sweep wired from the options (the plays themselves are the game's
/// <see cref="BalanceRunner"/>), its table printed a row at a time and its rows kept in balance.csv in the data folder.
/// </summary>
public static class BalanceReport
{
    public const string CsvFileName = "balance.csv";

    /// <summary>balance.csv's columns, in order.</summary>
    public const string CsvHeader = "index,level,plays,win_rate,mean_craft_hp,mean_building_hp,mean_level_seconds,unfinished,player,win_scores";

    /// <summary>The columns of a balance.csv written before the wins' scores were kept; read as rows without scores.</summary>
    public const string ScorelessCsvHeader = "index,level,plays,win_rate,mean_craft_hp,mean_building_hp,mean_level_seconds,unfinished,player";

    /// <summary>
    /// Plays the sweep the options ask for, prints its table and writes balance.csv; the program's exit code, a fault
    /// when any play was left unfinished (each such play is also named on its own fault line, with its level and point).
    /// </summary>
    public static int Run(ContentLibrary library, CommandLineOptions options, string contentDir, string dataDir, TextWriter stdout, TextWriter stderr)
    {
        ArgumentNullException.ThrowIfNull(library);
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(stdout);
        ArgumentNullException.ThrowIfNull(stderr);
        var plays = options.Balance ?? throw new ArgumentException("no --balance to play", nameof(options));
        if (options.Bot is { } bot && BotProblem(library, bot) is { } problem)
        {
            stderr.WriteLine($"skyrail: {problem}");
            return GameProgram.ExitBadInput;
        }

        var (part, parts) = options.Shard ?? (1, 1);
        var (sweep, count) = BalanceSweep.Of(library, plays, options.Bot, options.BalanceLevel, part, parts, options.Level is { } layout ? "levels/" + layout : null, options.EnemyDamage ?? PlayerSettings.EnemyDamage.Default);
        if (sweep is null)
        {
            stderr.WriteLine($"skyrail: --balance-level {options.BalanceLevel}: the level list holds {count} levels, 0 to {count - 1}");
            return GameProgram.ExitBadInput;
        }

        if (options.EnemyDamage is { } assist && assist != PlayerSettings.EnemyDamage.Default)
        {
            stdout.WriteLine($"played with the enemy damage assist at {assist} %");
        }

        stdout.WriteLine(Header);
        void Print(BalanceRow row) => stdout.WriteLine(Line(row));
        void Fault(string line) => stderr.WriteLine($"skyrail: {line}");
        IReadOnlyList<BalanceRow> rows;
        if (options.Jobs is { } jobs && jobs > 1)
        {
            var (made, failed) = BalanceJobs.Run(contentDir, options, sweep.Levels, sweep.Players, jobs, Print, Fault);
            if (made is null)
            {
                stderr.WriteLine($"skyrail: {failed}");
                return GameProgram.ExitFault;
            }

            rows = made;
        }
        else
        {
            rows = sweep.Run(library, Print, Fault);
        }

        // A play left unfinished is a level that locked: the rows are kept, and the sweep ends as a fault.
        var written = Write(dataDir, contentDir, rows, stdout, stderr);
        return written == GameProgram.ExitDone && rows.Any(r => r.Unfinished > 0) ? GameProgram.ExitFault : written;
    }

    /// <summary>Why <paramref name="bot"/> names no automatic player of the content, in one line; null when it names one.</summary>
    public static string? BotProblem(ContentLibrary library, string bot)
    {
        var known = BalanceRunner.Players(library);
        return known.Contains(bot) ? null
            : $"--bot: no automatic player \"{bot}\"; the players are {string.Join(", ", known)} (profiles in {PlayerProfiles.AssetPath}.json)";
    }

    /// <summary>
    /// <c>--merge</c>: the rows of balance files written by parts of one sweep (other seeds of the same levels and
    /// players) added up, printed and written as one balance.csv in <paramref name="dataDir"/>; the exit code.
    /// </summary>
    public static int Merge(IReadOnlyList<string> files, string dataDir, string contentDir, TextWriter stdout, TextWriter stderr)
    {
        ArgumentNullException.ThrowIfNull(files);
        ArgumentNullException.ThrowIfNull(stdout);
        ArgumentNullException.ThrowIfNull(stderr);
        var parts = new List<IReadOnlyList<BalanceRow>>();
        foreach (var file in files)
        {
            var (rows, problem) = ReadCsv(file);
            if (rows is null)
            {
                stderr.WriteLine($"skyrail: --merge: {problem}");
                return GameProgram.ExitBadInput;
            }

            parts.Add(rows);
        }

        var (merged, mismatch) = Join(parts);
        if (merged is null)
        {
            stderr.WriteLine($"skyrail: --merge: {mismatch}");
            return GameProgram.ExitBadInput;
        }

        stdout.WriteLine(Header);
        foreach (var row in merged)
        {
            stdout.WriteLine(Line(row));
        }

        return Write(dataDir, contentDir, merged, stdout, stderr);
    }

    /// <summary>
    /// Rows of the same level and player added up, ordered by level and then by the order the players first show
    /// up in; the one-line reason when two rows of one level name it differently.
    /// </summary>
    public static (IReadOnlyList<BalanceRow>? Rows, string? Problem) Join(IEnumerable<IReadOnlyList<BalanceRow>> parts)
    {
        ArgumentNullException.ThrowIfNull(parts);
        var players = new List<string>();
        var byKey = new Dictionary<(int, string), BalanceRow>();
        foreach (var row in parts.SelectMany(p => p))
        {
            if (!players.Contains(row.Player))
            {
                players.Add(row.Player);
            }

            if (byKey.Values.FirstOrDefault(r => r.Index == row.Index && r.Level != row.Level) is { } other)
            {
                return (null, $"level {row.Index} is {other.Level} in one file and {row.Level} in another; the parts come from different content");
            }

            try
            {
                byKey[(row.Index, row.Player)] = byKey.TryGetValue((row.Index, row.Player), out var sum) ? sum.Add(row) : row;
            }
            catch (OverflowException)
            {
                return (null, $"the counts of level {row.Index} by {row.Player} add up past what a table holds; the parts cannot be one sweep");
            }
        }

        return (byKey.Values.OrderBy(r => r.Index).ThenBy(r => players.IndexOf(r.Player)).ToList(), null);
    }

    public static string Header =>
        $"{"#",3}  {"level",-16} {"player",-8} {"plays",5} {"win rate",8} {"craft hp",9} {"building hp",11} {"time s",7} {"score of 90 %",14} {"50 %",5} {"10 %",5}";

    public static string Line(BalanceRow row)
    {
        ArgumentNullException.ThrowIfNull(row);
        var rate = (row.WinRate * 100).ToString("0", CultureInfo.InvariantCulture) + " %";
        var line = string.Create(
            CultureInfo.InvariantCulture,
            $"{row.Index,3}  {row.Level,-16} {row.Player,-8} {row.Plays,5} {rate,8} {row.MeanCraftHp,9:0.0} {row.MeanBuildingHp,11:0.0} {row.MeanSeconds,7:0.0} {Reached(row, 0.9),14} {Reached(row, 0.5),5} {Reached(row, 0.1),5}");
        return row.Unfinished > 0 ? line + $"  ({row.Unfinished} unfinished)" : line;
    }

    // The score that share of the won plays reach or pass ("score of 90 %": nine wins in ten score this or more), as
    // the table shows it: a dash without a win.
    private static string Reached(BalanceRow row, double share) =>
        row.ScoreReachedBy(share)?.ToString(CultureInfo.InvariantCulture) ?? "-";

    /// <summary>The rows as balance.csv holds them; the means and the win rate in full, so parts add up exactly.</summary>
    public static string Csv(IEnumerable<BalanceRow> rows)
    {
        ArgumentNullException.ThrowIfNull(rows);
        var text = new StringBuilder(CsvHeader).Append('\n');
        foreach (var r in rows)
        {
            text.Append(string.Create(
                CultureInfo.InvariantCulture,
                $"{r.Index},{r.Level},{r.Plays},{r.WinRate:R},{r.MeanCraftHp:R},{r.MeanBuildingHp:R},{r.MeanSeconds:R},{r.Unfinished},{r.Player},{r.WinScores}\n"));
        }

        return text.ToString();
    }

    /// <summary>The most a balance table is read to: a row a level and player, each well under a hundred bytes.</summary>
    public const int MaxCsvBytes = 16 << 20;

    /// <summary>The rows of a balance.csv file, or the one-line reason, naming the file and line, it holds none.</summary>
    public static (IReadOnlyList<BalanceRow>? Rows, string? Problem) ReadCsv(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        string[] lines;
        try
        {
            // Read as the program reads its own files: never a pipe or a device, never past a table's size.
            if (DataFile.TryRead(path, MaxCsvBytes, out var bytes) is { } unreadable)
            {
                return (null, $"cannot read {path}: {unreadable}");
            }

            if (bytes is null)
            {
                return (null, $"cannot read {path}: there is no such file");
            }

            lines = Encoding.UTF8.GetString(bytes).Split('\n').Select(l => l.TrimEnd('\r')).ToArray();
            if (lines.Length > 0 && lines[^1].Length == 0)
            {
                lines = lines[..^1];
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return (null, $"cannot read {path}: {e.Message}");
        }

        var scoreless = lines.Length > 0 && lines[0].Trim() == ScorelessCsvHeader;
        if (lines.Length == 0 || (lines[0].Trim() != CsvHeader && !scoreless))
        {
            var found = lines.Length == 0 ? "nothing" : $"\"{Clip(lines[0].Trim())}\"";
            return (null, $"{path}: line 1: the columns are {found}, not those of {CsvFileName} (\"{CsvHeader}\")");
        }

        var rows = new List<BalanceRow>();
        for (var i = 1; i < lines.Length; i++)
        {
            if (lines[i].Trim().Length == 0)
            {
                continue;
            }

            if (ParseRow(scoreless ? lines[i] + "," : lines[i]) is not { } row)
            {
                return (null, $"{path}: line {i + 1}: \"{Clip(lines[i])}\" is no row of {CsvFileName} ({CsvHeader})");
            }

            rows.Add(row);
        }

        return (rows, null);
    }

    /// <summary>
    /// Writes the CSV beside the saved progress, through a temporary file so a failed write leaves no half file, by
    /// the rule every written file keeps: only where nothing or a regular file is, never onto the program's own files
    /// or into <paramref name="contentDir"/>.
    /// </summary>
    public static string WriteCsv(string dataDir, string contentDir, IEnumerable<BalanceRow> rows)
    {
        Directory.CreateDirectory(dataDir);
        var path = Path.Combine(dataDir, CsvFileName);
        if (SafeFile.WriteProblem(path, DataFolder.KeptFiles(dataDir), [contentDir]) is { } problem)
        {
            throw new NotRegularFileException($"{CsvFileName} there {problem}");
        }

        SafeFile.Replace(path, Encoding.UTF8.GetBytes(Csv(rows)));
        return path;
    }

    // At most this much of a line read goes into a message.
    private static string Clip(string text) => text.Length <= 120 ? text : text[..120] + "…";

    private static int Write(string dataDir, string contentDir, IEnumerable<BalanceRow> rows, TextWriter stdout, TextWriter stderr)
    {
        if (SafeFile.WriteProblem(Path.Combine(dataDir, CsvFileName), DataFolder.KeptFiles(dataDir), [contentDir]) is { } refused)
        {
            stderr.WriteLine($"skyrail: cannot write {CsvFileName} in the data folder {dataDir}: it {refused["it ".Length..]}");
            return GameProgram.ExitBadInput;
        }

        try
        {
            stdout.WriteLine($"written to {WriteCsv(dataDir, contentDir, rows)}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            stderr.WriteLine($"skyrail: cannot write {CsvFileName} in the data folder {dataDir}: {e.Message}");
            return GameProgram.ExitFault;
        }

        return GameProgram.ExitDone;
    }

    private static BalanceRow? ParseRow(string line)
    {
        var f = line.Split(',');
        var c = CultureInfo.InvariantCulture;
        const NumberStyles real = NumberStyles.Float;
        if (f.Length != 10 || f[1].Length == 0 || f[8].Trim().Length == 0
            || !WinScoresValid(f[9].Trim(), out var scores)
            || !int.TryParse(f[0], NumberStyles.None, c, out var index)
            || !int.TryParse(f[2], NumberStyles.None, c, out var plays) || plays < 1
            || !double.TryParse(f[3], real, c, out var rate) || rate is < 0 or > 1
            || !double.TryParse(f[4], real, c, out var craft) || !double.IsFinite(craft)
            || !double.TryParse(f[5], real, c, out var building) || !double.IsFinite(building)
            || !double.TryParse(f[6], real, c, out var seconds) || !double.IsFinite(seconds)
            || !int.TryParse(f[7], NumberStyles.None, c, out var unfinished) || unfinished > plays)
        {
            return null;
        }

        return new BalanceRow(
            index,
            f[1],
            f[8].Trim(),
            plays,
            (int)Math.Round(rate * plays),
            unfinished,
            BalanceRow.FromMean(craft, plays),
            BalanceRow.FromMean(building, plays),
            BalanceRow.FromMean(seconds, plays),
            scores);
    }

    // Whole scores parted by ';', or nothing when no play was won.
    private static bool WinScoresValid(string text, out string scores)
    {
        scores = text;
        return text.Length == 0 || text.Split(';').All(s => int.TryParse(s, NumberStyles.None, CultureInfo.InvariantCulture, out _));
    }
}
