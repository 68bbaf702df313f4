using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Skyrail.Desktop.Rendering;
using Skyrail.Platform.Loop;
using Skyrail.Platform.Rendering;
using Skyrail.Platform.Settings;
using RlColor = Raylib_cs.Color;

namespace Skyrail.Desktop.Window;

/// <summary>
/// The game in a desktop window. Build the engine with this host's <see cref="Clock"/> and <see cref="Input"/>,
/// then <see cref="Run"/>: every frame steps the engine once and draws what it shows. The window only adds
/// pausing (Esc or P, and on focus loss) with the settings screen in the pause overlay, fullscreen (Alt+Enter,
/// F11), screenshots (F12) and the designer overlay (F1); the game runs the same frames as it would headless.
/// The player's settings are read from the game's settings store at start and applied as they change.
/// </summary>
public sealed class WindowHost
{
    // Frames before steady state: shaders compile and buffers grow in the first ones.
    private const int WarmUpFrames = 60;

    /// <summary>Integer setting (0 or 1) that overrides <see cref="WindowOptions.PauseOnFocusLoss"/> when present.</summary>
    public const string PauseOnFocusLossSetting = "pauseOnFocusLoss";

    // A window opened by OpenEarly that no run has taken over yet.
    private static bool earlyWindow;

    private PlayerSettings? playerSettings;
    private Engine? game;
    private bool fullscreen;

    private readonly WindowOptions options;
    private readonly DrawListBuilder builder = new();
    private SceneRenderer? renderer;
    private ParticleRenderer? particleRenderer;
    private GizmoRenderer? gizmoRenderer;
    private UiFont? font;
    private UiRenderer? uiRenderer;
    private Engine? overlayEngine;
    private PauseOverlay? overlay;
    private bool paused;
    private bool quitRequested;
    private bool designerOverlay;
    private bool wasFocused;
    private bool pauseOnFocusLoss;
    private string? pendingScreenshot;
    private int appliedFrameRate = int.MinValue;
    private Action<GizmoShape, Vector2>? drawLabel;

    // What drawing the game's interface took after warm-up: loop-thread time, bytes, frames that allocated.
    private bool measuringInterface;
    private long interfaceTicks;
    private long interfaceBytes;
    private long interfaceAllocatingFrames;
    private long interfaceFrames;
    private bool interfaceThisFrame = true;

    public WindowHost(WindowOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        this.options = options;
        Clock = new WindowFrameClock();
        Input = new RaylibInput(options.Width, options.Height);
        designerOverlay = options.DesignerOverlay;
        paused = options.StartPaused;
    }

    /// <summary>The measured frame clock to build the engine with.</summary>
    public WindowFrameClock Clock { get; }

    /// <summary>The window's pointer and keys, to build the engine with.</summary>
    public RaylibInput Input { get; }

    /// <summary>Filled in when <see cref="Run"/> returns.</summary>
    public WindowRunStats? Stats { get; private set; }

    /// <summary>Why no window can open here, in one line, or none when a display is there.</summary>
    public static string? DisplayProblem() => DisplayProbe.Problem();

    /// <summary>
    /// Opens the window and runs until it is closed, Quit is chosen, the frame count is reached or the stop
    /// test says so. Answers the exit code: 0 done, 2 no display or a screenshot path that cannot be written (said
    /// in one line), 1 the screenshot could not be encoded at the end.
    /// </summary>
    public int Run(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var problem = DisplayProblem();
        if (problem is not null)
        {
            Console.Error.WriteLine(problem);
            return 2;
        }

        // A screenshot that cannot be written is a bad argument, found before any frame is run.
        if (options.ScreenshotPath is { } shot && ScreenshotFiles.PrepareFolder(shot) is { } badPath)
        {
            Console.Error.WriteLine(badPath);
            return 2;
        }

        // The settings screen writes to the store the saved progress lives in; every key of its own.
        playerSettings = new PlayerSettings(engine.Settings, engine.Log);
        playerSettings.ApplyVolumes(engine.Audio);
        pauseOnFocusLoss = engine.Settings.HasKey(PauseOnFocusLossSetting)
            ? playerSettings.IsOn(PlayerSettings.PauseOnFocusLoss)
            : options.PauseOnFocusLoss;
        playerSettings.Changed += Apply;
        if (!Open())
        {
            Console.Error.WriteLine("could not open a window on this display (no OpenGL 3.3); run with --headless");
            return 2;
        }

        // The pause overlay lives in an engine of its own, stepped only while paused: the game's frames, objects and
        // time never see it, and it reads the window's pointer exactly as the game does.
        overlayEngine = new Engine(new EngineOptions { Input = Input });
        game = engine;
        overlay = PauseOverlay.Build(overlayEngine, playerSettings);
        overlay.ShowSettings(paused && options.StartInSettings);
        engine.MakeCurrent();
        try
        {
            renderer = new SceneRenderer { Instancing = options.Instancing };
            particleRenderer = new ParticleRenderer();
            gizmoRenderer = new GizmoRenderer();
            font = new UiFont(ContentRoot);
            uiRenderer = new UiRenderer(ContentRoot);
            Loop(engine);
            if (options.ScreenshotPath is { } path)
            {
                // Nothing changed since the last frame was drawn; drawing it again, read back before it is shown, is that frame.
                var error = DrawFrame(engine, path);
                if (error is not null)
                {
                    Console.Error.WriteLine(error);
                    return 1;
                }
            }

            return 0;
        }
        finally
        {
            renderer?.Dispose();
            particleRenderer?.Dispose();
            font?.Dispose();
            uiRenderer?.Dispose();
            overlayEngine?.Physics.Dispose();
            engine.MakeCurrent();
            uiRenderer = null;
            overlayEngine = null;
            overlay = null;
            playerSettings.Changed -= Apply;
            playerSettings = null;
            game = null;
            renderer = null;
            particleRenderer = null;
            font = null;
            Raylib.CloseWindow();
        }
    }

    /// <summary>
    /// Opens the window <see cref="Run"/> will use (made with the same <paramref name="options"/>) ahead of it, so the
    /// program can read its content meanwhile on another thread; the window needs this one. Nothing happens when no
    /// window can open; <see cref="Run"/> then says why. <see cref="CloseEarlyWindow"/> closes it when no run follows.
    /// </summary>
    public static void OpenEarly(WindowOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        if (!earlyWindow && DisplayProblem() is null)
        {
            InitWindow(options);
            earlyWindow = Raylib.IsWindowReady();
        }
    }

    /// <summary>Closes a window <see cref="OpenEarly"/> opened that no <see cref="Run"/> took over (the program stopped before it).</summary>
    public static void CloseEarlyWindow()
    {
        if (earlyWindow)
        {
            earlyWindow = false;
            Raylib.CloseWindow();
        }
    }

    private static void InitWindow(WindowOptions options)
    {
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow;
        if (options.VSync && !options.Unthrottled)
        {
            flags |= ConfigFlags.VSyncHint;
        }

        // Raylib reports every step of start-up; keep the console for our own messages.
        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(options.Width, options.Height, options.Title);
    }

    private bool Open()
    {
        // A window opened ahead of the run is this run's from here on.
        if (!earlyWindow)
        {
            InitWindow(options);
        }

        earlyWindow = false;
        if (!Raylib.IsWindowReady())
        {
            return false;
        }

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // Esc opens the pause overlay; it never closes the window by itself.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(320, 240);
        // The command line's --fullscreen opens this run fullscreen without changing the saved setting.
        if (options.Fullscreen || playerSettings!.IsOn(PlayerSettings.Fullscreen))
        {
            Raylib.ToggleBorderlessWindowed();
            fullscreen = true;
        }

        wasFocused = Raylib.IsWindowFocused();
        return true;
    }

    private void Loop(Engine engine)
    {
        var frameTimes = new double[Math.Clamp(options.Frames ?? 4096, 1, 1 << 16)];
        var withInterface = new List<double>(options.AlternateInterface ? frameTimes.Length : 0);
        var withoutInterface = new List<double>(options.AlternateInterface ? frameTimes.Length : 0);
        long drawn = 0;
        long stepped = 0;
        var started = Stopwatch.GetTimestamp();
        var frameStart = started;
        long warmAllocated = -1;
        long warmDrawn = 0;
        while (!Raylib.WindowShouldClose() && !quitRequested)
        {
            HandleWindowKeys(engine);
            ApplyFrameRate(engine);
            options.BetweenFrames?.Invoke();
            if (!paused)
            {
                engine.Step();
                stepped++;
            }

            interfaceThisFrame = options.DrawInterface && (!options.AlternateInterface || drawn % 2 == 0);
            var shot = pendingScreenshot;
            pendingScreenshot = null;
            var error = DrawFrame(engine, shot);
            if (shot is not null)
            {
                Console.Error.WriteLine(error ?? $"screenshot written to {shot}");
            }

            var now = Stopwatch.GetTimestamp();
            var frameMs = Stopwatch.GetElapsedTime(frameStart, now).TotalMilliseconds;
            frameTimes[drawn % frameTimes.Length] = frameMs;
            if (options.AlternateInterface && measuringInterface && withInterface.Count < withInterface.Capacity)
            {
                (interfaceThisFrame ? withInterface : withoutInterface).Add(frameMs);
            }

            frameStart = now;
            drawn++;
            if (drawn == WarmUpFrames)
            {
                warmAllocated = GC.GetAllocatedBytesForCurrentThread();
                warmDrawn = drawn;
                measuringInterface = true;
            }

            // A window opened paused (to look at the overlay) steps no frame: it stops after as many drawn ones.
            if ((options.Frames is { } limit && (stepped >= limit || (options.StartPaused && drawn >= limit))) || options.StopRequested?.Invoke() == true)
            {
                break;
            }
        }

        var allocatedPerFrame = warmAllocated < 0 || drawn == warmDrawn
            ? double.NaN
            : (GC.GetAllocatedBytesForCurrentThread() - warmAllocated) / (double)(drawn - warmDrawn);
        Stats = Summarize(stepped, drawn, Stopwatch.GetElapsedTime(started).TotalSeconds, frameTimes, allocatedPerFrame);
        if (interfaceFrames > 0)
        {
            var measured = Math.Max(1, interfaceFrames);
            Stats = Stats with
            {
                InterfaceMsPerFrame = Stopwatch.GetElapsedTime(0, interfaceTicks).TotalMilliseconds / measured,
                InterfaceBytesPerFrame = interfaceBytes / (double)measured,
                InterfaceAllocatingFrames = interfaceAllocatingFrames,
                MedianMsWithInterface = Median(withInterface),
                MedianMsWithoutInterface = Median(withoutInterface),
            };
        }
    }

    private static double Median(List<double> times)
    {
        if (times.Count == 0)
        {
            return double.NaN;
        }

        times.Sort();
        return times[times.Count / 2];
    }

    private static WindowRunStats Summarize(long stepped, long drawn, double seconds, double[] frameTimes, double allocatedPerFrame)
    {
        var kept = (int)Math.Min(drawn, frameTimes.Length);
        if (kept == 0)
        {
            return new WindowRunStats(stepped, drawn, seconds, 0, 0, allocatedPerFrame);
        }

        var sorted = frameTimes[..kept];
        Array.Sort(sorted);
        return new WindowRunStats(stepped, drawn, seconds, sorted[kept / 2], sorted[Math.Min(kept - 1, (int)(kept * 0.99))], allocatedPerFrame);
    }

    private void HandleWindowKeys(Engine engine)
    {
        var alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        if (Raylib.IsKeyPressed(KeyboardKey.F11) || (alt && (Raylib.IsKeyPressed(KeyboardKey.Enter) || Raylib.IsKeyPressed(KeyboardKey.KpEnter))))
        {
            // The key is the settings screen's switch by another way: the setting follows it.
            SetFullscreen(!fullscreen);
            playerSettings?.Set(PlayerSettings.Fullscreen, fullscreen ? 1 : 0);
        }

        if (Raylib.IsKeyPressed(KeyboardKey.F1))
        {
            designerOverlay = !designerOverlay;
        }

        if (Raylib.IsKeyPressed(KeyboardKey.F12))
        {
            pendingScreenshot = ScreenshotFiles.NextPath(options.DataDir ?? CommandLine.DefaultDataDir(), DateTime.Now);
        }

        if (Raylib.IsKeyPressed(KeyboardKey.Escape) || Raylib.IsKeyPressed(KeyboardKey.P) || RaylibGamepad.StartPressed())
        {
            // From the settings screen the key goes back to the pause panel, as Back does; from there it resumes.
            if (paused && overlay is { ShowingSettings: true })
            {
                overlay.ShowSettings(false);
            }
            else
            {
                SetPaused(!paused);
            }
        }

        var focused = Raylib.IsWindowFocused();
        if (pauseOnFocusLoss && wasFocused && !focused)
        {
            SetPaused(true);
        }

        wasFocused = focused;

        if (paused && overlayEngine is not null)
        {
            overlayEngine.Step();
            engine.MakeCurrent();
            var choice = overlay!.TakeChoice();
            if (choice == PauseChoice.Resume)
            {
                SetPaused(false);
            }
            else if (choice == PauseChoice.Quit)
            {
                quitRequested = true;
            }
        }
    }

    /// <summary>Applies a setting the settings screen (or a key) has just written.</summary>
    private void Apply(PlayerSetting setting)
    {
        var on = playerSettings!.IsOn(setting);
        if (setting == PlayerSettings.Fullscreen)
        {
            SetFullscreen(on);
        }
        else if (setting == PlayerSettings.PauseOnFocusLoss)
        {
            pauseOnFocusLoss = on;
        }
        else if (game is not null)
        {
            // The volumes; the camera shake and the frame-rate label read their keys from the store themselves.
            playerSettings.ApplyVolumes(game.Audio);
        }
    }

    private void SetFullscreen(bool value)
    {
        if (fullscreen != value)
        {
            Raylib.ToggleBorderlessWindowed();
            fullscreen = value;
        }
    }

    private void SetPaused(bool value)
    {
        if (paused == value)
        {
            return;
        }

        paused = value;
        overlayEngine?.UI.CancelPress();
        overlay?.TakeChoice();
        overlay?.ShowSettings(false);
        if (!paused)
        {
            // The paused time is not game time, and the click that resumed is not the game's.
            Clock.Reset();
            Input.SuppressUntilReleased();
        }
    }

    private void ApplyFrameRate(Engine engine)
    {
        var target = options.Unthrottled ? 0 : Math.Max(engine.Time.TargetFrameRate, 0);
        if (target != appliedFrameRate)
        {
            Raylib.SetTargetFPS(target);
            appliedFrameRate = target;
        }
    }

    /// <summary>Draws one frame; with a capture path, also writes it as a PNG before showing it.</summary>
    private string? DrawFrame(Engine engine, string? capturePath)
    {
        var width = Raylib.GetRenderWidth();
        var height = Raylib.GetRenderHeight();
        builder.Build(engine, width, height);
        Raylib.BeginDrawing();
        Raylib.ClearBackground(RaylibConvert.ToRaylib(builder.Background));
        if (builder.Camera is { } camera)
        {
            renderer!.Draw(builder.List, builder.Frame);
            particleRenderer!.Draw(builder.Particles.Items, builder.Frame);
            if (designerOverlay)
            {
                gizmoRenderer!.Draw(engine.Rendering, camera, drawLabel ??= DrawGizmoLabel);
            }
        }

        var pixelsPerUnit = RaylibInput.PixelsPerUnit();
        if (interfaceThisFrame)
        {
            DrawInterface(engine, pixelsPerUnit);
        }

        if (designerOverlay)
        {
            DrawDesignerText();
        }

        if (paused && overlayEngine is not null)
        {
            uiRenderer!.Draw(overlayEngine.UI, overlayEngine.Input.ScreenHeight, pixelsPerUnit);
        }

        string? error = null;
        if (capturePath is not null)
        {
            Rlgl.DrawRenderBatchActive();
            error = ScreenshotFiles.WriteAtomically(capturePath, static temporary =>
            {
                // A failure is said in our own line; raylib's lines about it would only repeat it less clearly.
                var image = Raylib.LoadImageFromScreen();
                Raylib.SetTraceLogLevel(TraceLogLevel.None);
                try
                {
                    return Raylib.ExportImage(image, temporary);
                }
                finally
                {
                    Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
                    Raylib.UnloadImage(image);
                }
            });
        }

        Raylib.EndDrawing();
        return error;
    }

    private void DrawGizmoLabel(GizmoShape label, Vector2 at)
    {
        var dpi = RaylibInput.PixelsPerUnit().Y;
        var text = label.Text ?? string.Empty;
        // A dark copy underneath keeps the label readable over sky and ground alike.
        font!.DrawCentered(text, at + new Vector2(1, 1), label.Radius / dpi, new RlColor(0, 0, 0, 180));
        font.DrawCentered(text, at, label.Radius / dpi, RaylibConvert.ToRaylib(label.Color));
    }

    private void DrawDesignerText()
    {
        var size = 18f * Math.Max(1f, Raylib.GetScreenHeight() / 720f);
        var text = $"designer overlay (F1)   {Raylib.GetFPS()} fps   {builder.List.InstanceCount} drawn, {builder.Culled} culled, {builder.Particles.Count} particles, {renderer!.DrawCalls} calls, {gizmoRenderer!.ShapeCount} gizmos";
        font!.Draw(text, new Vector2(10, 8), size, new RlColor(255, 255, 255, 230));
    }

    private void DrawInterface(Engine engine, Vector2 pixelsPerUnit)
    {
        var bytes = GC.GetAllocatedBytesForCurrentThread();
        var start = Stopwatch.GetTimestamp();
        uiRenderer!.Draw(engine.UI, engine.Input.ScreenHeight, pixelsPerUnit);
        if (measuringInterface)
        {
            interfaceTicks += Stopwatch.GetTimestamp() - start;
            var allocated = GC.GetAllocatedBytesForCurrentThread() - bytes;
            interfaceBytes += allocated;
            interfaceFrames++;
            interfaceAllocatingFrames += allocated > 0 ? 1 : 0;
        }
    }

    private string ContentRoot => options.ContentDir ?? Path.Combine(AppContext.BaseDirectory, "content");
}
