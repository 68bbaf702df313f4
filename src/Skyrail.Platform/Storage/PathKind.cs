namespace Skyrail.Platform.Storage;

/// <summary>What stands at a path, after following links.</summary>
public enum PathKind
{
    /// <summary>Nothing, or a link to nothing.</summary>
    Missing,

    /// <summary>A regular file: the only kind read or written as a file.</summary>
    File,

    Folder,

    /// <summary>A named pipe: opening it waits for a writer or a reader.</summary>
    Pipe,

    /// <summary>A character or block device, such as /dev/null or /dev/zero.</summary>
    Device,

    Socket,
}
