using Skyrail.Desktop.Tests.Smoke;
using Skyrail.Desktop.Tests.Support;

namespace Skyrail.Desktop.Tests.Editor;

/// <summary>The editor's window on a shipped level, in a child process under a virtual screen.</summary>
[Collection(WindowCollection.Name)]
public sealed class EditorWindowTests : IDisposable
{
    private readonly string folder = TempFolder.NewPath("skyrail-editor-window");

    public void Dispose() => TempFolder.Delete(folder);

    // FishQuay opened: the scene through the editor's camera behind the start, the path's handles over it, and the
    // panel on the right; opening a layout writes nothing.
    [SkippableFact]
    public void The_editor_shows_a_shipped_level_its_path_and_its_panel()
    {
        var why = VirtualScreen.Unavailable();
        Skip.If(why is not null, why);
        var shot = Path.Combine(folder, "editor.png");
        var before = File.ReadAllText(Path.Combine(ShippedContent.Root, "levels/FishQuay.json"));
        var (code, output) = VirtualScreen.Run(Path.Combine(AppContext.BaseDirectory, "skyrail.dll"),
            ["--edit", "FishQuay", "--content", ShippedContent.Root, "--data-dir", Path.Combine(folder, "data"), "--frames", "60", "--screenshot", shot], TimeSpan.FromSeconds(120));
        Assert.True(code == 0, $"the editor exited {code}: {output}");
        var picture = Picture.Load(shot);

        // The panel: a dark backing down the right side, under its buttons and lines.
        var panel = picture[1250, 700];
        Assert.True(panel.R < 60 && panel.G < 60 && panel.B < 70, $"panel backing is {panel}");

        // The start handle: the path's green sphere under the camera's look, at the bottom middle of the scene.
        var start = picture[640, 575];
        Assert.True(start.G > start.R + 60 && start.G > start.B, $"start handle is {start}");

        // The level itself is drawn: the scene left of the panel is no flat clear colour.
        var colours = new HashSet<(int, int, int)>();
        for (var x = 20; x < 840; x += 40)
        {
            for (var y = 60; y < 660; y += 40)
            {
                var c = picture[x, y];
                colours.Add((c.R / 16, c.G / 16, c.B / 16));
            }
        }

        Assert.True(colours.Count > 12, $"only {colours.Count} colours in the scene");
        Assert.Equal(before, File.ReadAllText(Path.Combine(ShippedContent.Root, "levels/FishQuay.json")));
    }
}
