using Skyrail.Desktop.Tests.Support;

namespace Skyrail.Desktop.Tests.Program;

/// <summary>Runs the built program in a process of its own, as a user would, and collects what it printed.</summary>
internal static class ProgramProcess
{
    public static string ProgramPath => Path.Combine(AppContext.BaseDirectory, "skyrail.dll");

    public static string ShippedContent => Skyrail.Testing.ShippedContent.Root;

    public static (int Code, string Stdout, string Stderr) Run(params string[] args)
    {
        var start = ChildProcess.StartInfo("dotnet");
        start.ArgumentList.Add(ProgramPath);
        foreach (var arg in args)
        {
            start.ArgumentList.Add(arg);
        }

        // Headless runs need no display; make sure none leaks in from the machine.
        start.Environment.Remove("DISPLAY");
        return ChildProcess.Run(start, TimeSpan.FromSeconds(120));
    }
}
