/*
 * Makes a copy of the shipped content for each case, spoils one path in it and runs the program
 * over it in one of four modes. ContentCopy.Unusable pairs each kind of damage with the exact line
 * expected, and that line must be the same in all modes.
 */
using Skyrail.Desktop.Tests.Support;

namespace Skyrail.Desktop.Tests.Program;

/// <summary>
/// A copy of the shipped content holding one path that cannot be read as content, under each way the program reads
/// content at its start: one line, exit 2, and nothing written.
/// </summary>
public sealed class UnusableContentTests : IDisposable
{
    private readonly string root = TempFolder.NewPath("skyrail-unusable");

    private string Content => Path.Combine(root, "content");

    private string Data => Path.Combine(root, "data");

    private string Recording => Path.Combine(root, "run.rec");

    /// <summary>
    /// Copied anew for each case, since Spoil changes the tree and the damage must not reach the
    /// next case.
    /// </summary>
    public UnusableContentTests() => ContentCopy.Tree(ProgramProcess.ShippedContent, Content);

    public void Dispose() => TempFolder.Delete(root);

    /// <summary>
    /// Pairs each kind with each mode, so a kind added to ContentCopy.Unusable is tested in all
    /// four without a change here.
    /// </summary>
    public static TheoryData<string, string> Cases()
    {
        var cases = new TheoryData<string, string>();
        foreach (var kind in ContentCopy.Unusable.Keys)
        {
            foreach (var mode in new[] { "validate", "play", "record", "watch" })
            {
                cases.Add(kind, mode);
            }
        }

        return cases;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void An_unusable_content_path_is_one_line_and_exit_2_with_nothing_written(string kind, string mode)
    {
        ContentCopy.Spoil(Content, kind);
        // "play" falls to the default arm.
        string[] run = mode switch
        {
            "validate" => ["--validate"],
            "record" => ["--headless", "--frames", "5", "--record", Recording],
            "watch" => ["--headless", "--frames", "5", "--watch"],
            _ => ["--headless", "--frames", "5"],
        };

        var (code, stdout, stderr) = ProgramProcess.Run([.. run, "--content", Content, "--data-dir", Data]);

        Assert.Equal(2, code);
        // Both streams are joined and compared whole, so nothing else may be printed.
        Assert.Equal(ContentCopy.Unusable[kind], (stdout + stderr).Trim());
        Assert.False(Directory.Exists(Data), "the data folder was made");
        Assert.False(File.Exists(Recording), "a recording was written");
    }
}
