using System.Runtime.InteropServices;

namespace Skyrail.Platform.Storage;

/// <summary>
/// Tells a regular file from a pipe, a device or a folder before it is opened: opening a named pipe blocks until
/// the other end opens it, and a device such as /dev/zero never ends, so neither may be read or written as a file.
/// </summary>
public static class PathKinds
{
    // File type bits of the runtime's own status call, the same on every Unix it runs on.
    private const int TypeMask = 0xF000;
    private const int PipeType = 0x1000;
    private const int CharacterDeviceType = 0x2000;
    private const int FolderType = 0x4000;
    private const int BlockDeviceType = 0x6000;
    private const int FileType = 0x8000;
    private const int SocketType = 0xC000;

    /// <summary>
    /// What <paramref name="path"/> is, following links to their target. A path that cannot be looked at (a part of
    /// it is a file, or a folder on the way cannot be searched) counts as missing: opening it then says why.
    /// </summary>
    public static PathKind Of(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (OperatingSystem.IsWindows())
        {
            return Directory.Exists(path) ? PathKind.Folder : File.Exists(path) ? PathKind.File : PathKind.Missing;
        }

        var status = default(FileStatus);
        if (Stat(path, out status) != 0)
        {
            return PathKind.Missing;
        }

        return (status.Mode & TypeMask) switch
        {
            FileType => PathKind.File,
            FolderType => PathKind.Folder,
            PipeType => PathKind.Pipe,
            CharacterDeviceType or BlockDeviceType => PathKind.Device,
            SocketType => PathKind.Socket,
            _ => PathKind.Device,
        };
    }

    /// <summary>How a line names what stands at a path that is not a regular file: "a named pipe", "a folder".</summary>
    public static string Describe(PathKind kind) => kind switch
    {
        PathKind.Missing => "missing",
        PathKind.File => "a file",
        PathKind.Folder => "a folder",
        PathKind.Pipe => "a named pipe",
        PathKind.Device => "a device",
        PathKind.Socket => "a socket",
        _ => kind.ToString(),
    };

    [DllImport("libSystem.Native", EntryPoint = "SystemNative_Stat", SetLastError = true)]
    private static extern int Stat([MarshalAs(UnmanagedType.LPUTF8Str)] string path, out FileStatus status);

    // The runtime's status record: flags, then the mode; the rest (sizes, times, ids) is room the call fills.
    [StructLayout(LayoutKind.Explicit, Size = 256)]
    private struct FileStatus
    {
        [FieldOffset(4)]
        public int Mode;
    }
}
