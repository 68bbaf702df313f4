using Skyrail.Platform.Input;
using Skyrail.Platform.Loop;

namespace Skyrail.Desktop.Running;

/// <summary>
/// Plays a plan with no window: a simulated screen, fixed 1/60 s frames as fast as the machine goes, until the frame
/// count, the level count or the end of the recording.
/// </summary>
internal static class HeadlessRunner
{
    public static int Run(RunPlan plan, TextWriter stderr)
    {
        using var run = new RunBuilder(plan, stderr);
        var (engine, exit) = run.Build(new FixedFrameClock(), new ScriptedInput());
        if (engine is null)
        {
            return exit;
        }

        var options = plan.Options;
        for (var frame = 0; options.Frames is not { } limit || frame < limit; frame++)
        {
            if (run.Playback?.Finished == true)
            {
                break;
            }

            run.Watch?.BetweenFrames();
            engine.Step();
            if (run.Player!.Done)
            {
                break;
            }
        }

        return GameProgram.ExitDone;
    }
}
