using System.Numerics;
using Raylib_cs;
using Skyrail.Desktop.Rendering;
using Skyrail.Desktop.Window;
using Skyrail.Platform.Diagnostics;
using Skyrail.Platform.Input;
using Skyrail.Platform.Loop;

namespace Skyrail.Desktop.Editor;

/// <summary>
/// <c>--edit NAME</c>: the level editor in the window. Each frame it takes the keys and the pointer (the panel's
/// buttons first, then the scene), builds the view again when the layout's text changed, and draws the view through
/// the game's renderer with the path, the markers and the panel over it; or, while play-testing, steps and draws the
/// play-test's engine until Esc. Every change goes through the <see cref="LevelEditor"/>'s commands.
/// </summary>
internal sealed partial class EditorWindow : IDisposable
{
    private readonly LevelEditor editor;
    private readonly EditorView view;
    private readonly EditorCamera eye = new();
    private readonly WindowFrameClock clock = new();
    private readonly RaylibInput input;
    private readonly ILog log;
    private readonly int? frames;
    private readonly string? screenshot;
    private FrameRenderer? renderer;
    private PanelDrawer? panel;
    private EditorMode mode = EditorMode.Editing;
    private PlayTest? test;
    private string status = string.Empty;
    private string naming = string.Empty;
    private int paletteTop;
    private Action? afterFrame;

    public EditorWindow(LevelEditor editor, EditorView view, WindowOptions options, ILog log)
    {
        this.editor = editor;
        this.view = view;
        this.log = log;
        frames = options.Frames;
        screenshot = options.ScreenshotPath;
        input = new RaylibInput(options.Width, options.Height);
        eye.Frame(editor.Model.Points());
        editor.Saved += () =>
        {
            // How hard the saved layout is, played meanwhile.
            _ = editor.StartEstimate();
        };
        status = editor.Generated
            ? $"{LayoutFiles.Folder}/{editor.Name}.json is written by tools/worldgen.py: save it under a new name (Ctrl+Shift+S)"
            : editor.IsNew ? $"a new layout {editor.Name}: Ctrl+S writes {LayoutFiles.Folder}/{editor.Name}.json" : "F1 for the keys";
    }

    /// <summary>Runs until the window closes or the frame count is reached; the exit code.</summary>
    public int Run()
    {
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(60);
        renderer = new FrameRenderer(editor.ContentDir, instancing: true, observer: null, log.Warning) { DesignerText = false };
        panel = new PanelDrawer(renderer.Font);
        var problem = view.Show(editor, editor.Text);
        if (problem is not null)
        {
            status = problem;
        }

        for (var frame = 0; !Raylib.WindowShouldClose() && (frames is not { } limit || frame < limit); frame++)
        {
            editor.Poll();
            var returned = false;
            if (mode == EditorMode.PlayTesting)
            {
                PlayFrame();
                if (mode == EditorMode.PlayTesting)
                {
                    continue;
                }

                // The Esc that came back is this frame's key still: the editor takes no key before a frame is drawn.
                returned = true;
            }

            if (!returned)
            {
                HandleKeys();
                HandlePointer();
            }

            if (view.Shown != editor.Text && dragging is null)
            {
                status = view.Show(editor, editor.Text) is { } shown ? $"not shown: {shown}" : status;
            }

            var last = frames is { } n && frame == n - 1 ? screenshot : null;
            Draw(last);
            afterFrame?.Invoke();
            afterFrame = null;
        }

        return 0;
    }

    public void Dispose()
    {
        test?.Dispose();
        renderer?.Dispose();
        view.Dispose();
    }

    private void Draw(string? capture)
    {
        if (view.Engine is not { } engine)
        {
            return;
        }

        engine.MakeCurrent();
        view.Place(eye);
        var click = Raylib.IsMouseButtonPressed(MouseButton.Left);
        var error = renderer!.Draw(engine, null, designerOverlay: true, drawInterface: false, capture, () => DrawPanel(click));
        if (capture is not null)
        {
            Console.Error.WriteLine(error ?? $"screenshot written to {capture}");
        }
    }

    private void StartPlayTest()
    {
        var (made, refusal) = editor.PlayTest(clock, input, log);
        if (made is null)
        {
            status = $"no play-test: {refusal}";
            return;
        }

        test = made;
        clock.Reset();
        input.Bindings = new InputBindings(made.Engine.Settings, log);
        input.Mapper.OverInterface = made.Engine.Input.OverInterfaceTest;
        input.SuppressUntilReleased();
        mode = EditorMode.PlayTesting;
        var point = editor.Selection.Kind == EditorSelectionKind.Point ? editor.Selection.Index : 0;
        status = $"play-test from point {point}: Esc comes back";
    }

    private void PlayFrame()
    {
        if (Raylib.IsKeyPressed(KeyboardKey.Escape))
        {
            test!.Dispose();
            test = null;
            mode = EditorMode.Editing;
            status = "back from the play-test";
            view.Engine?.MakeCurrent();
            return;
        }

        test!.BetweenFrames();
        test.Engine.Step();
        var banner = status;
        renderer!.Draw(test.Engine, null, designerOverlay: false, drawInterface: true, null, () =>
            renderer.Font.Draw(banner, new Vector2(12, Raylib.GetScreenHeight() - (30 * panel!.Scale)), 18 * panel.Scale, Color.Yellow));
    }
}
