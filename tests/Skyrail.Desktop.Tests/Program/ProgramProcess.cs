using System.Diagnostics;

namespace Skyrail.Desktop.Tests.Program;

/// <summary>Runs the built program in a process of its own, as a user would, and collects what it printed.</summary>
internal static class ProgramProcess
{
    public static string ProgramPath => Path.Combine(AppContext.BaseDirectory, "skyrail.dll");

    public static string ShippedContent => Path.Combine(AppContext.BaseDirectory, "content");

    public static (int Code, string Stdout, string Stderr) Run(params string[] args)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(ProgramPath);
        foreach (var arg in args)
        {
            start.ArgumentList.Add(arg);
        }

        // Headless runs need no display; make sure none leaks in from the machine.
        start.Environment.Remove("DISPLAY");
        using var process = Process.Start(start)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(120_000))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"skyrail {string.Join(' ', args)} did not finish in 120 s");
        }

        return (process.ExitCode, stdout.Result, stderr.Result);
    }
}
