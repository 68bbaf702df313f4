using System.Diagnostics;
using System.Globalization;
using Skyrail.Bench.Rendering;
using Skyrail.Platform.Content;

namespace Skyrail.Bench.Budget;

/// <summary>
/// Process start to first frame: the game as published (<c>dotnet publish</c> of the game's project, its code compiled
/// ahead; <c>skyrail --frames 1</c>, a fresh data folder each run) and the game as built beside the benchmark (JIT),
/// against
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

    // The cache folder the timed games are given (XDG_CACHE_HOME), one for a whole run of the benchmark.
    private static string? cacheHome;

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

        var published = Publish();
        if (published is null)
        {
            return 1;
        }

        // The games' content-check stamps in a cache folder of this run's own (the warm-up writes them), as on a
        // player's machine: in the user's shared cache, other builds run beside the benchmark push them out, and a
        // start then checks all the content again.
        cacheHome = Directory.CreateTempSubdirectory("skyrail-startup-cache-").FullName;

        Console.WriteLine($"start-up to first frame, {runs} runs of each in turns after a warm-up; the game published at {published}, and as built at {game}");
        var gameTimes = new List<double>();
        var jitTimes = new List<double>();
        var jitRatios = new List<double>();
        var bareTimes = new List<double>();
        var hostTimes = new List<double>();
        var ratios = new List<double>();
        var nativeTimes = new List<double>();
        var nativeRatios = new List<double>();
        for (var r = -1; r < runs; r++)
        {
            var data = Directory.CreateTempSubdirectory("skyrail-startup-");
            try
            {
                var g = Time(published, "--content", content, "--data-dir", data.FullName, "--frames", "1");
                var b = Time(bench, "raw-window");
                var j = Time(game, "--content", content, "--data-dir", data.FullName, "--frames", "1");
                var h = Time(bench, "bare-window");
                var n = native is null ? 0 : TimeProgram(native, "--data-dir", Path.Combine(data.FullName, "native"), "--frames", "1");
                if (g is null || b is null || j is null || h is null || n is null)
                {
                    return 1;
                }

                if (r >= 0)
                {
                    gameTimes.Add(g.Value);
                    bareTimes.Add(b.Value);
                    jitTimes.Add(j.Value);
                    hostTimes.Add(h.Value);
                    ratios.Add(g.Value / b.Value);
                    jitRatios.Add(j.Value / b.Value);
                    if (native is not null)
                    {
                        nativeTimes.Add(n.Value);
                        nativeRatios.Add(n.Value / b.Value);
                    }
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
        BenchReport.Set("startup.game_jit_median_ms", Median(jitTimes));
        BenchReport.Set("startup.ratio_jit_median", Median(jitRatios));
        BenchReport.Set("ratio_median", ratio);
        if (native is not null)
        {
            BenchReport.Set("startup.native_median_ms", Median(nativeTimes));
            BenchReport.Set("native_ratio_median", Median(nativeRatios));
        }

        Console.WriteLine("                    min ms   median ms   max ms");
        Print("game, published", gameTimes);
        Print("game, as built", jitTimes);
        Print("bare window", bareTimes);
        Print("engine host, empty", hostTimes);
        if (native is not null)
        {
            Print("game, native", nativeTimes);
        }

        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"ratio game / bare, run by run: median {ratio:0.00} (min {ratios.Min():0.00}, max {ratios.Max():0.00}); goal at most {Goal}: {(ratio <= Goal ? "met" : "not met")}"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"the game as built (JIT) / bare: median {Median(jitRatios):0.00}"));
        if (native is not null)
        {
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"the native game / bare: median {Median(nativeRatios):0.00}"));
        }
        return 0;
    }

    /// <summary>Publishes the game's project (as a player gets it) into this benchmark's folder; the path of its skyrail.dll, or null said in one line.</summary>
    private static string? Publish()
    {
        var project = Path.Combine("src", "Skyrail.Desktop", "Skyrail.Desktop.csproj");
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, project)))
            {
                project = Path.Combine(dir.FullName, project);
                break;
            }
        }

        var output = Path.Combine(AppContext.BaseDirectory, "published-game");
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "publish", project, "-c", "Release", "-o", output, "--nologo", "-v", "q" })
        {
            start.ArgumentList.Add(a);
        }

        Console.WriteLine($"publishing {project} to {output}");
        using var process = Process.Start(start)!;
        var stderr = process.StandardError.ReadToEndAsync();
        var stdout = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        var dll = Path.Combine(output, "skyrail.dll");
        if (process.ExitCode != 0 || !File.Exists(dll))
        {
            Console.Error.WriteLine($"budget startup: publishing the game failed ({process.ExitCode}): {(stdout + stderr.Result).Trim()}");
            return null;
        }

        return dll;
    }

    private static void Print(string label, List<double> times) =>
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{label,-18} {times.Min(),8:0} {Median(times),11:0} {times.Max(),8:0}"));

    private static double? Time(string dll, params string[] args) => Run("dotnet", [dll, .. args], Path.GetFileName(dll));

    private static double? TimeProgram(string program, params string[] args) => Run(program, args, Path.GetFileName(program));

    private static double? Run(string program, string[] args, string name)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (cacheHome is not null)
        {
            start.Environment["XDG_CACHE_HOME"] = cacheHome;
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
            Console.Error.WriteLine($"budget startup: {name} {string.Join(' ', args)} exited {process.ExitCode}: {stderr.Result.Trim()}");
            return null;
        }

        return ms;
    }

    private static double Median(List<double> values) => values.Order().ElementAt(values.Count / 2);
}
