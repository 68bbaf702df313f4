using System.Diagnostics;

namespace Skyrail.Desktop.Tests.Support;

/// <summary>
/// Starts the programs under test in processes of their own. Their default data folder is one that can never be
/// made (a path inside this assembly's file), so a run that forgets <c>--data-dir</c> fails loudly instead of
/// using the user's saved progress.
/// </summary>
internal static class ChildProcess
{
    public static string UnusableDataHome => Path.Combine(typeof(ChildProcess).Assembly.Location, "no-data-home");

    public static ProcessStartInfo StartInfo(string fileName)
    {
        var start = new ProcessStartInfo(fileName)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.Environment["XDG_DATA_HOME"] = UnusableDataHome;
        return start;
    }

    public static (int Code, string Stdout, string Stderr) Run(ProcessStartInfo start, TimeSpan timeout)
    {
        using var process = Process.Start(start) ?? throw new InvalidOperationException($"could not start {start.FileName}");
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(timeout))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"{start.FileName} {string.Join(' ', start.ArgumentList)} did not finish in {timeout.TotalSeconds} s");
        }

        return (process.ExitCode, stdout.Result, stderr.Result);
    }
}
