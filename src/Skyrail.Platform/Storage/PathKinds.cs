using System.Runtime.InteropServices;
using System.Text;

namespace Skyrail.Platform.Storage;

/// <summary>
/// Tells a regular file from a pipe, a device or a folder before it is opened: opening a named pipe blocks until
/// the other end opens it, and a device such as /dev/zero never ends, so neither may be read or written as a file.
/// The one place the program asks the file system what a path is; the content reader, the data folder, replays
/// and screenshots all go through it.
/// </summary>
public static class PathKinds
{
    // statx(2): one layout on every Linux architecture; the file type is in the top bits of stx_mode.
    private const int AtFdCwd = -100;
    private const uint StatxType = 0x1;
    private const uint StatxSize = 0x200;
    private const int ModeOffset = 28;
    private const int SizeOffset = 40;
    private const int BufferBytes = 256;

    /// <summary>What <paramref name="path"/> is, following links to their target.</summary>
    public static PathKind Of(string path) => Status(path, out _);

    /// <summary>
    /// What <paramref name="path"/> is, following links, and its size in bytes when it is a regular file. A path that
    /// cannot be looked at (a dangling link, a part of it a file, a folder on the way that cannot be searched) counts
    /// as missing: opening it then says why. Where statx is not to be had (not Linux, or a C library older than it),
    /// only files and folders are told apart.
    /// </summary>
    public static PathKind Status(string path, out long size)
    {
        ArgumentNullException.ThrowIfNull(path);
        size = 0;
        if (OperatingSystem.IsLinux())
        {
            Span<byte> status = stackalloc byte[BufferBytes];
            int result;
            try
            {
                result = Statx(AtFdCwd, Encoding.UTF8.GetBytes(path + "\0"), 0, StatxType | StatxSize, ref MemoryMarshal.GetReference(status));
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                return Managed(path, out size);
            }

            if (result != 0)
            {
                return PathKind.Missing;
            }

            var kind = (MemoryMarshal.Read<ushort>(status[ModeOffset..]) & 0xF000) switch
            {
                0x8000 => PathKind.File,
                0x4000 => PathKind.Folder,
                0x1000 => PathKind.Pipe,
                0xC000 => PathKind.Socket,
                _ => PathKind.Device,
            };
            if (kind == PathKind.File)
            {
                size = MemoryMarshal.Read<long>(status[SizeOffset..]);
            }

            return kind;
        }

        return Managed(path, out size);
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

    private static PathKind Managed(string path, out long size)
    {
        size = 0;
        if (Directory.Exists(path))
        {
            return PathKind.Folder;
        }

        var info = new FileInfo(path);
        if (!info.Exists)
        {
            return PathKind.Missing;
        }

        size = info.Length;
        return PathKind.File;
    }

    [DllImport("libc", EntryPoint = "statx", SetLastError = true)]
    private static extern int Statx(int dirfd, byte[] path, int flags, uint mask, ref byte status);
}
