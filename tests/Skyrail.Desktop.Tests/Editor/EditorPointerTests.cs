using System.Diagnostics;
using Skyrail.Desktop.Editor;
using Skyrail.Desktop.Tests.Smoke;
using Skyrail.Desktop.Tests.Support;
using Skyrail.Platform.Content;

namespace Skyrail.Desktop.Tests.Editor;

/// <summary>
/// Edits made by pointer and keys in the editor's window, sent by xdotool to a virtual screen: the panel's buttons,
/// a handle clicked in the scene, undo and redo, and Ctrl+S.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class EditorPointerTests : IDisposable
{
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    [SkippableFact]
    public void A_new_level_made_by_pointer_is_saved_with_its_point_and_unit()
    {
        var why = VirtualScreen.Unavailable() ?? (Installed() ? null : "xdotool is not installed");
        Skip.If(why is not null, why);
        var content = Path.Combine(folder.Path, "content");
        ShippedContent.CopyTree(ShippedContent.Root, content);
        using var screen = VirtualScreen.Start(ServerReset.Never);
        var start = ChildProcess.StartInfo("dotnet");
        start.Environment["DISPLAY"] = screen.Display;
        foreach (var arg in new[] { Path.Combine(AppContext.BaseDirectory, "skyrail.dll"), "--edit", "ByPointer", "--content", content, "--data-dir", Path.Combine(folder.Path, "data"), "--frames", "20000" })
        {
            start.ArgumentList.Add(arg);
        }

        using var editor = Process.Start(start)!;
        var output = editor.StandardError.ReadToEndAsync();
        try
        {
            Assert.True(Wait(() => Tool(screen.Display, "search", "--name", "level editor"), 60), "no editor window");
            Thread.Sleep(1500);

            // The finish handle of a new layout, under the camera behind its start; then Add point after it.
            Click(screen.Display, 640, 266);
            Click(screen.Display, 918, 151);

            // Point 1's row in the panel, then the walker in the palette (the fifth unit: Bastion, Drone, Heavy, Turret,
            // Walker, a row of 20 pixels each): listed at point 1. Undo, redo.
            Click(screen.Display, 900, 220);
            Click(screen.Display, 940, 389);
            Click(screen.Display, 1120, 123);
            Click(screen.Display, 1221, 123);
            Tool(screen.Display, "keydown", "ctrl");
            Tool(screen.Display, "keydown", "s");
            Thread.Sleep(300);
            Tool(screen.Display, "keyup", "s");
            Tool(screen.Display, "keyup", "ctrl");

            var file = LayoutFiles.PathOf(content, "ByPointer");
            Assert.True(Wait(() => File.Exists(file), 20), $"nothing saved: {(editor.HasExited ? output.Result : "still running")}");
        }
        finally
        {
            editor.Kill(entireProcessTree: true);
            editor.WaitForExit();
        }

        var text = File.ReadAllText(LayoutFiles.PathOf(content, "ByPointer"));
        var model = new LevelModel(LayoutText.Parse(text).Root);
        Assert.Equal(3, model.PointCount);
        var unit = Assert.Single(model.Objects(), o => o.Kind == LevelObjectKind.Unit);
        Assert.Equal(("prefabs/enemies/Walker", 1), (unit.Prefab, unit.Point));
        var registry = EditorFixture.Registry();
        Assert.Empty(ContentLibrary.Validate(content, registry, EditorFixture.Rules));
    }

    private static void Click(string display, int x, int y)
    {
        Tool(display, "mousemove", x.ToString(System.Globalization.CultureInfo.InvariantCulture), y.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Thread.Sleep(200);
        // Held over a few frames, so that one frame sees the button down however slow the virtual screen draws.
        Tool(display, "mousedown", "1");
        Thread.Sleep(300);
        Tool(display, "mouseup", "1");
        Thread.Sleep(700);
    }

    private static bool Installed() =>
        (Environment.GetEnvironmentVariable("PATH") ?? string.Empty).Split(Path.PathSeparator).Any(dir => dir.Length > 0 && File.Exists(Path.Combine(dir, "xdotool")));

    private static bool Wait(Func<bool> done, int seconds)
    {
        for (var i = 0; i < seconds * 10; i++)
        {
            if (done())
            {
                return true;
            }

            Thread.Sleep(100);
        }

        return false;
    }

    private static bool Tool(string display, params string[] args)
    {
        var start = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var arg in args)
        {
            start.ArgumentList.Add(arg);
        }

        start.Environment["DISPLAY"] = display;

        try
        {
            using var process = Process.Start(start)!;
            process.WaitForExit();
            return process.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }
}
