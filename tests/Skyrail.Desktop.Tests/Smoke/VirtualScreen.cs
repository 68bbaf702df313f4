/*
 * Starts a dll with `dotnet`, wrapped in xvfb-run when PATH has it, and hands back the exit code
 * and captured output. Tests call Unavailable first and skip on a reason, because Run goes ahead
 * without checking for a display.
 */
using System.Diagnostics;

namespace Skyrail.Desktop.Tests.Smoke;

/// <summary>Runs a program where it can open a window: under xvfb-run when installed, else on the current display.</summary>
internal static class VirtualScreen
{
    /// <summary>
    /// Shared by concurrent calls, so it is only changed through Interlocked.
    /// </summary>
    private static int runs;

    /// <summary>Why no window can be made here, or none.</summary>
    public static string? Unavailable()
    {
        if (OnPath("xvfb-run") is not null)
        {
            return null;
        }

        return string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            ? "no display can be made: xvfb-run is not installed (apt-get install -y xvfb xauth) and DISPLAY is not set"
            : null;
    }

    public static (int ExitCode, string Output) Run(string dll, IEnumerable<string> args, TimeSpan timeout)
    {
        var start = new ProcessStartInfo { RedirectStandardOutput = true, RedirectStandardError = true };
        var xvfb = OnPath("xvfb-run");
        if (xvfb is not null)
        {
            start.FileName = xvfb;
            // Start the search for a free display away from other processes' searches, so two never race for one.
            var first = 100 + (Environment.ProcessId % 400) * 10 + Interlocked.Increment(ref runs) % 10;
            // In process 1234 the first run gives 100 + 34 * 10 + 1 = 441; -a lets xvfb-run try
            // further numbers if that one is taken.
            foreach (var a in new[] { "-a", "-n", first.ToString(System.Globalization.CultureInfo.InvariantCulture), "-s", "-screen 0 1280x720x24", "dotnet" })
            {
                start.ArgumentList.Add(a);
            }
        }
        else
        {
            start.FileName = "dotnet";
        }

        start.ArgumentList.Add(dll);
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }

        using var process = Process.Start(start) ?? throw new InvalidOperationException($"could not start {start.FileName}");
        // Both pipes are drained while the child runs; a full one would block it until the
        // timeout.
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(timeout))
        {
            // Under xvfb-run the display server and dotnet are child processes, which would
            // outlive a kill of the wrapper alone.
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"{dll} did not finish within {timeout.TotalSeconds} s");
        }

        return (process.ExitCode, stdout.Result + stderr.Result);
    }

    private static string? OnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? string.Empty).Split(Path.PathSeparator))
        {
            var candidate = Path.Combine(dir, name);
            // An empty PATH entry would otherwise match a file in the current directory.
            if (dir.Length > 0 && File.Exists(candidate))
            {
                return candidate;
            }
        }

        return null;
    }
}
