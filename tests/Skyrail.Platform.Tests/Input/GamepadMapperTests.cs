/*
 * Checks how gamepad input is merged into the same InputState that the mouse and keyboard fill:
 * the trigger into the pointer hold, buttons into key flags and the stick into a reticle step. The
 * mapper remembers the hold between calls, so the sequence tests feed one instance a frame at a
 * time and compare the edges it reports. The last test runs a whole engine on a recorder, plays
 * the file back in a second engine and expects the same input in each frame.
 */
using System.Numerics;
using Skyrail.Platform.Diagnostics;
using Skyrail.Platform.Input;
using Skyrail.Platform.Loop;
using Skyrail.Platform.Replay;
using Skyrail.Platform.Tests.Storage;

namespace Skyrail.Platform.Tests.Input;

public sealed class GamepadMapperTests
{
    private static readonly InputState Idle = new(false, false, false, new Vector2(10, 20), 1280, 720, InputKeys.None);

    /// <summary>
    /// The pointer position and screen size stay those of Idle, so rows differ only in the three
    /// pointer flags and the trigger.
    /// </summary>
    private static InputState Mouse(bool down = false, bool up = false, bool held = false) =>
        Idle with { PointerWentDown = down, PointerWentUp = up, PointerHeld = held };

    private static GamepadState Trigger(float pull) => new(true, Vector2.Zero, pull, GamepadButtons.None);

    private static string Edges(InputState s) => $"{(s.PointerWentDown ? "D" : "-")}{(s.PointerWentUp ? "U" : "-")}{(s.PointerHeld ? "H" : "-")}";

    /// <summary>
    /// The second row pins the gap between the press and release levels: 0.6 presses, 0.45 keeps
    /// whatever state was there (up before the press, held after it) and 0.39 releases. In the
    /// third and fourth rows mouse and trigger overlap, and the release edge waits until neither
    /// holds, so a mouse up at full trigger gives "--H".
    /// </summary>
    public static TheoryData<string, (InputState Mouse, float Trigger)[], string[]> Sequences => new()
    {
        { "a trigger pull holds and its let-go releases", [(Idle, 0f), (Idle, 1f), (Idle, 1f), (Idle, 0f)], ["---", "D-H", "--H", "-U-"] },
        { "half way between release and press keeps what was", [(Idle, 0.45f), (Idle, 0.6f), (Idle, 0.45f), (Idle, 0.39f)], ["---", "D-H", "--H", "-U-"] },
        { "mouse down then trigger then mouse up is one hold", [(Mouse(down: true, held: true), 0f), (Mouse(held: true), 1f), (Mouse(up: true), 1f), (Idle, 0f)], ["D-H", "--H", "--H", "-U-"] },
        { "trigger then a mouse click over it is one hold", [(Idle, 1f), (Mouse(down: true, up: true), 1f), (Idle, 0f)], ["D-H", "--H", "-U-"] },
        { "a mouse click in one frame stays one", [(Mouse(down: true, up: true), 0f)], ["DU-"] },
    };

    [Theory]
    [MemberData(nameof(Sequences))]
    public void The_trigger_and_the_mouse_fold_into_one_pointer_hold(string why, (InputState Mouse, float Trigger)[] frames, string[] expected)
    {
        var mapper = new GamepadMapper();
        var seen = frames.Select(f => Edges(mapper.Map(f.Mouse, Trigger(f.Trigger)))).ToArray();
        Assert.True(expected.SequenceEqual(seen), $"{why}: {string.Join(' ', seen)}");
    }

    [Fact]
    public void A_pad_that_is_not_there_adds_nothing()
    {
        var mapper = new GamepadMapper();
        // The pad reports a stick, a full trigger and two buttons but is marked as not connected;
        // comparing the whole state shows that none of them leaks through.
        var state = mapper.Map(Idle, new GamepadState(false, new Vector2(1, 1), 1f, GamepadButtons.A | GamepadButtons.X));
        Assert.Equal(Idle, state);
    }

    [Fact]
    public void A_trigger_held_through_a_suppression_counts_again_only_after_it_is_let_go()
    {
        var mapper = new GamepadMapper();
        Assert.Equal("D-H", Edges(mapper.Map(Idle, Trigger(1f))));
        mapper.SuppressUntilReleased();
        // The trigger is still fully pulled here: suppression ends the hold with one release edge,
        // then ignores the pull until a frame with the trigger at 0 arms it again.
        Assert.Equal("-U-", Edges(mapper.Map(Idle, Trigger(1f))));
        Assert.Equal("---", Edges(mapper.Map(Idle, Trigger(1f))));
        Assert.Equal("---", Edges(mapper.Map(Idle, Trigger(0f))));
        Assert.Equal("D-H", Edges(mapper.Map(Idle, Trigger(1f))));
    }

    [Theory]
    [InlineData(GamepadButtons.X, InputKeys.Weapon1)]
    [InlineData(GamepadButtons.Y, InputKeys.Weapon2)]
    [InlineData(GamepadButtons.B, InputKeys.Weapon3 | InputKeys.Back)]
    [InlineData(GamepadButtons.DPadDown, InputKeys.FocusDown)]
    [InlineData(GamepadButtons.DPadLeft, InputKeys.FocusLeft)]
    [InlineData(GamepadButtons.LeftShoulder, InputKeys.WeaponPrevious)]
    [InlineData(GamepadButtons.RightShoulder, InputKeys.WeaponNext)]
    [InlineData(GamepadButtons.A, InputKeys.Submit)]
    [InlineData(GamepadButtons.Start, InputKeys.None)]
    public void Buttons_become_the_keys_they_stand_for_beside_the_keyboards(GamepadButtons button, InputKeys key)
    {
        // The keyboard already presses Weapon3, so the result must be the union of both sources.
        // For Start, which adds no key, just Weapon3 remains.
        var state = new GamepadMapper().Map(Idle with { KeysPressed = InputKeys.Weapon3 }, new GamepadState(true, Vector2.Zero, 0f, button));
        Assert.Equal(InputKeys.Weapon3 | key, state.KeysPressed);
    }

    /// <summary>
    /// Speed grows from the edge of the dead zone, not from the centre: 0.6 with a dead zone of 0.2
    /// gives (0.6 - 0.2) / (1 - 0.2) = 0.5, so 300 of 600. A length above 1 counts as 1, which
    /// turns -5 into -600, and a NaN on one axis stops both.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 0f, 0.2f, 0f, 0f)]
    [InlineData(0.2f, 0f, 0.2f, 0f, 0f)]
    [InlineData(1f, 0f, 0.2f, 600f, 0f)]
    [InlineData(0.6f, 0f, 0.2f, 300f, 0f)]
    [InlineData(0f, -5f, 0.2f, 0f, -600f)]
    [InlineData(0.6f, 0.8f, 0f, 360f, 480f)]
    [InlineData(float.NaN, 1f, 0.2f, 0f, 0f)]
    public void The_stick_moves_nothing_inside_its_dead_zone_and_full_speed_at_the_rim(float x, float y, float deadZone, float expectedX, float expectedY)
    {
        var step = GamepadStick.ReticleStep(new Vector2(x, y), deadZone, 600f, 1f);
        // The tolerance absorbs float rounding, and a NaN step fails too, because a comparison
        // with NaN is false.
        Assert.True(Vector2.Distance(new Vector2(expectedX, expectedY), step) < 1e-3f, $"got {step}");
    }

    [Fact]
    public void The_stick_and_the_pads_hold_are_recorded_and_played_back_as_they_were()
    {
        using var folder = new TempFolder();
        var path = folder.File("pad.rec");
        var pad = new GamepadInput(new ScriptedInput());
        var seen = new List<InputState>();
        // One recorder wraps both the clock and the pad and serves the engine as both. The block
        // disposes it before the file is opened for reading below.
        using (var recorder = new InputRecorder(path, new ReplayHeader("d", 1, null, []), new FixedFrameClock(), pad, new MemoryLog()))
        {
            var engine = new Engine(new EngineOptions { Clock = recorder, Input = recorder });
            for (var i = 0; i < 30; i++)
            {
                // The pad is set before Step, which samples it. The stick's x runs from 0 to 0.9
                // in cycles of ten, the trigger is pulled for i from 5 to 11, and A is down only
                // at 20.
                pad.Pad = new GamepadState(true, new Vector2(i % 10 / 10f, -0.25f), i is >= 5 and < 12 ? 1f : 0f, i == 20 ? GamepadButtons.A : GamepadButtons.None);
                engine.Step();
                seen.Add(Sampled(engine.Input));
            }
        }

        var playback = new ReplayPlayback(ReplayFile.Read(path));
        var replayed = new Engine(new EngineOptions { Clock = playback, Input = playback });
        var played = new List<InputState>();
        // The loop takes its length from the recorded run, so playback is not asked for more
        // frames than were stepped.
        for (var i = 0; i < seen.Count; i++)
        {
            replayed.Step();
            played.Add(Sampled(replayed.Input));
        }

        Assert.Equal(seen, played);
        // Two equal lists would also match if no pad input had got through; these checks demand a
        // frame with stick and hold together and one with Submit.
        Assert.Contains(seen, s => s.Stick != Vector2.Zero && s.PointerHeld);
        Assert.Contains(seen, s => (s.KeysPressed & InputKeys.Submit) != 0);
    }

    /// <summary>
    /// Takes a snapshot of the engine's input as an InputState, so that the two runs can be
    /// compared by value.
    /// </summary>
    private static InputState Sampled(PointerInput p) =>
        new(p.PointerWentDown, p.PointerWentUp, p.PointerHeld, p.PointerPosition, p.ScreenWidth, p.ScreenHeight, p.KeysPressed, p.Stick);
}
