/*
 * Checks the showcase option in two ways: the parser is called directly for combinations it must
 * refuse, and the built program is run to show that no level starts.
 */
namespace Skyrail.Desktop.Tests.Program;

public sealed class ShowcaseOptionTests : IDisposable
{
    private readonly string data = TempFolder.NewPath("skyrail-showcase");

    public void Dispose() => TempFolder.Delete(data);

    [Theory]
    [InlineData("--showcase --level ProvingGround")]
    [InlineData("--showcase --autoplay")]
    [InlineData("--levels 3 --showcase")]
    [InlineData("--showcase --reset-progress")]
    public void The_showcase_plays_no_level_so_level_options_are_refused(string line)
    {
        // Parse gives either options or an error, so a refusal leaves the options null.
        var (o, error) = CommandLine.Parse(line.Split(' '));
        Assert.Null(o);
        Assert.Equal("--showcase plays no level; it cannot be used with --level, --autoplay, --levels or --reset-progress", error);
    }

    [Fact]
    public void The_showcase_runs_headless_for_its_frames_and_plays_nothing()
    {
        Assert.True(CommandLine.Parse(new[] { "--showcase" }).Options!.Showcase);

        var (code, _, stderr) = ProgramProcess.Run("--headless", "--showcase", "--frames", "120", "--data-dir", data);

        Assert.True(code == 0, stderr);
        // A started level writes its level_start event to this file, so a missing file means that
        // none began.
        Assert.False(File.Exists(Path.Combine(data, "analytics", "events.jsonl")), "the showcase started a level");
    }
}
