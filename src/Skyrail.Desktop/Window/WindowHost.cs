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
public sealed partial class WindowHost
{
    /// <summary>Frames before steady state: shaders compile and buffers grow in the first ones.</summary>
    public const int WarmUpFrames = 60;

    /// <summary>Integer setting (0 or 1) that overrides <see cref="WindowOptions.PauseOnFocusLoss"/> when present.</summary>
    public const string PauseOnFocusLossSetting = "pauseOnFocusLoss";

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
    /// in one line), 1 the screenshot could not be encoded at the end. A window <paramref name="early"/> opened ahead
    /// of the run is this run's from the moment the window would open.
    /// </summary>
    public int Run(Engine engine, EarlyWindow? early = null)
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
        if (!Open(early))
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
            frameRenderer = new FrameRenderer(ContentRoot, options.Instancing, options.Observer, engine.Log.Warning);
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

    /// <summary>Opens raylib's window as <paramref name="options"/> ask; <see cref="Raylib.IsWindowReady"/> then says whether it did.</summary>
    internal static void InitWindow(WindowOptions options)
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

    private bool Open(EarlyWindow? early)
    {
        // A window opened ahead of the run is this run's from here on.
        if (early?.TakeOver() != true)
        {
            InitWindow(options);
        }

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
        Stats = WindowRunStats.Summarize(stepped, drawn, Stopwatch.GetElapsedTime(started).TotalSeconds, frameTimes, allocatedPerFrame);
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
