using Skyrail.Desktop.Audio;
using Skyrail.Desktop.Window;

namespace Skyrail.Desktop.Running;

/// <summary>
/// Plays a plan in a desktop window: the window's measured clock and its pointer and keys, its sound, until the
/// window closes, Quit is chosen, the frame count or the level count is reached or the recording played out.
/// </summary>
internal static class WindowRunner
{
    public static int Run(RunPlan plan, TextWriter stderr)
    {
        using var window = plan.Window;
        using var run = new RunBuilder(plan, stderr);
        var host = new WindowHost(WindowOptions.FromCommandLine(plan.Options, plan.DataDir!) with
        {
            StopRequested = () => run.Finished,
            BetweenFrames = () => run.Watch?.BetweenFrames(),
        });
        var (engine, exit) = run.Build(host.Clock, host.Input);
        if (engine is null)
        {
            return exit;
        }

        using var audio = RaylibAudioOutput.Attach(engine);
        return host.Run(engine, window);
    }
}
