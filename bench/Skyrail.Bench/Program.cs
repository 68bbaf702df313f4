/*
 * Picks a benchmark by the first argument and runs it with the remaining ones. The JSON option is
 * taken out before the benchmark sees its arguments, so no benchmark has to know about it. The
 * benchmark's return value becomes the exit code, and a report is written only after a run that
 * returned 0.
 */
using Skyrail.Bench.Audio;
using Skyrail.Bench.Budget;
using Skyrail.Bench.Collapse;
using Skyrail.Bench.Combat;
using Skyrail.Bench.Destruction;
using Skyrail.Bench.Physics;
using Skyrail.Bench.Rendering;
using Skyrail.Bench.Replay;

namespace Skyrail.Bench;

/// <summary>Runs the benchmark named by the first argument: <c>dotnet run --project bench/Skyrail.Bench -c Release -- NAME [OPTIONS] [--json FILE]</c>; with
/// <c>--json FILE</c> the case's figures are also written there as one JSON object.</summary>
public static class Program
{
    /// <summary>
    /// Keys are matched with their exact case, so "Physics" is reported as unknown.
    /// </summary>
    private static readonly Dictionary<string, Func<string[], int>> Benchmarks = new(StringComparer.Ordinal)
    {
        ["audio"] = AudioBenchmark.Run,
        ["bare-window"] = BudgetBenchmark.BareWindow,
        ["budget"] = BudgetBenchmark.Run,
        ["collapse"] = CollapseBenchmark.Run,
        ["combat"] = CombatBenchmark.Run,
        ["destruction"] = DestructionBenchmark.Run,
        ["fight"] = FightBenchmark.Run,
        ["physics"] = PhysicsBenchmark.Run,
        ["raw-window"] = RawWindow.Run,
        ["render"] = RenderBenchmark.Run,
        ["replay"] = ReplayBenchmark.Run,
        ["spawn"] = SpawnBenchmark.Run,
        ["threads"] = ThreadsBenchmark.Run,
    };

    public static int Main(string[] args)
    {
        if (args.Length == 0 || !Benchmarks.TryGetValue(args[0], out var run))
        {
            Console.Error.WriteLine(args.Length == 0
                ? $"name a benchmark: {string.Join(", ", Benchmarks.Keys)}"
                : $"unknown benchmark \"{args[0]}\"; known: {string.Join(", ", Benchmarks.Keys)}");
            return 2;
        }

        var rest = args[1..];
        if (!BenchReport.TakeJsonOption(ref rest, out var json))
        {
            return 2;
        }

        var code = run(rest);
        if (code == 0 && json is not null)
        {
            // Describes the run by its arguments without the JSON option: "physics --frames 900
            // --json out.json" becomes "physics --frames 900". The filter works by value, so any
            // argument equal to the file name is dropped too.
            BenchReport.Write(json, string.Join(' ', args.Where(a => a != "--json" && a != json)));
        }

        return code;
    }
}
