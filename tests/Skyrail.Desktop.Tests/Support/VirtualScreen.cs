using System.Diagnostics;
using System.Globalization;

namespace Skyrail.Desktop.Tests.Support;

/// <summary>What an X server does when its last client disconnects.</summary>
public enum ServerReset
{
    /// <summary>Keeps running as it is (<c>-noreset</c>).</summary>
    Never,

    /// <summary>Resets, dropping everything (Xvfb's and xvfb-run's default): a client that connects meanwhile can fail.</summary>
    Resets,

    /// <summary>Ends (<c>-terminate</c>): any moment without a client ends the server, so a gap always shows.</summary>
    Terminates,
}

/// <summary>
/// A virtual X screen (Xvfb, 1280x720x24) for programs that open a window. Xvfb picks a free display number itself
/// (<c>-displayfd</c>), so runs in parallel processes never race for one. Without Xvfb, programs run on the current
/// display when there is one.
/// </summary>
internal sealed class VirtualScreen : IDisposable
{
    private static readonly TimeSpan StartTimeout = TimeSpan.FromSeconds(30);
    private readonly Process? server;

    private VirtualScreen(Process? server, string display)
    {
        this.server = server;
        Display = display;
    }

    /// <summary>The DISPLAY value programs run with.</summary>
    public string Display { get; }

    /// <summary>Why no window can be made here, or none.</summary>
    public static string? Unavailable() =>
        OnPath("Xvfb") is not null || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            ? null
            : "no display can be made: Xvfb is not installed (apt-get install -y xvfb) and DISPLAY is not set";

    /// <summary>Why no server of one's own can be started here, or none.</summary>
    public static string? NoServer() =>
        OnPath("Xvfb") is null ? "Xvfb is not installed (apt-get install -y xvfb)" : null;

    /// <summary>A server of its own when Xvfb is installed, else the current display.</summary>
    public static VirtualScreen Start(ServerReset reset = ServerReset.Resets)
    {
        var xvfb = OnPath("Xvfb");
        if (xvfb is null)
        {
            return new VirtualScreen(null, Environment.GetEnvironmentVariable("DISPLAY") ?? throw new InvalidOperationException(Unavailable()));
        }

        var start = new ProcessStartInfo(xvfb) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "-displayfd", "1", "-nolisten", "tcp", "-screen", "0", "1280x720x24" })
        {
            start.ArgumentList.Add(a);
        }

        if (reset != ServerReset.Resets)
        {
            start.ArgumentList.Add(reset == ServerReset.Never ? "-noreset" : "-terminate");
        }

        var process = Process.Start(start) ?? throw new InvalidOperationException($"could not start {xvfb}");
        var log = process.StandardError.ReadToEndAsync();

        // The display number is written once the server takes connections.
        var line = process.StandardOutput.ReadLineAsync();
        if (!line.Wait(StartTimeout) || !int.TryParse(line.Result, NumberStyles.None, CultureInfo.InvariantCulture, out var number))
        {
            process.Kill();
            process.WaitForExit();
            throw new InvalidOperationException($"Xvfb did not start: {log.Result}");
        }

        return new VirtualScreen(process, ":" + number.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>Runs <paramref name="dll"/> with dotnet on a screen of its own that resets as Xvfb does by default.</summary>
    public static (int ExitCode, string Output) Run(string dll, IEnumerable<string> args, TimeSpan timeout)
    {
        using var screen = Start();
        return screen.RunOn(dll, args, timeout);
    }

    /// <summary>Runs <paramref name="dll"/> with dotnet on this screen; answers its exit code and everything it printed.</summary>
    public (int ExitCode, string Output) RunOn(string dll, IEnumerable<string> args, TimeSpan timeout)
    {
        var start = ChildProcess.StartInfo("dotnet");
        start.Environment["DISPLAY"] = Display;
        start.ArgumentList.Add(dll);
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }

        var (code, stdout, stderr) = ChildProcess.Run(start, timeout);
        return (code, stdout + stderr);
    }

    public void Dispose()
    {
        if (server is null)
        {
            return;
        }

        if (!server.HasExited)
        {
            server.Kill();
        }

        server.WaitForExit();
        server.Dispose();
    }

    private static string? OnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? string.Empty).Split(Path.PathSeparator))
        {
            var candidate = Path.Combine(dir, name);
            if (dir.Length > 0 && File.Exists(candidate))
            {
                return candidate;
            }
        }

        return null;
    }
}
