/*
 * Tries the program's file writes, reads and output check against ordinary files, links, pipes,
 * sockets, devices and folders. Make plants the chosen kind in a temporary folder, Within runs the
 * operation under a time limit and hands back its exception, and the test then inspects both the
 * result and the planted thing. Two tests swap a pipe in after a check has passed, so checking
 * once up front is not enough. Others cover the line break before an appended event and the
 * refusal of outputs that would land on protected files.
 */
using System.Runtime.InteropServices;
using System.Text;
using Skyrail.Platform.Analytics;
using Skyrail.Platform.Diagnostics;
using Skyrail.Platform.Storage;
using Skyrail.Testing;
using static Skyrail.Platform.Tests.Support.SampleEvents;

namespace Skyrail.Platform.Tests.Storage;

/// <summary>
/// The one rule every write and read of the program goes through, over every kind of thing a hand or a crash can
/// leave in a file's place: nothing hangs, nothing but a regular file is written, and the thing is left as it was.
/// </summary>
public sealed class SafeFileTests : IDisposable
{
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    private string At(string name) => Path.Combine(folder.Path, name);

    /// <summary>
    /// Crosses the two ways of writing with the ten places, which gives twenty cases.
    /// </summary>
    public static TheoryData<string, string> WriteCases()
    {
        var data = new TheoryData<string, string>();
        foreach (var write in new[] { "replace", "append" })
        {
            foreach (var kind in Places)
            {
                data.Add(write, kind);
            }
        }

        return data;
    }

    /// <summary>
    /// Shared by the write and read cases. A kind added here needs a case in Make, or must be one
    /// that NonRegularFiles.Make knows.
    /// </summary>
    private static readonly string[] Places =
    [
        "nothing", "a regular file", "a link to a file", "a named pipe", "a socket", "a folder", "a link to /dev/null",
        "a link to /dev/zero", "a link to nothing", "a link to a named pipe",
    ];

    /// <summary>
    /// A link to nothing is left out although its target is free: writing through it would create a
    /// file somewhere else.
    /// </summary>
    private static bool Writable(string kind) => kind is "nothing" or "a regular file" or "a link to a file";

    /// <summary>
    /// Links point at neighbours in the same folder, so a test can examine the target as well as
    /// the link. For "nothing" the path is returned with no file behind it, and gone.txt is never
    /// created.
    /// </summary>
    private string Make(string kind, string path)
    {
        switch (kind)
        {
            case "nothing":
                break;
            case "a regular file":
                File.WriteAllText(path, "old\n");
                break;
            case "a link to a file":
                File.WriteAllText(At("target.txt"), "old\n");
                File.CreateSymbolicLink(path, At("target.txt"));
                break;
            case "a link to nothing":
                File.CreateSymbolicLink(path, At("gone.txt"));
                break;
            case "a link to a named pipe":
                NonRegularFiles.Make("a named pipe", At("pipe"));
                File.CreateSymbolicLink(path, At("pipe"));
                break;
            default:
                NonRegularFiles.Make(kind, path);
                break;
        }

        return path;
    }

    [Theory]
    [MemberData(nameof(WriteCases))]
    public async Task A_write_lands_only_where_nothing_or_a_regular_file_is_and_never_waits(string write, string kind)
    {
        var path = Make(kind, At("data.jsonl"));
        var failure = await Within($"the {write} over {kind}", () =>
        {
            if (write == "replace")
            {
                SafeFile.Replace(path, "new\n"u8);
            }
            else
            {
                SafeFile.Append(path, "new\n"u8);
            }
        });

        if (Writable(kind))
        {
            Assert.Null(failure);
            // Only an append over existing text keeps "old"; an append where nothing is creates
            // the file, just as a replace does.
            var expected = write == "replace" || kind == "nothing" ? "new\n" : "old\nnew\n";
            Assert.Equal(expected, File.ReadAllText(path));
            if (kind == "a link to a file")
            {
                // Renaming a new file over the link would leave a plain file there, so the replace
                // has to work on the target and keep the link.
                Assert.NotNull(new FileInfo(path).LinkTarget);
            }
        }
        else
        {
            // Any subclass of IOException passes, as the kinds may be refused with different
            // types.
            Assert.IsAssignableFrom<IOException>(failure);
            switch (kind)
            {
                case "a link to nothing":
                    Assert.False(File.Exists(At("gone.txt")));
                    break;
                case "a link to a named pipe":
                    // The pipe behind the link is examined, since that is what a careless write
                    // would have reached.
                    Assert.True(NonRegularFiles.Unchanged("a named pipe", At("pipe")));
                    break;
                default:
                    Assert.True(NonRegularFiles.Unchanged(kind, path), $"{kind} was changed");
                    break;
            }
        }

        // Holds for refused writes as well as successful ones.
        Assert.False(File.Exists(path + ".tmp"), "a temporary file was left behind");
    }

    [Theory]
    [MemberData(nameof(ReadCases))]
    public async Task A_read_takes_only_a_regular_file_and_never_waits(string kind)
    {
        var path = Make(kind, At("data.jsonl"));
        string? problem = null;
        byte[]? bytes = null;
        Assert.Null(await Within($"the read of {kind}", () => problem = DataFile.TryRead(path, 1 << 20, out bytes)));
        // A caller must look at both results. Content comes with no problem; a missing file, or a
        // link to one, is no problem but gives null bytes; anything else gives a problem and null
        // bytes.
        if (kind is "a regular file" or "a link to a file")
        {
            Assert.Null(problem);
            Assert.Equal("old\n", Encoding.UTF8.GetString(bytes!));
        }
        else if (kind is "nothing" or "a link to nothing")
        {
            Assert.Null(problem);
            Assert.Null(bytes);
        }
        else
        {
            Assert.NotNull(problem);
            Assert.Null(bytes);
        }
    }

    public static TheoryData<string> ReadCases() => new(Places);

    [Theory]
    [InlineData("append")]
    [InlineData("replace")]
    public async Task A_pipe_swapped_in_after_the_check_is_refused_at_the_write_not_obeyed(string write)
    {
        var path = At("events.jsonl");
        File.WriteAllText(path, "old\n");
        // The path passes the check while it is still a regular file. The swap comes afterwards,
        // so the write has to look again for itself.
        Assert.Null(SafeFile.WriteProblem(path));

        File.Delete(path);
        NonRegularFiles.Make("a named pipe", path);
        var failure = await Within("the write over the pipe", () =>
        {
            if (write == "append")
            {
                SafeFile.Append(path, "new\n"u8);
            }
            else
            {
                SafeFile.Replace(path, "new\n"u8);
            }
        });

        Assert.IsType<NotRegularFileException>(failure);
        Assert.True(NonRegularFiles.Unchanged("a named pipe", path));
    }

    [Fact]
    public void A_pipe_swapped_in_between_the_write_and_its_rename_is_refused_not_replaced()
    {
        var path = At("settings.json");
        File.WriteAllText(path, "{}\n");

        // The callback runs once the temporary file is written and before it is renamed. A rename
        // needs no opening of the target, so without another look at that point it would silently
        // replace the pipe.
        var thrown = Assert.Throws<NotRegularFileException>(() => SafeFile.Replace(path, "{\"a\": 1}\n"u8, () =>
        {
            File.Delete(path);
            NonRegularFiles.Make("a named pipe", path);
        }));

        Assert.Contains("named pipe", thrown.Message, StringComparison.Ordinal);
        Assert.True(NonRegularFiles.Unchanged("a named pipe", path));
        Assert.False(File.Exists(path + ".tmp"));
    }

    [Fact]
    public void The_next_event_starts_on_its_own_line_when_the_file_lost_its_last_newline()
    {
        var data = At("data");
        var events = Path.Combine(data, DataFolder.AnalyticsFolder, "events.jsonl");
        Directory.CreateDirectory(Path.GetDirectoryName(events)!);
        // Has no final newline, as after a write cut short. Without a repair the first event would
        // be glued to this line and spoil both records.
        File.WriteAllText(events, "{\"event\":\"old\",\"seq\":1}");
        var sink = new FileAnalyticsSink(data, new MemoryLog());
        var first = Event("level_start", 2);
        var second = Event("level_finish", 3);

        sink.Send([first]);
        // The second event follows a complete line, so it must not get an extra break; the exact
        // text below would show a blank line.
        sink.Send([second]);

        Assert.Equal($"{{\"event\":\"old\",\"seq\":1}}\n{first.Json}\n{second.Json}\n", File.ReadAllText(events));
    }

    [Theory]
    [InlineData("the file itself")]
    [InlineData("a link to it")]
    [InlineData("a hard link to it")]
    [InlineData("a file in the content folder")]
    [InlineData("a link into the content folder")]
    public void An_output_onto_a_file_the_program_keeps_or_reads_is_refused(string how)
    {
        var settings = At("settings.json");
        File.WriteAllText(settings, "{}\n");
        var content = At("content");
        Directory.CreateDirectory(content);
        File.WriteAllText(Path.Combine(content, "project.json"), "{}");
        var output = At("shot.png");
        switch (how)
        {
            case "the file itself":
                output = settings;
                break;
            case "a link to it":
                File.CreateSymbolicLink(output, settings);
                break;
            case "a hard link to it":
                // A hard link has no target to resolve and its path differs from the settings
                // path, so only the identity of the file itself can reveal the match.
                Assert.Equal(0, Link(settings, output));
                break;
            case "a file in the content folder":
                // This file does not exist yet, so the refusal must come from the folder it would
                // be in.
                output = Path.Combine(content, "new.png");
                break;
            default:
                // The output's own path lies outside the content folder; only following the link
                // shows where the write would end.
                File.CreateSymbolicLink(output, Path.Combine(content, "project.json"));
                break;
        }

        Assert.NotNull(SafeFile.WriteProblem(output, [settings], [content]));
        // The same protected lists let an unrelated path through, so the refusal above is not a
        // blanket one.
        Assert.Null(SafeFile.WriteProblem(At("elsewhere.png"), [settings], [content]));
    }

    /// <summary>
    /// Makes a hard link through the C library, returning 0 on success and -1 on failure. Both
    /// paths are passed as UTF-8.
    /// </summary>
    [DllImport("libc", EntryPoint = "link", SetLastError = true)]
    private static extern int Link([MarshalAs(UnmanagedType.LPUTF8Str)] string from, [MarshalAs(UnmanagedType.LPUTF8Str)] string to);

    // Runs the action off the test's thread; a wait on a pipe fails the test instead of hanging the suite.
    private static async Task<Exception?> Within(string what, Action action)
    {
        // WhenAny yields whichever task ends first and does not rethrow its exception. A failed
        // run therefore reaches the return line, where the action's own exception is taken out of
        // the task's AggregateException; null means the action succeeded.
        var run = Task.Run(action);
        var finished = await Task.WhenAny(run, Task.Delay(TimeSpan.FromSeconds(20)));
        Assert.True(finished == run, $"{what} hangs");
        return run.Exception?.InnerException;
    }
}
