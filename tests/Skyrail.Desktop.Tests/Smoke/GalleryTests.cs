/*
 * Runs the gallery script through bash on a virtual screen and compares the two pictures it leaves
 * for one place. Environment variables tell the script which display, program, output folder,
 * level and frame count to use. Both pictures must have the expected size and enough colours
 * before they are compared.
 */
using Skyrail.Desktop.Tests.Support;
using Skyrail.Testing;

namespace Skyrail.Desktop.Tests.Smoke;

/// <summary>The gallery's one command (tools/gallery.sh) run on the built program for one place, as the docs name it.</summary>
[Collection(WindowCollection.Name)]
public sealed class GalleryTests : IDisposable
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(240);
    private readonly string folder = TempFolder.NewPath("skyrail-gallery");

    public void Dispose() => TempFolder.Delete(folder);

    [SkippableFact]
    public void The_gallery_command_writes_a_fight_at_off_and_at_high_that_differ()
    {
        var why = VirtualScreen.NoServer();
        // NoServer returns a reason or null. With a reason the test ends as skipped here, before
        // it tries to start a screen.
        Skip.If(why is not null, why);
        using var screen = VirtualScreen.Start(ServerReset.Never);
        var start = ChildProcess.StartInfo("bash");
        start.ArgumentList.Add(Path.Combine(ShippedContent.RepositoryRoot, "tools", "gallery.sh"));
        start.Environment["DISPLAY"] = screen.Display;
        start.Environment["SKYRAIL"] = Path.Combine(AppContext.BaseDirectory, "skyrail.dll");
        start.Environment["GALLERY_OUT"] = folder;
        // The part before the colon reappears in the picture names read below, so the two must
        // change together.
        start.Environment["GALLERY_LEVELS"] = "harbour:FishQuay";
        start.Environment["GALLERY_FRAMES"] = "150";
        var (code, stdout, stderr) = ChildProcess.Run(start, Timeout);
        Assert.True(code == 0, $"the gallery exited {code}: {stdout}{stderr}");

        var off = Picture.Load(Path.Combine(folder, "harbour-off.png"));
        var high = Picture.Load(Path.Combine(folder, "harbour-high.png"));
        Assert.Equal((1280, 720), (off.Width, off.Height));
        Assert.Equal((1280, 720), (high.Width, high.Height));
        // Checked for both, because a blank off picture would let the comparison below pass
        // without proving anything.
        Assert.True(off.DistinctColors() > 50 && high.DistinctColors() > 50, "a gallery picture is nearly one colour");
        // High draws patterns, shadows and the sky over what off draws plain: far more shades.
        Assert.True(high.DistinctColors() > off.DistinctColors(), $"high has {high.DistinctColors()} colours, off {off.DistinctColors()}");
    }
}
