using System.Diagnostics;
using System.Globalization;
using System.Text;
using Skyrail.Game.Autoplay;

namespace Skyrail.Desktop.Editor;

public sealed partial class LevelEditor
{
    /// <summary>The automatic player whose plays estimate how hard a layout is.</summary>
    public const string EstimatePlayer = "human";

    private readonly List<Process> workers = new();
    private CancellationTokenSource? estimating;
    private volatile DifficultyEstimate? estimate;

    /// <summary>The last estimate, or the one under way; none before the first.</summary>
    public DifficultyEstimate? Estimate => estimate;

    /// <summary>
    /// Starts an estimate of the layout as it is now: <paramref name="plays"/> plays (seeds 1 to N) by the human
    /// automatic player, shared over <paramref name="jobs"/> processes of this program, each playing its part of the
    /// seeds as <c>--balance N --bot human --level NAME --shard I/P</c> does; their rows added up are the figures
    /// <c>--balance</c> gives for those seeds. An estimate under way is stopped first; a layout with problems gets
    /// none (the estimate says why). Editing goes on meanwhile.
    /// </summary>
    public Task StartEstimate(int plays = 8, int jobs = 3)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(plays, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(jobs, 1);
        StopEstimate();
        WaitForCheck();
        if (Problems.Count > 0)
        {
            // The workers would refuse it as the game does; say so here instead.
            estimate = new DifficultyEstimate(plays, 0, null, $"the layout has {Problems.Count} problem{(Problems.Count == 1 ? string.Empty : "s")}; mend them to estimate it");
            return Task.CompletedTask;
        }

        var parts = Math.Min(plays, jobs);
        var folder = Directory.CreateTempSubdirectory("skyrail-estimate-");
        var content = Path.Combine(folder.FullName, "content");
        LayoutCheck.Copy(new DirectoryInfo(check.Root), Directory.CreateDirectory(content));
        File.WriteAllText(LayoutFiles.PathOf(content, Name), text, new UTF8Encoding(false));
        var cancel = new CancellationTokenSource();
        estimating = cancel;
        estimate = new DifficultyEstimate(plays, plays, null, null);
        var name = Name;
        return Task.Run(() =>
        {
            try
            {
                var running = plays;
                var rows = new BalanceRow?[parts];
                string? failed = null;
                Parallel.For(0, parts, part =>
                {
                    var (first, last) = BalanceRunner.Seeds(plays, part + 1, parts);
                    var (row, problem) = PlayPart(content, Path.Combine(folder.FullName, part.ToString(CultureInfo.InvariantCulture)), name, plays, part + 1, parts, cancel.Token);
                    lock (workers)
                    {
                        rows[part] = row;
                        failed ??= problem;
                        running -= last - first + 1;
                        if (!cancel.IsCancellationRequested)
                        {
                            estimate = new DifficultyEstimate(plays, running, null, null);
                        }
                    }
                });
                if (cancel.IsCancellationRequested)
                {
                    return;
                }

                if (failed is not null)
                {
                    estimate = new DifficultyEstimate(plays, 0, null, failed);
                    return;
                }

                var (joined, mismatch) = BalanceReport.Join(rows.Select(r => (IReadOnlyList<BalanceRow>)[r!]));
                estimate = new DifficultyEstimate(plays, 0, joined?.SingleOrDefault(), mismatch);
            }
            finally
            {
                try
                {
                    folder.Delete(recursive: true);
                }
                catch (IOException)
                {
                    // Left in the temporary folder; harmless.
                }
            }
        });
    }

    /// <summary>Stops the estimate under way, if any; its figures are dropped.</summary>
    public void StopEstimate()
    {
        estimating?.Cancel();
        estimating = null;
        lock (workers)
        {
            foreach (var worker in workers)
            {
                try
                {
                    worker.Kill(entireProcessTree: true);
                }
                catch (InvalidOperationException)
                {
                    // Already gone.
                }
            }

            workers.Clear();
        }
    }

    private (BalanceRow? Row, string? Problem) PlayPart(string content, string dataDir, string name, int plays, int part, int parts, CancellationToken cancel)
    {
        var (program, prefix) = BalanceJobs.ThisProgram();
        var start = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        var c = CultureInfo.InvariantCulture;
        foreach (var arg in prefix.Concat([
            "--balance", plays.ToString(c), "--bot", EstimatePlayer, "--level", name, "--shard", $"{part.ToString(c)}/{parts.ToString(c)}",
            "--content", content, "--data-dir", dataDir]))
        {
            start.ArgumentList.Add(arg);
        }

        try
        {
            using var process = Process.Start(start) ?? throw new InvalidOperationException($"{program} did not start");
            lock (workers)
            {
                workers.Add(process);
            }

            var output = process.StandardOutput.ReadToEndAsync(cancel);
            var errors = process.StandardError.ReadToEndAsync(cancel);
            process.WaitForExit();
            lock (workers)
            {
                workers.Remove(process);
            }

            if (cancel.IsCancellationRequested)
            {
                return (null, "stopped");
            }

            var firstError = errors.Result.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).FirstOrDefault();
            _ = output.Result;
            if (process.ExitCode != GameProgram.ExitDone)
            {
                return (null, $"a worker stopped with exit code {process.ExitCode}: {firstError ?? "no message"}");
            }
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException or OperationCanceledException or AggregateException)
        {
            return (null, cancel.IsCancellationRequested ? "stopped" : $"a worker could not run {program}: {e.Message}");
        }

        var (rows, problem) = BalanceReport.ReadCsv(Path.Combine(dataDir, BalanceReport.CsvFileName));
        return rows is { Count: 1 } ? (rows[0], null) : (null, $"a worker wrote no row: {problem ?? $"{rows?.Count ?? 0} rows"}");
    }
}
