/*
 * Drives WindowFrameClock with a counter the test moves by hand, at 1,000 ticks a second, so
 * durations are exact and need no waiting.
 */
using Skyrail.Desktop.Window;

namespace Skyrail.Desktop.Tests.Window;

public class WindowFrameClockTests
{
    [Fact]
    public void Frames_last_the_measured_time_capped_at_a_tenth_of_a_second_and_never_zero()
    {
        long now = 1_000;
        var clock = new WindowFrameClock(() => now, 1_000);

        var first = clock.NextFrameDuration();
        now += 20;
        var measured = clock.NextFrameDuration();
        // 5,000 ticks are five seconds, well past the cap; the call after it sees no time pass and
        // must still return more than zero.
        now += 5_000;
        var stalled = clock.NextFrameDuration();
        var same = clock.NextFrameDuration();

        Assert.Equal(WindowFrameClock.NominalFrameDuration, first);
        Assert.Equal(0.020, measured, 9);
        Assert.Equal(WindowFrameClock.MaxFrameDuration, stalled);
        Assert.True(same > 0);
    }

    [Fact]
    public void After_a_reset_the_time_in_between_does_not_count()
    {
        long now = 0;
        var clock = new WindowFrameClock(() => now, 1_000);
        clock.NextFrameDuration();
        clock.Reset();
        // This minute after the reset must be dropped, giving the nominal duration as on a first
        // frame.
        now += 60_000;
        Assert.Equal(WindowFrameClock.NominalFrameDuration, clock.NextFrameDuration());
        now += 10;
        Assert.Equal(0.010, clock.NextFrameDuration(), 9);
    }
}
