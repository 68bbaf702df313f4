using Raylib_cs;

namespace Skyrail.Bench.Budget;

/// <summary>
/// The floor of any start-up: a Raylib-cs window that opens at 1280x720, clears and draws one frame, and closes, with
/// nothing of the engine or the game in the process. <c>raw-window</c> is what <c>budget startup</c> divides by.
/// </summary>
internal static class RawWindow
{
    public static int Run(string[] args)
    {
        if (args.Length != 0)
        {
            Console.Error.WriteLine($"raw-window: takes no options (got \"{string.Join(' ', args)}\")");
            return 2;
        }

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow);
        Raylib.InitWindow(1280, 720, "Skyrail raw window");
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("raw-window: the window could not be opened");
            return 2;
        }

        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.SkyBlue);
        Raylib.EndDrawing();
        Raylib.CloseWindow();
        return 0;
    }
}
