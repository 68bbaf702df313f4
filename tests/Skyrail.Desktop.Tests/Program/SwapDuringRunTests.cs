using System.Runtime.Versioning;

namespace Skyrail.Desktop.Tests.Program;

/// <summary>
/// A data file swapped for a named pipe after the start check, while levels play: the game never waits on the pipe,
/// never replaces it, and says in a line what it could not keep.
/// </summary>
[UnsupportedOSPlatform("windows")]
public sealed class SwapDuringRunTests : IDisposable
{
    private readonly string data = TempFolder.NewPath("skyrail-swap");

    public void Dispose() => TempFolder.Delete(data);

    [Theory]
    [InlineData("analytics/events.jsonl", "could not be written")]
    [InlineData("settings.json", "progress is not being saved")]
    public async Task A_data_file_swapped_for_a_pipe_mid_run_is_refused_not_obeyed(string file, string warning)
    {
        var path = Path.Combine(data, file);
        var run = Task.Run(() => ProgramProcess.Run("--headless", "--autoplay", "--levels", "3", "--data-dir", data));

        // The first level's start is written at once; the swap comes while the levels play.
        var deadline = DateTime.UtcNow.AddSeconds(60);
        while (!File.Exists(path) && !run.IsCompleted)
        {
            Assert.True(DateTime.UtcNow < deadline, $"{file} was never written");
            await Task.Delay(20);
        }

        // Renamed into place in one step: the game may be writing the file at that moment.
        NonRegularFiles.Make("a named pipe", path + ".swap");
        File.Move(path + ".swap", path, overwrite: true);
        var (code, stdout, stderr) = await run;

        Assert.True(code == 0, stdout + stderr);
        Assert.Contains(warning, stderr, StringComparison.Ordinal);
        Assert.True(NonRegularFiles.Unchanged("a named pipe", path), "the pipe was replaced");
    }
}
