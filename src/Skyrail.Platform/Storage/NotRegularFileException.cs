namespace Skyrail.Platform.Storage;

/// <summary>What was opened, or would have been, is no regular file: a pipe, a device, a socket, a folder or a link where none may be.</summary>
public sealed class NotRegularFileException : IOException
{
    public NotRegularFileException(string message)
        : base(message)
    {
    }
}
