/*
 * Runs the program with --merge against a throwaway folder and judges it by exit code, standard
 * error and the files left behind. xUnit builds a new instance per case, so the constructor
 * prepares a fresh folder and Dispose deletes it. Input parts and link targets lie in the root,
 * while the table goes to the data folder below it. An accepted merge exits with 0 and leaves a
 * table; a refused one exits with 2 and a single line on standard error.
 */
using System.Runtime.Versioning;

namespace Skyrail.Desktop.Tests.Program;

/// <summary>
/// balance.csv, written by <c>--balance</c> and <c>--merge</c>, and the parts <c>--merge</c> reads, held to the rule
/// every file of the program keeps: nothing hangs, only a regular file is written or read, and a refusal is one line.
/// </summary>
[UnsupportedOSPlatform("windows")]
public sealed class BalanceFilesTests : IDisposable
{
    /// <summary>
    /// The columns up to player. The output is compared with StartsWith, so further columns after
    /// these do not fail a test.
    /// </summary>
    private const string Header = "index,level,plays,win_rate,mean_craft_hp,mean_building_hp,mean_level_seconds,unfinished,player";

    private readonly string root = TempFolder.NewPath("skyrail-balance-files");

    /// <summary>
    /// Creating the data folder creates the root above it too, so Part can write there with no step
    /// of its own.
    /// </summary>
    public BalanceFilesTests() => Directory.CreateDirectory(Data);

    public void Dispose() => TempFolder.Delete(root);

    private string Data => Path.Combine(root, "data");

    private string Part(string name, string rows)
    {
        var path = Path.Combine(root, name);
        File.WriteAllText(path, $"{Header}\n{rows}");
        return path;
    }

    public static TheoryData<string> Places() => new(
        "nothing", "a regular file", "a link to a file", "a named pipe", "a socket", "a folder", "a link to /dev/null",
        "a link to /dev/zero", "a link to settings.json");

    [Theory]
    [MemberData(nameof(Places))]
    public void The_table_is_written_only_where_nothing_or_a_regular_file_is(string kind)
    {
        var csv = Path.Combine(Data, "balance.csv");
        var other = Path.Combine(root, "other.csv");
        // Present in all cases, so the link to it has a real target and a refused run can be shown
        // to have left it alone.
        File.WriteAllText(Path.Combine(Data, "settings.json"), "{\"currentLevel\": 2}\n");
        switch (kind)
        {
            case "nothing":
                break;
            case "a regular file":
                File.WriteAllText(csv, "old");
                break;
            case "a link to a file":
                File.WriteAllText(other, "old");
                File.CreateSymbolicLink(csv, other);
                break;
            case "a link to settings.json":
                File.CreateSymbolicLink(csv, Path.Combine(Data, "settings.json"));
                break;
            default:
                NonRegularFiles.Make(kind, csv);
                break;
        }

        var (code, stdout, stderr) = ProgramProcess.Run("--merge", Part("p.csv", "0,FishQuay,2,1,100,1500,16,0,sharp\n"), "--data-dir", Data);

        if (kind is "nothing" or "a regular file" or "a link to a file")
        {
            Assert.True(code == 0, stdout + stderr);
            // For a link the target is read, not the link: had the link been replaced by a new
            // file, the target would still hold "old".
            Assert.StartsWith(Header, File.ReadAllText(kind == "a link to a file" ? other : csv), StringComparison.Ordinal);
        }
        else
        {
            Assert.Equal(2, code);
            // The expected text stops at "it " because the reason that follows depends on the
            // kind.
            Assert.StartsWith($"skyrail: cannot write balance.csv in the data folder {Data}: it ", Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries)));
            Assert.Equal("{\"currentLevel\": 2}\n", File.ReadAllText(Path.Combine(Data, "settings.json")));
            // This link ends at a regular file, whose contents were compared just above.
            if (kind != "a link to settings.json")
            {
                Assert.True(NonRegularFiles.Unchanged(kind, csv), kind);
            }
        }
    }

    [Theory]
    [InlineData("a named pipe")]
    [InlineData("a link to /dev/null")]
    [InlineData("a link to an unrelated file")]
    public void Whatever_stands_at_the_temporary_name_is_taken_away_by_name_never_followed(string kind)
    {
        var temporary = Path.Combine(Data, "balance.csv.tmp");
        var unrelated = Path.Combine(root, "unrelated.txt");
        File.WriteAllText(unrelated, "mine");
        if (kind == "a link to an unrelated file")
        {
            File.CreateSymbolicLink(temporary, unrelated);
        }
        else
        {
            NonRegularFiles.Make(kind, temporary);
        }

        var (code, stdout, stderr) = ProgramProcess.Run("--merge", Part("p.csv", "0,FishQuay,2,1,100,1500,16,0,sharp\n"), "--data-dir", Data);

        Assert.True(code == 0, stdout + stderr);
        var csv = new FileInfo(Path.Combine(Data, "balance.csv"));
        // A planted link renamed into place would make balance.csv a link itself; a null target
        // rules that out.
        Assert.Null(csv.LinkTarget);
        Assert.StartsWith(Header, File.ReadAllText(csv.FullName), StringComparison.Ordinal);
        Assert.Equal("mine", File.ReadAllText(unrelated));
        Assert.False(File.Exists(temporary));
    }

    [Theory]
    [InlineData("a named pipe", "it is a named pipe, not a regular file")]
    [InlineData("a link to /dev/zero", "it is a device, not a regular file")]
    [InlineData("a folder", "it is a folder, not a regular file")]
    [InlineData("a part past the limit", "it holds more than 16 MiB")]
    public void A_part_that_is_no_table_is_one_short_line_without_waiting_or_reading_it_whole(string kind, string reason)
    {
        var part = Path.Combine(root, "part.csv");
        if (kind == "a part past the limit")
        {
            // 17 << 20 is 17,825,792 characters of one byte each, 1 MiB past the 16 MiB limit.
            File.WriteAllText(part, new string('x', 17 << 20));
        }
        else
        {
            NonRegularFiles.Make(kind, part);
        }

        var (code, _, stderr) = ProgramProcess.Run("--merge", part, "--data-dir", Data);

        Assert.Equal(2, code);
        var line = Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith($"skyrail: --merge: cannot read {part}: {reason}", line);
        Assert.True(line.Length < 300, line);
    }

    [Fact]
    public void A_long_bad_line_is_quoted_only_in_part()
    {
        // 1,048,576 digits stay well under the 16 MiB limit, so the refusal comes from the row and
        // not from the size of the part.
        var part = Part("p.csv", new string('9', 1 << 20) + "\n");

        var (code, _, stderr) = ProgramProcess.Run("--merge", part, "--data-dir", Data);

        Assert.Equal(2, code);
        var line = Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith($"skyrail: --merge: {part}: line 2: \"9999", line);
        Assert.True(line.Length < 400, $"{line.Length} characters");
    }

    [Fact]
    public void Counts_that_would_wrap_when_summed_are_refused()
    {
        // Both parts name level 0 and sharp, so their plays are added: 2147483647 twice is
        // 4294967294, which a 32-bit int would wrap to -2. That is the text looked for in the
        // output below.
        var first = Part("a.csv", "0,FishQuay,2147483647,1,100,1500,16,0,sharp\n");
        var second = Part("b.csv", "0,FishQuay,2147483647,1,100,1500,16,0,sharp\n");

        var (code, stdout, stderr) = ProgramProcess.Run("--merge", $"{first},{second}", "--data-dir", Data);

        Assert.Equal(2, code);
        Assert.Equal(
            "skyrail: --merge: the counts of level 0 by sharp add up past what a table holds; the parts cannot be one sweep",
            Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries)));
        Assert.DoesNotContain("-2", stdout, StringComparison.Ordinal);
        Assert.False(File.Exists(Path.Combine(Data, "balance.csv")));
    }
}
