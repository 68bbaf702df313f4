using System.Runtime.InteropServices;

namespace Skyrail.Testing;

/// <summary>Paths that are no regular file, as a hostile user or a broken disk leaves them where a data file belongs.</summary>
public static class NonRegularFiles
{
    /// <summary>The kinds <see cref="Make"/> knows, for tables of cases.</summary>
    public static readonly string[] Kinds = ["a named pipe", "a link to /dev/null", "a link to /dev/zero", "a folder"];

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
            default:
                File.CreateSymbolicLink(path, kind["a link to ".Length..]);
                break;
        }
    }

    /// <summary>That <paramref name="path"/> is still the <paramref name="kind"/> <see cref="Make"/> made.</summary>
    public static bool Unchanged(string kind, string path) => kind switch
    {
        "a folder" => File.ReadAllText(Path.Combine(path, "notes.txt")) == "mine",
        "a named pipe" => File.Exists(path) && new FileInfo(path).LinkTarget is null,
        _ => new FileInfo(path).LinkTarget == kind["a link to ".Length..],
    };

    [DllImport("libc", EntryPoint = "mkfifo", SetLastError = true)]
    private static extern int MakeFifo([MarshalAs(UnmanagedType.LPUTF8Str)] string path, uint mode);
}
