namespace Skyrail.Platform.Replay;

/// <summary>A recording that cannot be played: its message is one line naming the file and what is wrong.</summary>
public sealed class ReplayException : Exception
{
    public ReplayException(string message)
        : base(message)
    {
    }

    public ReplayException(string message, Exception inner)
        : base(message, inner)
    {
    }
}
