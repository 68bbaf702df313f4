using Raylib_cs;
using Skyrail.Desktop.Tests.Support;

namespace Skyrail.Desktop.Tests.Smoke;

/// <summary>
/// The shipped game in a real window under a virtual screen, played by a scripted pointer: the picture goes from
/// the start screen to the in-level screen, the reticle where the drag took it and the rocket's cooldown running.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class PlayWindowTests : IDisposable
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(120);
    private readonly string folder = TempFolder.NewPath("skyrail-play");

    public void Dispose() => TempFolder.Delete(folder);

    private Picture Shot(string variant)
    {
        var shot = Path.Combine(folder, variant + ".png");
        var (code, output) = VirtualScreen.Run(Path.Combine(AppContext.BaseDirectory, "Skyrail.Desktop.Tests.dll"), ["probe", shot, variant], Timeout);
        Assert.True(code == 0, $"the window exited {code}: {output}");
        return Picture.Load(shot);
    }

    private static int Count(Picture picture, int x0, int y0, int x1, int y1, Func<Color, bool> which)
    {
        var count = 0;
        for (var y = y0; y < y1; y++)
        {
            for (var x = x0; x < x1; x++)
            {
                count += which(picture[x, y]) ? 1 : 0;
            }
        }

        return count;
    }

    private static bool White(Color c) => c is { R: > 225, G: > 225, B: > 225 };

    private static bool Yellow(Color c) => c.R > 150 && c.G > 110 && c.B < c.R - 90;

    private static int Brightness(Color c) => c.R + c.G + c.B;

    // The median brightness of a band, so that a crane's cable or a cloud drifting through one pixel does not decide.
    private static int MedianBrightness(Picture picture, int x0, int y0, int x1, int y1)
    {
        var values = new List<int>((x1 - x0) * (y1 - y0));
        for (var y = y0; y < y1; y++)
        {
            for (var x = x0; x < x1; x++)
            {
                values.Add(Brightness(picture[x, y]));
            }
        }

        values.Sort();
        return values[values.Count / 2];
    }

    [SkippableFact]
    public void Taps_on_start_a_drag_a_held_press_and_the_rocket_button_show_in_the_picture()
    {
        var why = VirtualScreen.Unavailable();
        Skip.If(why is not null, why);
        var start = Shot("play-start");
        var play = Shot("play");

        // Pixels from the top-left. The start screen dims the scene and shows the title "SKYRAIL" high in the middle;
        // once started, the sky to the right of the title (below the frame-rate label) is seen undimmed.
        var title = Count(start, 460, 110, 820, 200, White);
        Assert.True(title > 400, $"{title} white pixels of the start screen's title");
        var (skyStart, skyPlay) = (MedianBrightness(start, 880, 44, 1270, 84), MedianBrightness(play, 880, 44, 1270, 84));
        Assert.True(skyPlay > skyStart + 90, $"sky brightness {skyStart} on the start screen, {skyPlay} in the level");

        // The reticle, dragged 200 pixels right of the centre, shows its white ring there.
        var ring = Count(play, 640 + PlayProbe.DragPixels - 40, 320, 640 + PlayProbe.DragPixels + 40, 400, White);
        var before = Count(start, 640 + PlayProbe.DragPixels - 40, 320, 640 + PlayProbe.DragPixels + 40, 400, White);
        Assert.True(ring > 60 && before < 20, $"white pixels where the reticle was dragged: {before} before, {ring} after");

        // The rocket button's ring fills from the bottom as the launcher cools: just fired, its top is empty, while
        // the freeze gun's ring beside it, ready, is yellow at the top. The start screen shows neither: the in-level
        // buttons show once the level starts.
        var freezeReady = Count(play, 1164, 578, 1244, 598, Yellow);
        var topAfter = Count(play, 1036, 578, 1116, 598, Yellow);
        var onStart = Count(start, 1036, 578, 1244, 598, Yellow);
        Assert.True(freezeReady > 20 && topAfter == 0 && onStart == 0, $"the ring tops: freeze ready {freezeReady}, rocket after firing {topAfter}, on the start screen {onStart} yellow pixels");
    }
}
