using System.Diagnostics;
using System.Globalization;
using Skyrail.Bench.Rendering;
using Skyrail.Platform.Content;

namespace Skyrail.Bench.Budget;

/// <summary>
/// Process start to first frame: the game (<c>skyrail --frames 1</c>, a fresh data folder each run) against
/// the bare window (<c>Skyrail.Bench raw-window</c>: Raylib-cs alone, one frame), with the engine's window host on an
/// empty engine (<c>bare-window</c>) beside them, all through <c>dotnet</c> from this benchmark's folder, in
/// turns after one warm-up of each, so a machine that speeds up or slows down weighs on both alike. Wall time of the
/// whole process, which ends after that frame; the ratio is taken run by run.
/// </summary>
internal static class Startup
{
    private const double Goal = 1.5;

    public static int Run(ContentLibrary library, int runs)
    {
        var dir = AppContext.BaseDirectory;
        var game = Path.Combine(dir, "skyrail.dll");
        var bench = Path.Combine(dir, "Skyrail.Bench.dll");
        var content = RenderBenchmark.FindContent();
        if (!File.Exists(game) || !File.Exists(Path.Combine(dir, "skyrail.runtimeconfig.json")) || content is null)
        {
            Console.Error.WriteLine($"budget startup: needs the game's skyrail.dll with its runtimeconfig beside the benchmark in {dir} and the content folder above it");
            return 1;
        }

        Console.WriteLine($"start-up to first frame, {runs} runs of each in turns after a warm-up; the game from {game}");
        var gameTimes = new List<double>();
        var bareTimes = new List<double>();
        var hostTimes = new List<double>();
        var ratios = new List<double>();
        for (var r = -1; r < runs; r++)
        {
            var data = Directory.CreateTempSubdirectory("skyrail-startup-");
            try
            {
                var g = Time(game, "--content", content, "--data-dir", data.FullName, "--frames", "1");
                var b = Time(bench, "raw-window");
                var h = Time(bench, "bare-window");
                if (g is null || b is null || h is null)
                {
                    return 1;
                }

                if (r >= 0)
                {
                    gameTimes.Add(g.Value);
                    bareTimes.Add(b.Value);
                    hostTimes.Add(h.Value);
                    ratios.Add(g.Value / b.Value);
                }
            }
            finally
            {
                data.Delete(recursive: true);
            }
        }

        var ratio = Median(ratios);
        BenchReport.Set("startup.game_median_ms", Median(gameTimes));
        BenchReport.Set("startup.bare_median_ms", Median(bareTimes));
        BenchReport.Set("startup.host_median_ms", Median(hostTimes));
        BenchReport.Set("ratio_median", ratio);
        Console.WriteLine("                    min ms   median ms   max ms");
        Print("game, first frame", gameTimes);
        Print("bare window", bareTimes);
        Print("engine host, empty", hostTimes);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"ratio game / bare, run by run: median {ratio:0.00} (min {ratios.Min():0.00}, max {ratios.Max():0.00}); goal at most {Goal}: {(ratio <= Goal ? "met" : "not met")}"));
        return 0;
    }

    private static void Print(string label, List<double> times) =>
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{label,-18} {times.Min(),8:0} {Median(times),11:0} {times.Max(),8:0}"));

    private static double? Time(string dll, params string[] args)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(dll);
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }

        var clock = Stopwatch.StartNew();
        using var process = Process.Start(start)!;
        var stderr = process.StandardError.ReadToEndAsync();
        process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        var ms = clock.Elapsed.TotalMilliseconds;
        if (process.ExitCode != 0)
        {
            Console.Error.WriteLine($"budget startup: {Path.GetFileName(dll)} {string.Join(' ', args)} exited {process.ExitCode}: {stderr.Result.Trim()}");
            return null;
        }

        return ms;
    }

    private static double Median(List<double> values) => values.Order().ElementAt(values.Count / 2);
}
