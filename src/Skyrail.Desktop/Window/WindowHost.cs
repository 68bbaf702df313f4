using System.Diagnostics;
using Raylib_cs;
using Skyrail.Desktop.Rendering;
using Skyrail.Platform.Input;
using Skyrail.Platform.Loop;
using Skyrail.Platform.Rendering;
using Skyrail.Platform.Settings;

namespace Skyrail.Desktop.Window;

/// <summary>
/// The game in a desktop window. Build the engine with this host's <see cref="Clock"/> and <see cref="Input"/>,
/// then <see cref="Run"/>: every frame steps the engine once and has the <see cref="FrameRenderer"/> draw what it
/// shows. The host is the window and its loop; the window only adds pausing (Esc or the pause binding, and on focus
/// loss) with the settings screen in the pause overlay, fullscreen (Alt+Enter, or the fullscreen binding),
/// screenshots and the designer overlay, each by the player's bindings; the game runs the same frames as it would
/// headless.
/// The player's settings are read from the game's settings store at start and applied as they change.
/// </summary>
public sealed class WindowHost
{
    /// <summary>Frames before steady state: shaders compile and buffers grow in the first ones.</summary>
    public const int WarmUpFrames = 60;

    /// <summary>Integer setting (0 or 1) that overrides <see cref="WindowOptions.PauseOnFocusLoss"/> when present.</summary>
    public const string PauseOnFocusLossSetting = "pauseOnFocusLoss";

    // A window opened by OpenEarly that no run has taken over yet.
    private static bool earlyWindow;

    private PlayerSettings? playerSettings;
    private InputBindings? bindings;
    private Engine? game;
    private bool fullscreen;

    private readonly WindowOptions options;
    private FrameRenderer? frameRenderer;
    private Engine? overlayEngine;
    private PauseOverlay? overlay;
    private bool paused;
    private bool quitRequested;
    private bool designerOverlay;
    private bool wasFocused;
    private bool pauseOnFocusLoss;
    private string? pendingScreenshot;
    private int appliedFrameRate = int.MinValue;
    private bool interfaceThisFrame = true;
    private RenderQuality chosenQuality = RenderQuality.Auto;
    private AutoQuality? autoQuality;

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
        // The keys and pad buttons of the actions live in the same store, each under a key of its own.
        bindings = new InputBindings(engine.Settings, engine.Log);
        Input.Bindings = bindings;
        Input.Mapper.OverInterface = engine.Input.OverInterfaceTest;
        Input.Mapper.ToggleFire = playerSettings.IsOn(PlayerSettings.ToggleFire) && !paused;
        if (!Open())
        {
            Console.Error.WriteLine("could not open a window on this display (no OpenGL 3.3); run with --headless");
            return 2;
        }

        // The pause overlay lives in an engine of its own, stepped only while paused: the game's frames, objects and
        // time never see it, and it reads the window's pointer exactly as the game does.
        overlayEngine = new Engine(new EngineOptions { Input = Input });
        game = engine;
        overlayEngine.UI.InterfaceScale = engine.UI.InterfaceScale;
        overlay = PauseOverlay.Build(overlayEngine, playerSettings, bindings);
        overlay.ShowSettings(paused && options.StartInSettings);
        engine.MakeCurrent();
        try
        {
            frameRenderer = new FrameRenderer(ContentRoot, options.Instancing, options.Observer);
            ChooseQuality();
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
            frameRenderer?.Dispose();
            overlayEngine?.Physics.Dispose();
            engine.MakeCurrent();
            frameRenderer = null;
            overlayEngine = null;
            overlay = null;
            playerSettings.Changed -= Apply;
            playerSettings = null;
            bindings = null;
            Input.Capturing = false;
            game = null;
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
        var observer = options.Observer;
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

            interfaceThisFrame = options.DrawInterface && (observer?.DrawsInterface(drawn) ?? true);
            var shot = pendingScreenshot;
            pendingScreenshot = null;
            var error = DrawFrame(engine, shot);
            if (shot is not null)
            {
                Console.Error.WriteLine(error ?? $"screenshot written to {shot}");
            }

            var now = Stopwatch.GetTimestamp();
            var frameMs = Stopwatch.GetElapsedTime(frameStart, now).TotalMilliseconds;
            MeasureQuality(drawn, frameMs);
            frameTimes[drawn % frameTimes.Length] = frameMs;
            observer?.FrameShown(drawn, frameMs, interfaceThisFrame);

            frameStart = now;
            drawn++;
            if (drawn == WarmUpFrames)
            {
                warmAllocated = GC.GetAllocatedBytesForCurrentThread();
                warmDrawn = drawn;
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
        // A key or pad button waited for on the controls page goes there, and nowhere else; a pad button cancels a
        // key waited for (so the pad alone never gets stuck there), Esc a pad button waited for.
        var controls = paused ? overlay?.Controls : null;
        Input.Capturing = controls?.Capture is not null;
        if (controls?.Capture is { } capture)
        {
            var taken = capture.Pad
                ? controls.OfferPad(RaylibGamepad.NextPressed()) || (Raylib.IsKeyPressed(KeyboardKey.Escape) && Cancel(controls))
                : controls.OfferKey(RaylibKeys.NextPressed()) || (RaylibGamepad.NextPressed() != GamepadButtons.None && Cancel(controls));
            Input.Capturing = taken || controls.Capture is not null;
        }

        var alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        if (Input.ActionPressed(InputAction.Fullscreen) || (!Input.Capturing && alt && (Raylib.IsKeyPressed(KeyboardKey.Enter) || Raylib.IsKeyPressed(KeyboardKey.KpEnter))))
        {
            // The key is the settings screen's switch by another way: the setting follows it.
            SetFullscreen(!fullscreen);
            playerSettings?.Set(PlayerSettings.Fullscreen, fullscreen ? 1 : 0);
        }

        if (Input.ActionPressed(InputAction.DesignerOverlay))
        {
            designerOverlay = !designerOverlay;
        }

        if (Input.ActionPressed(InputAction.Screenshot))
        {
            pendingScreenshot = ScreenshotFiles.NextPath(options.DataDir ?? CommandLine.DefaultDataDir(), DateTime.Now);
        }

        var back = !Input.Capturing && (Raylib.IsKeyPressed(KeyboardKey.Escape) || (paused && RaylibGamepad.Pressed(GamepadButtons.B)));
        if (back || Input.ActionPressed(InputAction.Pause))
        {
            // From a settings page the key goes back a page, as Back does; from the pause panel it resumes.
            if (!(paused && overlay is not null && overlay.GoBack()))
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
        else if (setting == PlayerSettings.ToggleFire)
        {
            Input.Mapper.ToggleFire = on && !paused;
        }
        else if (setting == PlayerSettings.GameSpeed && game is not null)
        {
            game.Time.Scale = playerSettings.Get(setting) / 100f;
        }
        else if (setting == PlayerSettings.InterfaceScale && game is not null)
        {
            game.UI.InterfaceScale = playerSettings.Get(setting) / 100f;
            if (overlayEngine is not null)
            {
                overlayEngine.UI.InterfaceScale = game.UI.InterfaceScale;
            }
        }
        else if (setting == PlayerSettings.Quality)
        {
            ChooseQuality();
        }
        else if (setting == PlayerSettings.PauseOnFocusLoss)
        {
            pauseOnFocusLoss = on;
        }
        else if (game is not null)
        {
            // The volumes; the camera shake, the frame-rate label and the two speeds read their keys from the store themselves.
            playerSettings.ApplyVolumes(game.Audio);
        }
    }

    /// <summary>
    /// The quality to draw at: the command line's for this run, else the setting's. Auto starts its trials again;
    /// they run once the first frames (which compile and build) are behind.
    /// </summary>
    private void ChooseQuality()
    {
        chosenQuality = options.Quality ?? (RenderQuality)playerSettings!.Get(PlayerSettings.Quality);
        if (chosenQuality == RenderQuality.Auto)
        {
            var hz = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
            autoQuality = new AutoQuality(1f / (hz > 0 ? hz : 60));
            frameRenderer!.Quality = autoQuality.Current;
        }
        else
        {
            autoQuality = null;
            frameRenderer!.Quality = chosenQuality;
        }

        frameRenderer.QualityNote = QualityNote();
    }

    /// <summary>Frames drawn before auto's trials start: the first ones compile shaders and build meshes.</summary>
    private const int AutoQualityFrom = 20;

    private void MeasureQuality(long drawn, double frameMs)
    {
        if (autoQuality is not { Picked: null } auto || drawn < AutoQualityFrom || paused)
        {
            return;
        }

        auto.Record((float)(frameMs / 1000.0));
        if (frameRenderer is not null && frameRenderer.Quality != auto.Current)
        {
            frameRenderer.Quality = auto.Current;
            frameRenderer.QualityNote = QualityNote();
        }
    }

    /// <summary>What the designer overlay says of the quality: the one drawn, and for auto what it measured.</summary>
    private string QualityNote()
    {
        if (autoQuality is not { } auto)
        {
            return "quality " + RenderQualities.NameOf(chosenQuality);
        }

        var measured = string.Join(", ", auto.Medians.Select((m, i) => $"{RenderQualities.NameOf((RenderQuality)(3 - i))} {m * 1000f:0.0} ms"));
        return auto.Picked is { } picked
            ? $"quality auto: {RenderQualities.NameOf(picked)} ({measured})"
            : $"quality auto: trying {RenderQualities.NameOf(auto.Current)}";
    }

    private static bool Cancel(ControlsPage controls)
    {
        controls.CancelCapture();
        return true;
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
        // While paused the overlay's clicks are plain clicks, and a toggled hold lets go.
        Input.Mapper.ToggleFire = !paused && playerSettings is not null && playerSettings.IsOn(PlayerSettings.ToggleFire);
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
    private string? DrawFrame(Engine engine, string? capturePath) =>
        frameRenderer!.Draw(engine, paused ? overlayEngine : null, designerOverlay, interfaceThisFrame, capturePath);

    private string ContentRoot => options.ContentDir ?? Path.Combine(AppContext.BaseDirectory, "content");
}
