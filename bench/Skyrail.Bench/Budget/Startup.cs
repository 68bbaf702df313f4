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
/// whole process, which ends after that frame; the ratio is taken run by run. With <c>--native FILE</c> a published
/// native program (<c>dotnet publish src/Skyrail.Desktop -c Release -r linux-x64</c>) runs in the same turns, started
/// directly with the content beside it. The figures go to the report that <c>--json FILE</c> writes.
/// </summary>
internal static class Startup
{
    private const double Goal = 1.5;

    public static int Run(ContentLibrary library, int runs, string? native = null)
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

        if (native is not null && !File.Exists(native))
        {
            Console.Error.WriteLine($"budget startup: no published program at {native}");
            return 1;
        }

        Console.WriteLine($"start-up to first frame, {runs} runs of each in turns after a warm-up; the game from {game}");
        var gameTimes = new List<double>();
        var bareTimes = new List<double>();
        var hostTimes = new List<double>();
        var nativeTimes = new List<double>();
        var ratios = new List<double>();
        var nativeRatios = new List<double>();
        var nativeToJit = new List<double>();
        for (var r = -1; r < runs; r++)
        {
            var data = Directory.CreateTempSubdirectory("skyrail-startup-");
            try
            {
                var g = Time("dotnet", game, "--content", content, "--data-dir", data.FullName, "--frames", "1");
                var b = Time("dotnet", bench, "raw-window");
                var h = Time("dotnet", bench, "bare-window");
                var n = native is null ? 0 : Time(native, null, "--data-dir", Path.Combine(data.FullName, "native"), "--frames", "1");
                if (g is null || b is null || h is null || n is null)
                {
                    return 1;
                }

                if (r >= 0)
                {
                    gameTimes.Add(g.Value);
                    bareTimes.Add(b.Value);
                    hostTimes.Add(h.Value);
                    ratios.Add(g.Value / b.Value);
                    if (native is not null)
                    {
                        nativeTimes.Add(n.Value);
                        nativeRatios.Add(n.Value / b.Value);
                        nativeToJit.Add(n.Value / g.Value);
                    }
                }
            }
            finally
            {
                data.Delete(recursive: true);
            }
        }

        var ratio = Median(ratios);
        Console.WriteLine("                    min ms   median ms   max ms");
        Print("game, first frame", gameTimes);
        Print("bare window", bareTimes);
        Print("engine host, empty", hostTimes);
        if (native is not null)
        {
            Print("native, first frame", nativeTimes);
        }

        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"ratio game / bare, run by run: median {ratio:0.00} (min {ratios.Min():0.00}, max {ratios.Max():0.00}); goal at most {Goal}: {(ratio <= Goal ? "met" : "not met")}"));
        if (native is not null)
        {
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"ratio native / bare, run by run: median {Median(nativeRatios):0.00} (min {nativeRatios.Min():0.00}, max {nativeRatios.Max():0.00}); native / JIT game: median {Median(nativeToJit):0.00}"));
        }

        BenchReport.Set("runs", runs);
        BenchReport.Set("game_median_ms", Median(gameTimes));
        BenchReport.Set("bare_median_ms", Median(bareTimes));
        BenchReport.Set("host_median_ms", Median(hostTimes));
        BenchReport.Set("ratio_median", ratio);
        if (native is not null)
        {
            BenchReport.Set("native_median_ms", Median(nativeTimes));
            BenchReport.Set("native_ratio_median", Median(nativeRatios));
            BenchReport.Set("native_to_jit_median", Median(nativeToJit));
        }

        return 0;
    }

    private static void Print(string label, List<double> times) =>
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{label,-19} {times.Min(),7:0} {Median(times),11:0} {times.Max(),8:0}"));

    /// <summary>Wall time of one run of <paramref name="program"/> (with <paramref name="dll"/> first when it is dotnet).</summary>
    private static double? Time(string program, string? dll, params string[] args)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (dll is not null)
        {
            start.ArgumentList.Add(dll);
        }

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
            Console.Error.WriteLine($"budget startup: {Path.GetFileName(dll ?? program)} {string.Join(' ', args)} exited {process.ExitCode}: {stderr.Result.Trim()}");
            return null;
        }

        return ms;
    }

    private static double Median(List<double> values) => values.Order().ElementAt(values.Count / 2);
}
