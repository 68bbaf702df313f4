using System.Runtime.InteropServices;

namespace Skyrail.Testing;

/// <summary>Paths that are no regular file, as a hostile user or a broken disk leaves them where a data file belongs.</summary>
public static class NonRegularFiles
{
    /// <summary>The kinds <see cref="Make"/> knows, for tables of cases.</summary>
    public static readonly string[] Kinds = ["a named pipe", "a socket", "a link to /dev/null", "a link to /dev/zero", "a folder"];

    /// <summary>Makes one of <see cref="Kinds"/> at <paramref name="path"/>; a folder holds a file of its own.</summary>
    public static void Make(string kind, string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        switch (kind)
        {
            case "a named pipe":
                if (MakeFifo(path, 0x1B6) != 0)
                {
                    throw new IOException($"mkfifo {path} failed ({Marshal.GetLastPInvokeError()})");
                }

                break;
            case "a folder":
                Directory.CreateDirectory(path);
                File.WriteAllText(Path.Combine(path, "notes.txt"), "mine");
                break;
            case "a socket":
                MakeSocket(path);
                break;
            default:
                File.CreateSymbolicLink(path, kind["a link to ".Length..]);
                break;
        }
    }

    /// <summary>That <paramref name="path"/> is still the <paramref name="kind"/> <see cref="Make"/> made.</summary>
    public static bool Unchanged(string kind, string path) => kind switch
    {
        "a folder" => File.ReadAllText(Path.Combine(path, "notes.txt")) == "mine",
        "a named pipe" or "a socket" => File.Exists(path) && new FileInfo(path).LinkTarget is null && new FileInfo(path).Length == 0,
        _ => new FileInfo(path).LinkTarget == kind["a link to ".Length..],
    };

    // Bound and closed by hand: the socket file stays behind, as a crashed server leaves it (a .NET socket would remove it).
    private static void MakeSocket(string path)
    {
        var address = new byte[110];
        address[0] = 1;
        var name = System.Text.Encoding.UTF8.GetBytes(path);
        if (name.Length >= 108)
        {
            throw new IOException($"socket path {path} is too long");
        }

        name.CopyTo(address, 2);
        var fd = Socket(1, 1, 0);
        var bound = Bind(fd, address, address.Length);
        Close(fd);
        if (fd < 0 || bound != 0)
        {
            throw new IOException($"binding a socket at {path} failed ({Marshal.GetLastPInvokeError()})");
        }
    }

    [DllImport("libc", EntryPoint = "socket", SetLastError = true)]
    private static extern int Socket(int domain, int type, int protocol);

    [DllImport("libc", EntryPoint = "bind", SetLastError = true)]
    private static extern int Bind(int fd, byte[] address, int length);

    [DllImport("libc", EntryPoint = "close", SetLastError = true)]
    private static extern int Close(int fd);

    [DllImport("libc", EntryPoint = "mkfifo", SetLastError = true)]
    private static extern int MakeFifo([MarshalAs(UnmanagedType.LPUTF8Str)] string path, uint mode);
}
