/*
 * Checks how raw mouse and touch readings become the one pointer the game sees. A tracker
 * remembers the frame before, so tests of presses feed one tracker a row of frames in order and
 * compare the edges and the held state that come out. Tests of a single reading, such as position
 * or keys, use a new tracker.
 */
using System.Numerics;
using Skyrail.Desktop.Window;
using Skyrail.Platform.Input;

namespace Skyrail.Desktop.Tests.Window;

public class PointerTrackerTests
{
    private const int Width = 1280;
    private const int Height = 720;

    /// <summary>
    /// Pressed and released are edges within the frame, while down is the state at its end; the
    /// touch count is 0, so the mouse is what counts.
    /// </summary>
    private static RawPointer Mouse(bool pressed = false, bool released = false, bool down = false, float x = 100, float y = 50) =>
        new(pressed, released, down, new Vector2(x, y), 0, Vector2.Zero);

    /// <summary>
    /// The mouse is left at (5, 5) with no button, so a result taken from it instead of the touch
    /// would show up in the position.
    /// </summary>
    private static RawPointer Touch(int count, float x = 300, float y = 200) =>
        new(false, false, false, new Vector2(5, 5), count, new Vector2(x, y));

    private static InputState Next(PointerTracker tracker, RawPointer raw) =>
        tracker.Next(raw, Width, Height, Vector2.One, InputKeys.None);

    [Fact]
    public void A_mouse_press_hold_and_release_give_one_down_and_one_up()
    {
        var tracker = new PointerTracker();
        var frames = new[]
        {
            Next(tracker, Mouse(pressed: true, down: true)),
            Next(tracker, Mouse(down: true)),
            Next(tracker, Mouse(released: true)),
            Next(tracker, Mouse()),
        };
        // The pointer is already held in the frame of the press and no longer held in the frame of
        // the release.
        Assert.Equal(new[] { true, false, false, false }, frames.Select(f => f.PointerWentDown));
        Assert.Equal(new[] { false, false, true, false }, frames.Select(f => f.PointerWentUp));
        Assert.Equal(new[] { true, true, false, false }, frames.Select(f => f.PointerHeld));
    }

    [Fact]
    public void A_click_inside_one_frame_reports_both_edges()
    {
        // Down is false because the button is up again by the end of the frame, yet neither edge
        // may be lost.
        var state = Next(new PointerTracker(), Mouse(pressed: true, released: true));
        Assert.True(state.PointerWentDown);
        Assert.True(state.PointerWentUp);
        Assert.False(state.PointerHeld);
    }

    [Fact]
    public void The_first_touch_acts_as_the_pointer_at_its_own_position()
    {
        var tracker = new PointerTracker();
        var start = Next(tracker, Touch(1, 300, 200));
        // A second finger changes the count from 1 to 2, which must not look like a new press;
        // only the fall to 0 gives the release.
        var second = Next(tracker, Touch(2, 310, 200));
        var end = Next(tracker, Touch(0));
        Assert.True(start.PointerWentDown);
        // Touches are measured from the top, so y 200 on a 720 pixel screen becomes 520.
        Assert.Equal(new Vector2(300, Height - 200), start.PointerPosition);
        Assert.False(second.PointerWentDown);
        Assert.True(second.PointerHeld);
        Assert.True(end.PointerWentUp);
    }

    // The window reports from the top-left in window units; the game reads pixels from the bottom-left.
    [Theory]
    [InlineData(0f, 0f, 1f, 0f, 720f)]
    [InlineData(0f, 720f, 1f, 0f, 0f)]
    [InlineData(640f, 180f, 1f, 640f, 540f)]
    [InlineData(320f, 90f, 2f, 640f, 540f)]
    public void Positions_are_converted_to_bottom_left_pixels(float x, float y, float pixelsPerUnit, float px, float py)
    {
        // Scaling comes before the flip: with 2 pixels to a unit, (320, 90) becomes (640, 180)
        // from the top and so (640, 720 - 180) = (640, 540).
        var state = new PointerTracker().Next(Mouse(x: x, y: y), Width, Height, new Vector2(pixelsPerUnit), InputKeys.None);
        Assert.Equal(new Vector2(px, py), state.PointerPosition);
        Assert.Equal(Width, state.ScreenWidth);
        Assert.Equal(Height, state.ScreenHeight);
    }

    /// <summary>
    /// The first frame after the call reports a release although the button is still down, so the
    /// game does not go on holding. The frames after it report nothing, and the real release gives
    /// no second one; only a new press counts again.
    /// </summary>
    [Fact]
    public void After_a_pause_a_held_pointer_is_released_for_the_game_and_ignored_until_let_go()
    {
        var tracker = new PointerTracker();
        Next(tracker, Mouse(pressed: true, down: true));
        tracker.SuppressUntilReleased();

        var resumed = Next(tracker, Mouse(down: true));
        var stillHeld = Next(tracker, Mouse(down: true));
        var letGo = Next(tracker, Mouse(released: true));
        var pressedAgain = Next(tracker, Mouse(pressed: true, down: true));

        Assert.True(resumed.PointerWentUp);
        Assert.False(resumed.PointerHeld);
        Assert.False(stillHeld.PointerWentUp || stillHeld.PointerWentDown || stillHeld.PointerHeld);
        Assert.False(letGo.PointerWentUp);
        Assert.True(pressedAgain.PointerWentDown);
    }

    [Fact]
    public void Keys_pass_through_with_the_pointer()
    {
        // The keys are given beside the raw pointer and must come out unchanged, even with no
        // button down.
        var state = new PointerTracker().Next(Mouse(), Width, Height, Vector2.One, InputKeys.Weapon2);
        Assert.Equal(InputKeys.Weapon2, state.KeysPressed);
    }
}
