using Skyrail.Desktop.Tests.Support;

namespace Skyrail.Desktop.Tests.Smoke;

/// <summary>The real program in a window under a virtual screen, as CI runs it; skips, saying why, where no display can be made.</summary>
[Collection(WindowCollection.Name)]
public sealed class ProgramSmokeTests : IDisposable
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(180);
    private readonly string folder = TempFolder.NewPath("skyrail-program");

    public void Dispose() => TempFolder.Delete(folder);

    // A server that ends when its last client leaves makes any moment without a connection between the display
    // check and the window fatal, where a resetting one crashes the window only now and then.
    [SkippableTheory]
    [InlineData(ServerReset.Never)]
    [InlineData(ServerReset.Resets)]
    [InlineData(ServerReset.Terminates)]
    public void The_program_opens_a_window_for_120_frames_and_writes_its_last_frame(ServerReset reset)
    {
        var why = VirtualScreen.NoServer();
        Skip.If(why is not null, why);
        var shot = Path.Combine(folder, "nested", "shot.png");
        var program = Path.Combine(AppContext.BaseDirectory, "skyrail.dll");
        using var screen = VirtualScreen.Start(reset);
        var (code, output) = screen.RunOn(program, ["--frames", "120", "--screenshot", shot, "--data-dir", Path.Combine(folder, "data")], Timeout);
        Assert.True(code == 0, $"the program exited {code}: {output}");
        Assert.True(File.Exists(shot), $"the program exited 0 but wrote no screenshot: {output}");

        var picture = Picture.Load(shot);
        Assert.Equal((1280, 720), (picture.Width, picture.Height));
        Assert.True(picture.DistinctColors() > 1, "the last frame is one colour");
    }
}
