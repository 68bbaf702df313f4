using Raylib_cs;
using Skyrail.Desktop.Tests.Support;

namespace Skyrail.Desktop.Tests.Smoke;

/// <summary>
/// Real windows in child processes under a virtual screen. They skip, saying why, where no display can be made.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class WindowSmokeTests : IDisposable
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(120);
    private readonly string folder = TempFolder.NewPath("skyrail-window");

    public void Dispose() => TempFolder.Delete(folder);

    private static string Beside(string file) => Path.Combine(AppContext.BaseDirectory, file);

    private Picture Probe(string? variant)
    {
        var shot = Path.Combine(folder, variant ?? "instanced", "probe.png");
        var args = variant is null ? new[] { "probe", shot } : ["probe", shot, variant];
        var (code, output) = VirtualScreen.Run(Beside("Skyrail.Desktop.Tests.dll"), args, Timeout);
        Assert.True(code == 0, $"the probe window exited {code}: {output}");
        return Picture.Load(shot);
    }

    // The red box is left of the centre and the blue one right of it: the picture is not mirrored, and it is lit.
    [SkippableFact]
    public void The_probe_scene_shows_left_on_the_left_lit_and_the_same_with_or_without_instancing()
    {
        var why = VirtualScreen.Unavailable();
        Skip.If(why is not null, why);
        var picture = Probe(null);
        Assert.Equal((ProbeProgram.Width, ProbeProgram.Height), (picture.Width, picture.Height));

        // The boxes' front faces (x = ±3, z = 9, 60 degree view) span about 363-500 and 780-917 pixels across.
        var left = picture[430, 360];
        var right = picture[850, 360];
        Assert.True(left.R > left.B + 80, $"left box is {left}, expected red");
        Assert.True(right.B > right.R + 80, $"right box is {right}, expected blue");

        // The sun, high behind on the left, lights the red box's front and leaves its inner side in shade.
        var side = picture[513, 360];
        Assert.True(left.R > side.R + 40, $"front {left} and inner side {side} of the left box: unlit?");

        var sky = picture[640, 20];
        var ground = picture[640, 700];
        Assert.True(sky.B > sky.G && sky.B > sky.R, $"sky is {sky}");
        Assert.True(ground.G > ground.R && ground.G > ground.B, $"ground is {ground}");

        var single = Probe("single");
        var differing = 0;
        for (var y = 0; y < picture.Height; y += 4)
        {
            for (var x = 0; x < picture.Width; x += 4)
            {
                if (Distance(picture[x, y], single[x, y]) > 12)
                {
                    differing++;
                }
            }
        }

        Assert.True(differing < 50, $"{differing} sampled pixels differ between instanced and single draws");
    }

    // The widgets of the probe are where their layout puts them, drawn as their images and fills say; the pause
    // overlay darkens all of it and shows its panel and two buttons in the middle.
    [SkippableFact]
    public void Widgets_are_drawn_where_they_are_laid_out_and_the_pause_overlay_covers_them()
    {
        var why = VirtualScreen.Unavailable();
        Skip.If(why is not null, why);
        var widgets = Probe("widgets");

        // The half-filled bar: red from 40 to 240 across, 640 to 680 down from the top; the scene after it.
        Assert.True(IsNear(widgets[100, 660], new Color(255, 0, 0, 255)), $"bar start is {widgets[100, 660]}");
        Assert.True(IsNear(widgets[235, 660], new Color(255, 0, 0, 255)), $"bar end is {widgets[235, 660]}");
        Assert.False(IsNear(widgets[300, 660], new Color(255, 0, 0, 255)), $"past the fill is {widgets[300, 660]}");
        // The quarter sector clockwise from the top: the top-right quarter of the square, not the top-left.
        Assert.True(IsNear(widgets[1200, 80], new Color(255, 255, 0, 255)), $"sector is {widgets[1200, 80]}");
        Assert.False(IsNear(widgets[1080, 80], new Color(255, 255, 0, 255)), $"before the sector is {widgets[1080, 80]}");
        Assert.False(IsNear(widgets[1200, 200], new Color(255, 255, 0, 255)), $"after the sector is {widgets[1200, 200]}");
        // The sliced panel: blue inside, its rounded corner leaves the ground showing.
        var inside = widgets[1120, 620];
        var corner = widgets[1002, 562];
        Assert.True(inside.B > 200 && inside.R < 60, $"panel is {inside}");
        Assert.True(corner.G > corner.B, $"panel corner is {corner}, expected the ground");
        // The title's white letters are there, over the sky.
        var white = 0;
        for (var x = 540; x < 740; x++)
        {
            for (var y = 30; y < 95; y++)
            {
                white += widgets[x, y] is { R: > 235, G: > 235, B: > 235 } ? 1 : 0;
            }
        }

        Assert.True(white > 300, $"{white} white pixels in the title");

        var paused = Probe("paused");
        var bar = paused[100, 660];
        Assert.True(bar.R is > 60 and < 200 && bar.G < 40, $"shaded bar is {bar}");
        // Between Quit, the lowest of the three buttons, and the hint under it.
        var panel = paused[640, 506];
        var button = paused[520, 320];
        Assert.True(panel.R < 40 && panel.G < 45 && panel.B < 60, $"pause panel is {panel}");
        Assert.True(button.B > panel.B + 25, $"Resume button {button} does not stand out of the panel {panel}");
    }

    // The designer drawings show in the window only while the overlay (F1) is on; the picture is otherwise the game's.
    [SkippableFact]
    public void The_designer_overlay_shows_markers_and_path_labels_only_when_it_is_on()
    {
        var why = VirtualScreen.Unavailable();
        Skip.If(why is not null, why);
        var on = Probe("overlay");
        var off = Probe("overlay-off");

        var magenta = new Color(255, 0, 255, 255);
        Assert.True(IsNear(on[640, 438], magenta), $"marker is {on[640, 438]}");
        Assert.False(IsNear(off[640, 438], magenta), $"without the overlay the marker spot is {off[640, 438]}");

        static int White(Picture p)
        {
            var n = 0;
            for (var x = 850; x < 965; x++)
            {
                for (var y = 270; y < 320; y++)
                {
                    n += p[x, y] is { R: > 235, G: > 235, B: > 235 } ? 1 : 0;
                }
            }

            return n;
        }

        Assert.True(White(on) > 40, $"{White(on)} white pixels where the \"Finish\" label goes");
        Assert.Equal(0, White(off));
    }

    // The sun (pitch 60, yaw 20) throws the white ball's shadow onto the green ground behind it: at medium that
    // patch is darker than at off in the same frame, while ground out in the open and the lit box look the same.
    [SkippableFact]
    public void At_medium_the_ball_darkens_the_ground_where_the_sun_throws_its_shadow()
    {
        var why = VirtualScreen.Unavailable();
        Skip.If(why is not null, why);
        var off = Probe("off");
        var medium = Probe("medium");

        var travel = System.Numerics.Vector3.Transform(System.Numerics.Vector3.UnitZ, Skyrail.Platform.Mathematics.MathEx.FromEulerDegrees(60, 20, 0));
        var ball = new System.Numerics.Vector3(0, 2.5f, 12);
        var shadow = ball + (travel * ((ball.Y + 2f) / -travel.Y));
        var (x, y) = OnScreen(shadow);
        var darker = 0;
        var samples = 0;
        for (var dy = -4; dy <= 4; dy += 2)
        {
            for (var dx = -16; dx <= 16; dx += 4)
            {
                samples++;
                var a = off[x + dx, y + dy];
                var b = medium[x + dx, y + dy];
                if (a.R + a.G + a.B - (b.R + b.G + b.B) > 45)
                {
                    darker++;
                }
            }
        }

        Assert.True(darker > samples * 3 / 4, $"only {darker} of {samples} pixels round the shadow at ({x}, {y}) are darker at medium: {off[x, y]} against {medium[x, y]}");

        // In the open, toward the camera, nothing casts: the ground is as it was. The red box's lit front too.
        var (openX, openY) = OnScreen(new System.Numerics.Vector3(-8f, -2f, 7f));
        Assert.True(Distance(off[openX, openY], medium[openX, openY]) < 12, $"open ground {off[openX, openY]} became {medium[openX, openY]}");
        Assert.True(Distance(off[430, 360], medium[430, 360]) < 12, $"the lit box {off[430, 360]} became {medium[430, 360]}");
    }

    /// <summary>Where a point falls in the probe's picture (its camera at the origin looking along +z, 60 degrees high).</summary>
    private static (int X, int Y) OnScreen(System.Numerics.Vector3 p)
    {
        var focal = (ProbeProgram.Height / 2f) / MathF.Tan(MathF.PI / 6f);
        return ((int)MathF.Round((ProbeProgram.Width / 2f) + (p.X / p.Z * focal)), (int)MathF.Round((ProbeProgram.Height / 2f) - (p.Y / p.Z * focal)));
    }

    private static bool IsNear(Color a, Color b) => Distance(a, b) < 40;

    private static int Distance(Color a, Color b) => Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B);
}
