using System.Numerics;
using Raylib_cs;
using Skyrail.Desktop.Window;
using Skyrail.Platform.Loop;
using Skyrail.Platform.Rendering;
using RlColor = Raylib_cs.Color;

namespace Skyrail.Desktop.Rendering;

/// <summary>
/// Draws one window frame of an engine: the scene and its particles through the main camera, the designer overlay's
/// gizmos and text, the game's interface, the pause overlay over it; and, when asked, writes that frame as a PNG
/// before it is shown. Made once the window is open (its shaders and textures need the window's context).
/// </summary>
internal sealed class FrameRenderer : IDisposable
{
    private readonly DrawListBuilder builder = new();
    private readonly SceneRenderer renderer;
    private readonly ParticleRenderer particleRenderer;
    private readonly GizmoRenderer gizmoRenderer;
    private readonly UiFont font;
    private readonly UiRenderer uiRenderer;
    private readonly IFrameObserver? observer;
    private Action<GizmoShape, Vector2>? drawLabel;

    /// <summary>The quality frames are drawn at (never auto: the window resolves it).</summary>
    public RenderQuality Quality
    {
        get => builder.Quality;
        set => builder.Quality = value == RenderQuality.Auto ? RenderQuality.Off : value;
    }

    /// <summary>A line the designer overlay shows about the quality.</summary>
    public string QualityNote { get; set; } = string.Empty;

    public FrameRenderer(string contentRoot, bool instancing, IFrameObserver? observer, Action<string> warn)
    {
        renderer = new SceneRenderer { Instancing = instancing };
        particleRenderer = new ParticleRenderer();
        gizmoRenderer = new GizmoRenderer();
        font = new UiFont(contentRoot);
        uiRenderer = new UiRenderer(contentRoot, warn);
        this.observer = observer;
    }

    /// <summary>
    /// Draws one frame of <paramref name="engine"/>, with <paramref name="pauseOverlay"/>'s interface over it when the
    /// game is paused; with a capture path, also writes it as a PNG before showing it. Answers why the PNG could not
    /// be written, in one line, or none.
    /// </summary>
    public string? Draw(Engine engine, Engine? pauseOverlay, bool designerOverlay, bool drawInterface, string? capturePath, Action? drawOver = null)
    {
        var width = Raylib.GetRenderWidth();
        var height = Raylib.GetRenderHeight();
        builder.Build(engine, width, height);
        Raylib.BeginDrawing();
        Raylib.ClearBackground(RaylibConvert.ToRaylib(builder.Background));
        if (builder.Camera is { } camera)
        {
            renderer.Draw(builder);
            particleRenderer.Draw(builder.Particles.Items, builder.Frame);
            if (designerOverlay)
            {
                gizmoRenderer.Draw(engine.Rendering, camera, drawLabel ??= DrawGizmoLabel);
            }
        }

        var pixelsPerUnit = RaylibInput.PixelsPerUnit();
        if (drawInterface)
        {
            DrawInterface(engine, pixelsPerUnit);
        }

        if (designerOverlay && DesignerText)
        {
            DrawDesignerText();
        }

        if (pauseOverlay is not null)
        {
            uiRenderer.Draw(pauseOverlay.UI, pauseOverlay.Input.ScreenHeight, pixelsPerUnit);
        }

        // A caller's own drawing over the frame (the level editor's panel), in the picture too.
        drawOver?.Invoke();

        string? error = null;
        if (capturePath is not null)
        {
            Rlgl.DrawRenderBatchActive();
            error = ScreenshotFiles.WriteAtomically(capturePath, EncodeScreen);
        }

        Raylib.EndDrawing();
        return error;
    }

    /// <summary>Whether the designer overlay writes its line of figures at the top left.</summary>
    public bool DesignerText { get; set; } = true;

    /// <summary>The interface font, for a caller drawing over the frame.</summary>
    public UiFont Font => font;

    // The frame as a PNG, encoded in memory and written by our own file rule, never by a file name handed to raylib.
    private static unsafe byte[]? EncodeScreen()
    {
        var image = Raylib.LoadImageFromScreen();
        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        try
        {
            var size = 0;
            fixed (byte* type = ".png\0"u8)
            {
                var data = Raylib.ExportImageToMemory(image, (sbyte*)type, &size);
                if (data is null || size <= 0)
                {
                    return null;
                }

                var png = new ReadOnlySpan<byte>(data, size).ToArray();
                Raylib.MemFree(data);
                return png;
            }
        }
        finally
        {
            // A failure is said in our own line; raylib's lines about it would only repeat it less clearly.
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            Raylib.UnloadImage(image);
        }
    }

    public void Dispose()
    {
        renderer.Dispose();
        particleRenderer.Dispose();
        font.Dispose();
        uiRenderer.Dispose();
    }

    private void DrawGizmoLabel(GizmoShape label, Vector2 at)
    {
        var dpi = RaylibInput.PixelsPerUnit().Y;
        var text = label.Text ?? string.Empty;
        // A dark copy underneath keeps the label readable over sky and ground alike.
        font.DrawCentered(text, at + new Vector2(1, 1), label.Radius / dpi, new RlColor(0, 0, 0, 180));
        font.DrawCentered(text, at, label.Radius / dpi, RaylibConvert.ToRaylib(label.Color));
    }

    private void DrawDesignerText()
    {
        var size = 18f * Math.Max(1f, Raylib.GetScreenHeight() / 720f);
        var text = $"designer overlay (F1)   {Raylib.GetFPS()} fps   {builder.List.InstanceCount} drawn, {builder.Culled} culled, {builder.Particles.Count} particles, {renderer.DrawCalls} calls, {gizmoRenderer.ShapeCount} gizmos";
        font.Draw(text, new Vector2(10, 8), size, new RlColor(255, 255, 255, 230));
        font.Draw($"{QualityNote}   {builder.Casters.InstanceCount} casters, {renderer.ShadowCalls} shadow calls", new Vector2(10, 8 + (size * 1.3f)), size, new RlColor(255, 255, 255, 230));
    }

    private void DrawInterface(Engine engine, Vector2 pixelsPerUnit)
    {
        observer?.InterfaceStarting();
        uiRenderer.Draw(engine.UI, engine.Input.ScreenHeight, pixelsPerUnit);
        observer?.InterfaceDrawn();
    }
}
