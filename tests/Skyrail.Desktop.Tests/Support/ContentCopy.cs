using System.Diagnostics;
using System.Text.RegularExpressions;

namespace Skyrail.Desktop.Tests.Support;

/// <summary>Copies of a content folder, and the kinds of path under one that cannot be read as content.</summary>
internal static class ContentCopy
{
    /// <summary>Kinds of unusable path <see cref="Spoil"/> makes, each with the one line the content check says of it.</summary>
    public static readonly IReadOnlyDictionary<string, string> Unusable = new Dictionary<string, string>
    {
        ["fifo"] = "prefabs/Pipe.json: a named pipe, not a regular file; content is read from regular files only",
        ["zero"] = "levels/Zero.json: leaves content/: it is a link to \"/dev/zero\", outside the content folder",
        ["loop"] = "levels/self/: a link to a folder that holds it (\"levels/\"), so the content would never end",
        ["folder"] = "project.json: a folder, where the content root's project file belongs",
    };

    public static void Tree(string from, string to) => ShippedContent.CopyTree(from, to);

    /// <summary>
    /// Replaces the first <paramref name="count"/> matches (every match when -1) of <paramref name="pattern"/> in
    /// <paramref name="file"/> under <paramref name="root"/>; the file must change.
    /// </summary>
    public static void Edit(string root, string file, string pattern, string to, int count = -1)
    {
        var path = Path.Combine(root, file);
        var text = File.ReadAllText(path);
        var edited = new Regex(pattern).Replace(text, to, count);
        Assert.NotEqual(text, edited);
        File.WriteAllText(path, edited);
    }

    /// <summary>Makes the unusable path of <paramref name="kind"/> (a key of <see cref="Unusable"/>) under <paramref name="root"/>.</summary>
    public static void Spoil(string root, string kind)
    {
        switch (kind)
        {
            case "fifo":
                using (var mkfifo = Process.Start("mkfifo", [Path.Combine(root, "prefabs/Pipe.json")]))
                {
                    mkfifo.WaitForExit();
                    Assert.Equal(0, mkfifo.ExitCode);
                }

                break;
            case "zero":
                File.CreateSymbolicLink(Path.Combine(root, "levels/Zero.json"), "/dev/zero");
                break;
            case "loop":
                Directory.CreateSymbolicLink(Path.Combine(root, "levels/self"), ".");
                break;
            case "folder":
                File.Delete(Path.Combine(root, "project.json"));
                Directory.CreateDirectory(Path.Combine(root, "project.json"));
                break;
            default:
                throw new ArgumentException($"no unusable path {kind}", nameof(kind));
        }
    }
}
