/*
 * Collects named numbers in one static dictionary while a benchmark runs, then turns them into a
 * JSON file. TakeJsonOption strips the output path from the arguments before the benchmark parses
 * the rest, Set records figures as they are measured, and Write comes last, because it saves only
 * what has been set by then. The dictionary has no lock, so callers must not set figures from
 * several threads at once.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Skyrail.Bench;

/// <summary>
/// The figures a benchmark run reports, by dotted key (<c>stress.minus_step_p99_ms</c>, <c>levels.FishQuay.fps_median</c>),
/// written as one nested JSON object to the file given with <c>--json FILE</c>. One run of the program measures one case,
/// so the report is the process's own.
/// </summary>
internal static class BenchReport
{
    private static readonly SortedDictionary<string, double> Figures = new(StringComparer.Ordinal);

    /// <summary>
    /// A key set twice keeps its last value.
    /// </summary>
    public static void Set(string key, double value) => Figures[key] = value;

    public static double? Get(string key) => Figures.TryGetValue(key, out var v) ? v : null;

    /// <summary>Takes <c>--json FILE</c> out of the arguments; a missing file name is reported and yields false.</summary>
    public static bool TakeJsonOption(ref string[] args, out string? path)
    {
        // On failure args stays as it was and the caller should stop; on success it holds the
        // remaining arguments in their old order.
        path = null;
        var rest = new List<string>(args.Length);
        for (var i = 0; i < args.Length; i++)
        {
            if (args[i] != "--json")
            {
                rest.Add(args[i]);
                continue;
            }

            // A following word that starts with "--" counts as the next option, not as a file
            // name. A path already taken means the option is repeated, which also picks the
            // message below.
            if (i + 1 >= args.Length || args[i + 1].StartsWith("--", StringComparison.Ordinal) || path is not null)
            {
                Console.Error.WriteLine(path is null ? "--json needs a file name" : "--json given twice");
                return false;
            }

            path = args[++i];
        }

        args = [.. rest];
        return true;
    }

    /// <summary>Writes the figures as nested objects (a key's dots make the levels), replacing the file whole.</summary>
    public static void Write(string path, string bench)
    {
        var root = new SortedDictionary<string, object>(StringComparer.Ordinal);
        foreach (var (key, value) in Figures)
        {
            var parts = key.Split('.');
            var node = root;
            for (var i = 0; i < parts.Length - 1; i++)
            {
                // Makes a level the first time a key passes through it: "levels.A.p99_ms" creates
                // "levels", then "A", and later keys under "levels.A" reuse both. A plain number
                // already standing at that name gives way to the object, so no key should be
                // another key's leading part.
                if (!node.TryGetValue(parts[i], out var child) || child is not SortedDictionary<string, object> inner)
                {
                    inner = new SortedDictionary<string, object>(StringComparer.Ordinal);
                    node[parts[i]] = inner;
                }

                node = inner;
            }

            node[parts[^1]] = value;
        }

        using var buffer = new MemoryStream();
        // This inner block must end before the buffer is read, since disposing the writer flushes
        // its last bytes into it.
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            json.WriteStartObject();
            json.WriteString("bench", bench);
            json.WriteString("commit", Commit() ?? "unknown");
            json.WriteString("measured", DateTime.UtcNow.ToString("yyyy-MM-ddTHH:mm:ssZ", CultureInfo.InvariantCulture));
            json.WriteNumber("processors", Environment.ProcessorCount);
            WriteNode(json, root);
            json.WriteEndObject();
        }

        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        // The temporary file lies in the target's own folder, so the move is a rename, and a run
        // stopped while writing leaves the earlier report whole.
        var temp = full + ".tmp";
        File.WriteAllBytes(temp, buffer.ToArray());
        File.Move(temp, full, overwrite: true);
        Console.WriteLine($"figures written to {full}");
    }

    private static void WriteNode(Utf8JsonWriter json, SortedDictionary<string, object> node)
    {
        foreach (var (key, value) in node)
        {
            if (value is SortedDictionary<string, object> inner)
            {
                json.WriteStartObject(key);
                WriteNode(json, inner);
                json.WriteEndObject();
            }
            else
            {
                var number = (double)value;
                // JSON has no NaN or infinity and the writer throws on them, so such figures
                // become null. Others keep four decimals: 1.23456 is written as 1.2346.
                if (double.IsFinite(number))
                {
                    json.WriteNumber(key, Math.Round(number, 4));
                }
                else
                {
                    json.WriteNull(key);
                }
            }
        }
    }

    /// <summary>The checked-out commit, read from the repository above the benchmark (no git process started).</summary>
    private static string? Commit()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var git = Path.Combine(dir.FullName, ".git");
            try
            {
                if (File.Exists(git))
                {
                    // A worktree: ".git" names the real folder.
                    var line = File.ReadAllText(git).Trim();
                    if (!line.StartsWith("gitdir:", StringComparison.Ordinal))
                    {
                        return null;
                    }

                    // Path.Combine drops its first part when the second is absolute, so both
                    // relative and absolute gitdir lines resolve.
                    git = Path.GetFullPath(Path.Combine(dir.FullName, line["gitdir:".Length..].Trim()));
                }

                if (!Directory.Exists(git))
                {
                    continue;
                }

                var head = File.ReadAllText(Path.Combine(git, "HEAD")).Trim();
                if (!head.StartsWith("ref: ", StringComparison.Ordinal))
                {
                    // A detached HEAD holds the hash itself instead of a branch name; twelve
                    // characters of it are kept, as for a branch below.
                    return head[..Math.Min(12, head.Length)];
                }

                var name = head["ref: ".Length..];
                var refFile = Path.Combine(git, name);
                if (!File.Exists(refFile))
                {
                    // A worktree keeps its refs in the common folder.
                    var common = Path.Combine(git, "commondir");
                    refFile = File.Exists(common) ? Path.Combine(Path.GetFullPath(Path.Combine(git, File.ReadAllText(common).Trim())), name) : refFile;
                }

                if (File.Exists(refFile))
                {
                    var sha = File.ReadAllText(refFile).Trim();
                    return sha[..Math.Min(12, sha.Length)];
                }

                // The ref has no file of its own in either place; the report then says "unknown"
                // for the commit.
                return null;
            }
            catch (IOException)
            {
                return null;
            }
        }

        return null;
    }
}
