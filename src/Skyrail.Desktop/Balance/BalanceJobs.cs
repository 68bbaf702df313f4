using System.Diagnostics;
using System.Globalization;
using Skyrail.Game.Autoplay;

namespace Skyrail.Desktop;

/// <summary>
/// <c>--jobs K</c>: the levels of a sweep played K at once. The game's managers register in static fields, so one
/// process holds one running game: each level and player is played by a process of this same program
/// (<c>--balance N --bot P --balance-level I</c>, the same seeds), which writes its balance.csv in a scratch folder
/// that is read back here. Rows are printed in the order one job prints them, each as soon as those before it are in.
/// </summary>
public static class BalanceJobs
{
    public static (IReadOnlyList<BalanceRow>? Rows, string? Problem) Run(
        string contentDir, CommandLineOptions options, IReadOnlyList<int> levels, IReadOnlyList<string> players, int jobs, Action<BalanceRow> onRow,
        Action<string>? onFault = null)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(levels);
        ArgumentNullException.ThrowIfNull(players);
        ArgumentNullException.ThrowIfNull(onRow);
        var work = levels.SelectMany(level => players.Select(player => (Level: level, Player: player))).ToList();
        var rows = new BalanceRow?[work.Count];
        var problems = new string?[work.Count];
        var printed = 0;
        var gate = new object();
        var scratch = Directory.CreateTempSubdirectory("skyrail-balance-");
        try
        {
            Parallel.For(0, work.Count, new ParallelOptions { MaxDegreeOfParallelism = jobs }, i =>
            {
                var (row, problem, faults) = PlayInChild(contentDir, options, work[i].Level, work[i].Player, Path.Combine(scratch.FullName, i.ToString(CultureInfo.InvariantCulture)));
                lock (gate)
                {
                    foreach (var fault in faults)
                    {
                        onFault?.Invoke(fault);
                    }

                    rows[i] = row;
                    problems[i] = problem;
                    while (printed < rows.Length && rows[printed] is { } next)
                    {
                        onRow(next);
                        printed++;
                    }
                }
            });
        }
        finally
        {
            scratch.Delete(recursive: true);
        }

        var failed = Array.FindIndex(problems, p => p is not null);
        return failed >= 0 ? (null, problems[failed]) : (rows.Select(r => r!).ToList(), null);
    }

    // The child's fault lines (its unfinished plays) are handed on without the program's name before them; a child
    // that found one ends with the fault exit code, but its row still counts.
    private static (BalanceRow? Row, string? Problem, IReadOnlyList<string> Faults) PlayInChild(string contentDir, CommandLineOptions options, int level, string player, string dataDir)
    {
        var faultStart = "skyrail: " + BalanceRunner.FaultPrefix;
        IReadOnlyList<string> faults = [];
        var (program, prefix) = ThisProgram();
        var start = new ProcessStartInfo(program)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var arg in prefix.Concat(ChildArguments(contentDir, options, level, player, dataDir)))
        {
            start.ArgumentList.Add(arg);
        }

        var what = $"--jobs: the play of level {level} by {player}";
        try
        {
            using var process = Process.Start(start) ?? throw new InvalidOperationException($"{program} did not start");
            var output = process.StandardOutput.ReadToEndAsync();
            var errors = process.StandardError.ReadToEndAsync();
            process.WaitForExit();
            var lines = errors.Result.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
            faults = lines.Where(l => l.StartsWith(faultStart, StringComparison.Ordinal)).Select(l => l["skyrail: ".Length..]).ToList();
            var firstError = lines.FirstOrDefault(l => !l.StartsWith(faultStart, StringComparison.Ordinal));
            _ = output.Result;
            if (process.ExitCode != GameProgram.ExitDone && !(process.ExitCode == GameProgram.ExitFault && faults.Count > 0))
            {
                return (null, $"{what} stopped with exit code {process.ExitCode}: {firstError ?? "no message"}", faults);
            }
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return (null, $"{what} could not start {program}: {e.Message}", faults);
        }

        var (rows, problem) = BalanceReport.ReadCsv(Path.Combine(dataDir, BalanceReport.CsvFileName));
        return rows is { Count: 1 } ? (rows[0], null, faults) : (null, $"{what} wrote no row: {problem ?? $"{rows?.Count ?? 0} rows"}", faults);
    }

    /// <summary>The options of the process that plays one level by one player over the sweep's seeds.</summary>
    public static IReadOnlyList<string> ChildArguments(string contentDir, CommandLineOptions options, int level, string player, string dataDir)
    {
        ArgumentNullException.ThrowIfNull(options);
        var c = CultureInfo.InvariantCulture;
        var args = new List<string>
        {
            "--balance", options.Balance!.Value.ToString(c),
            "--bot", player,
            "--content", contentDir,
            "--data-dir", dataDir,
        };
        args.AddRange(options.Level is { } layout ? ["--level", layout] : ["--balance-level", level.ToString(c)]);
        if (options.EnemyDamage is { } percent)
        {
            args.AddRange(["--enemy-damage", percent.ToString(c)]);
        }

        if (options.Shard is { } shard)
        {
            args.AddRange(["--shard", $"{shard.Part.ToString(c)}/{shard.Parts.ToString(c)}"]);
        }

        return args;
    }

    /// <summary>
    /// How to start this program again: the running executable when it is the program itself (its apphost or a
    /// native build), else the program's apphost beside its assembly, else the .NET host running the assembly.
    /// </summary>
    internal static (string Program, IReadOnlyList<string> Prefix) ThisProgram()
    {
        var assembly = typeof(BalanceJobs).Assembly;
        var name = assembly.GetName().Name ?? "skyrail";
        var running = Environment.ProcessPath;
        if (running is not null && string.Equals(Path.GetFileNameWithoutExtension(running), name, StringComparison.OrdinalIgnoreCase))
        {
            return (running, []);
        }

        // The assembly's own path is empty in a single-file build; the program's folder holds both files otherwise.
        var folder = AppContext.BaseDirectory;
        var location = Path.Combine(folder, name + ".dll");
        var apphost = Path.Combine(folder, OperatingSystem.IsWindows() ? name + ".exe" : name);
        if (File.Exists(apphost))
        {
            return (apphost, []);
        }

        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } path ? path : "dotnet";
        return (host, [location]);
    }
}
