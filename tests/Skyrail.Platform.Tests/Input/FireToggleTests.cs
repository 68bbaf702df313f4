/*
 * Feeds GamepadMapper scripted frames of mouse, trigger and fire key, and checks the pointer edges
 * it reports. The mapper carries its hold from one Map call to the next, so each test makes its
 * own and calls Map once per frame, in order. Frames and results are written as short strings:
 * Mouse and the theory body turn the input letters into states, and Edges turns the mapped state
 * back into text.
 */
using System.Numerics;
using Skyrail.Platform.Input;

namespace Skyrail.Platform.Tests.Input;

public sealed class FireToggleTests
{
    private static readonly Vector2 Open = new(300, 300);
    /// <summary>
    /// Lies right of the 1100 limit that Toggling sets for the interface, while Open at 300 lies
    /// left of it.
    /// </summary>
    private static readonly Vector2 OnButton = new(1200, 60);

    private static InputState Mouse(bool down, bool up, bool held, Vector2 at) =>
        new(down, up, held, at, 1280, 720, InputKeys.None);

    /// <summary>
    /// Writes one character per flag in a fixed order: D-H is a press that is held, DU- a press and
    /// release in the same frame, --- nothing.
    /// </summary>
    private static string Edges(InputState s) => $"{(s.PointerWentDown ? "D" : "-")}{(s.PointerWentUp ? "U" : "-")}{(s.PointerHeld ? "H" : "-")}";

    private static GamepadMapper Toggling() => new() { ToggleFire = true, OverInterface = p => p.X > 1100 };

    /// <summary>
    /// Each row holds a description, the input per frame and the edges expected per frame, so both
    /// arrays need the same length. In the first row the second "k" continues the same press; only
    /// the "k" in the fifth frame, after the key was up, ends the hold.
    /// </summary>
    public static TheoryData<string, (string Input, Vector2 At)[], string[]> Sequences => new()
    {
        // input per frame: "k" fire key down, "t" trigger pulled, "d" mouse down, "h" mouse held, "u" mouse up, "." nothing
        {
            "the fire key: a press holds until the next press",
            [("k", Open), ("k", Open), (".", Open), (".", Open), ("k", Open), (".", Open)],
            ["D-H", "--H", "--H", "--H", "-U-", "---"]
        },
        {
            "the trigger alike",
            [("t", Open), (".", Open), ("t", Open)],
            ["D-H", "--H", "-U-"]
        },
        {
            "a tap in the open toggles, and so does the next one anywhere",
            [("du", Open), (".", Open), ("du", OnButton)],
            ["D-H", "--H", "-U-"]
        },
        {
            "a press on a button is a plain click while not firing",
            [("dh", OnButton), ("h", OnButton), ("u", OnButton), (".", Open)],
            ["D-H", "--H", "-U-", "---"]
        },
        {
            "a tap on a button is a press and a release in one frame",
            [("du", OnButton), (".", Open)],
            ["DU-", "---"]
        },
        {
            "a press in the open holds while it lasts and, let go as a tap, keeps holding",
            [("dh", Open), ("h", Open), ("u", Open), (".", Open), ("du", Open)],
            ["D-H", "--H", "--H", "--H", "-U-"]
        },
        {
            "a drag to aim holds only while it lasts and toggles nothing",
            [("dh", Open), ("h", Open + new Vector2(30, 0)), ("u", Open + new Vector2(60, 0)), (".", Open)],
            ["D-H", "--H", "-U-", "---"]
        },
        {
            "a drag while the toggle holds aims on and leaves it holding",
            [("du", Open), ("dh", Open), ("h", Open + new Vector2(0, 40)), ("u", Open + new Vector2(0, 40)), (".", Open)],
            ["D-H", "--H", "--H", "--H", "--H"]
        },
    };

    [Theory]
    [MemberData(nameof(Sequences))]
    public void A_press_starts_the_hold_and_the_next_press_ends_it(string why, (string Input, Vector2 At)[] frames, string[] expected)
    {
        var mapper = Toggling();
        // ToArray runs the frames once and in order, which matters because every Map call changes
        // the mapper.
        var seen = frames.Select(f =>
        {
            // Held follows from the letters: "dh" and "d" are down and held, "du" is down and up
            // but not held, and "u" is up alone.
            var mouse = Mouse(f.Input.Contains('d'), f.Input.Contains('u'), f.Input.Contains('d') && !f.Input.Contains('u') || f.Input.Contains('h'), f.At);
            var pad = new GamepadState(true, Vector2.Zero, f.Input.Contains('t') ? 1f : 0f, GamepadButtons.None);
            return Edges(mapper.Map(mouse, pad, f.Input.Contains('k')));
        }).ToArray();
        Assert.True(expected.SequenceEqual(seen), $"{why}: {string.Join(" ", seen)}");
    }

    [Fact]
    public void Turning_the_toggle_off_lets_go_of_the_hold()
    {
        var mapper = Toggling();
        var idle = Mouse(false, false, false, Open);
        Assert.Equal("D-H", Edges(mapper.Map(idle, GamepadState.None, fireKeyHeld: true)));
        mapper.ToggleFire = false;
        // The hold is dropped as soon as the property is set; the release edge follows on the next
        // Map, although no input is down in that frame.
        Assert.False(mapper.Latched);
        Assert.Equal("-U-", Edges(mapper.Map(idle, GamepadState.None)));
    }

    [Fact]
    public void Without_the_toggle_the_fire_key_holds_only_while_it_is_down()
    {
        // A new mapper has the toggle off, so the release comes when the key does, where a toggled
        // hold would go on.
        var mapper = new GamepadMapper();
        var idle = Mouse(false, false, false, Open);
        Assert.Equal("D-H", Edges(mapper.Map(idle, GamepadState.None, fireKeyHeld: true)));
        Assert.Equal("--H", Edges(mapper.Map(idle, GamepadState.None, fireKeyHeld: true)));
        Assert.Equal("-U-", Edges(mapper.Map(idle, GamepadState.None)));
    }
}
