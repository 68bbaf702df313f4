namespace Skyrail.Platform.Diagnostics;

/// <summary>Writes each warning as one "warning: ..." line, by default to the process's standard error.</summary>
public sealed class StandardErrorLog : ILog
{
    private readonly TextWriter writer;
    private readonly object gate = new();

    public StandardErrorLog()
        : this(Console.Error)
    {
    }

    public StandardErrorLog(TextWriter writer)
    {
        ArgumentNullException.ThrowIfNull(writer);
        this.writer = writer;
    }

    public void Warning(string message)
    {
        // Background services (the analytics sender) warn from other threads; keep their lines whole.
        lock (gate)
        {
            writer.WriteLine("warning: " + message);
            writer.Flush();
        }
    }
}
