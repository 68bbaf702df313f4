using System.Runtime.InteropServices;
using System.Text;

namespace Skyrail.Platform.Content;

/// <summary>
/// The kind and size of a file, links followed, asked of the file system without opening the file: opening a named
/// pipe waits for a writer, and a device has no end, so neither may be opened to find out.
/// </summary>
internal static class FileStatus
{
    // statx(2): one layout on every Linux architecture.
    private const int AtFdCwd = -100;
    private const uint StatxType = 0x1;
    private const uint StatxSize = 0x200;
    private const int ModeOffset = 28;
    private const int SizeOffset = 40;
    private const int BufferBytes = 256;

    public static (ContentFileKind Kind, long Size) Of(string path)
    {
        if (OperatingSystem.IsLinux())
        {
            var status = new byte[BufferBytes];
            var name = Encoding.UTF8.GetBytes(path + "\0");
            int result;
            try
            {
                result = Statx(AtFdCwd, name, 0, StatxType | StatxSize, status);
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                return Managed(path);
            }

            if (result != 0)
            {
                return (ContentFileKind.Missing, 0);
            }

            var mode = BitConverter.ToUInt16(status, ModeOffset) & 0xF000;
            var kind = mode switch
            {
                0x8000 => ContentFileKind.RegularFile,
                0x4000 => ContentFileKind.Folder,
                0x1000 => ContentFileKind.NamedPipe,
                0x2000 => ContentFileKind.CharacterDevice,
                0x6000 => ContentFileKind.BlockDevice,
                0xC000 => ContentFileKind.Socket,
                _ => ContentFileKind.Other,
            };
            return (kind, BitConverter.ToInt64(status, SizeOffset));
        }

        return Managed(path);
    }

    /// <summary>Where statx is not there: files and folders only, as the runtime tells them apart.</summary>
    private static (ContentFileKind Kind, long Size) Managed(string path)
    {
        if (Directory.Exists(path))
        {
            return (ContentFileKind.Folder, 0);
        }

        var info = new FileInfo(path);
        return info.Exists ? (ContentFileKind.RegularFile, info.Length) : (ContentFileKind.Missing, 0);
    }

    /// <summary>How a problem line names a kind: "a named pipe".</summary>
    public static string Describe(ContentFileKind kind) => kind switch
    {
        ContentFileKind.Folder => "a folder",
        ContentFileKind.NamedPipe => "a named pipe",
        ContentFileKind.CharacterDevice => "a character device",
        ContentFileKind.BlockDevice => "a block device",
        ContentFileKind.Socket => "a socket",
        ContentFileKind.Missing => "gone",
        _ => "not a regular file",
    };

    [DllImport("libc", EntryPoint = "statx", SetLastError = true)]
    private static extern int Statx(int dirfd, byte[] path, int flags, uint mask, byte[] status);
}
