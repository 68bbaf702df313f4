using System.Runtime.InteropServices;
using System.Text;
using Microsoft.Win32.SafeHandles;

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
    private const int AtSymlinkNoFollow = 0x100;
    private const int AtEmptyPath = 0x1000;
    private const uint StatxInode = 0x100;
    private const int InodeOffset = 32;
    private const int DeviceOffset = 136;
    private const int AttributesOffset = 8;
    private const ulong AttributeImmutable = 0x10;
    private const ulong AttributeAppend = 0x20;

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

            var kind = KindOf(MemoryMarshal.Read<ushort>(status[ModeOffset..]));
            if (kind == PathKind.File)
            {
                size = MemoryMarshal.Read<long>(status[SizeOffset..]);
            }

            return kind;
        }

        return Managed(path, out size);
    }

    /// <summary>True when <paramref name="path"/> itself is a symbolic link, whatever it leads to.</summary>
    public static bool IsLink(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (!OperatingSystem.IsLinux())
        {
            return new FileInfo(path).LinkTarget is not null;
        }

        Span<byte> status = stackalloc byte[BufferBytes];
        return Statx(AtFdCwd, Encoding.UTF8.GetBytes(path + "\0"), AtSymlinkNoFollow, StatxType, ref MemoryMarshal.GetReference(status)) == 0
            && (MemoryMarshal.Read<ushort>(status[ModeOffset..]) & 0xF000) == 0xA000;
    }

    /// <summary>What an open file is, looked at through its handle: what was opened, not what the name holds now.</summary>
    public static PathKind OfHandle(SafeFileHandle handle)
    {
        ArgumentNullException.ThrowIfNull(handle);
        if (!OperatingSystem.IsLinux())
        {
            return PathKind.File;
        }

        Span<byte> status = stackalloc byte[BufferBytes];
        var result = Statx((int)handle.DangerousGetHandle(), [0], AtEmptyPath, StatxType, ref MemoryMarshal.GetReference(status));
        return result != 0 ? PathKind.Missing : KindOf(MemoryMarshal.Read<ushort>(status[ModeOffset..]));
    }

    /// <summary>The device and inode of the file at <paramref name="path"/> (links followed), or null when none is there.</summary>
    public static (ulong Device, ulong Inode)? Identity(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (!OperatingSystem.IsLinux())
        {
            return null;
        }

        Span<byte> status = stackalloc byte[BufferBytes];
        if (Statx(AtFdCwd, Encoding.UTF8.GetBytes(path + "\0"), 0, StatxType | StatxInode, ref MemoryMarshal.GetReference(status)) != 0)
        {
            return null;
        }

        var device = ((ulong)MemoryMarshal.Read<uint>(status[DeviceOffset..]) << 32) | MemoryMarshal.Read<uint>(status[(DeviceOffset + 4)..]);
        return (device, MemoryMarshal.Read<ulong>(status[InodeOffset..]));
    }

    /// <summary>
    /// "immutable" or "append-only" when the file or folder at <paramref name="path"/> carries that attribute (a file
    /// so marked can be neither replaced nor removed, nor, when immutable, written), else null.
    /// </summary>
    public static string? Locked(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (!OperatingSystem.IsLinux())
        {
            return null;
        }

        Span<byte> status = stackalloc byte[BufferBytes];
        if (Statx(AtFdCwd, Encoding.UTF8.GetBytes(path + "\0"), 0, StatxType, ref MemoryMarshal.GetReference(status)) != 0)
        {
            return null;
        }

        var attributes = MemoryMarshal.Read<ulong>(status[AttributesOffset..]);
        return (attributes & AttributeImmutable) != 0 ? "immutable" : (attributes & AttributeAppend) != 0 ? "append-only" : null;
    }

    private static PathKind KindOf(ushort mode) => (mode & 0xF000) switch
    {
        0x8000 => PathKind.File,
        0x4000 => PathKind.Folder,
        0x1000 => PathKind.Pipe,
        0xC000 => PathKind.Socket,
        _ => PathKind.Device,
    };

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
