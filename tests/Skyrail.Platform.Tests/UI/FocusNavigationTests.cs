/*
 * Drives keyboard focus through scripted input on a headless UI and reads the result from
 * Engine.UI.Focused. The tests share one rhythm: press a key or tap, step the engine one frame,
 * then look at the focus, which changes during the step. Grid builds the six-button panel used by
 * most tests and steps once, so a first focus exists before any key. The others build their own
 * scene to control the buttons' order or whether they can take focus.
 */
using System.Numerics;
using Skyrail.Platform.Input;
using Skyrail.Platform.Tests.Support;
using Skyrail.Platform.UI;

namespace Skyrail.Platform.Tests.UI;

public sealed class FocusNavigationTests
{
    /// <summary>A panel of three rows of two buttons (A B / C D / E F) and a weapon-like button that the focus skips.</summary>
    private static (UiScene Scene, Dictionary<string, Button> Buttons) Grid()
    {
        var scene = new UiScene();
        var buttons = new Dictionary<string, Button>();
        // Anchors from zero to one with no extra size stretch the panel over the canvas, so button
        // positions inside it equal canvas positions.
        var panel = scene.Rect("Panel", Vector2.Zero, Vector2.One, new(0.5f), Vector2.Zero, Vector2.Zero);
        var names = new[] { "A", "B", "C", "D", "E", "F" };
        for (var i = 0; i < names.Length; i++)
        {
            // The remainder picks the column and the quotient the row, with y growing upwards: A
            // is at (500, 500), D (i = 3) at (700, 400) and F (i = 5) at (700, 300).
            buttons[names[i]] = scene.Button(names[i], new Vector2(500 + (200 * (i % 2)), 500 - (100 * (i / 2))), new Vector2(150, 72), parent: panel.Transform).Button;
        }

        var skipped = scene.Button("Skipped", new Vector2(1200, 60), new Vector2(100, 100), parent: panel.Transform).Button;
        skipped.Navigable = false;
        buttons["Skipped"] = skipped;
        // Without this frame the buttons would not yet have a focus among them, and callers expect
        // "A" right away. The caller also has to dispose the returned scene.
        scene.Engine.Step();
        return (scene, buttons);
    }

    /// <summary>
    /// Gives a plain "none" for no focus, so a failed comparison shows a name and not a null
    /// reference.
    /// </summary>
    private static string Focus(UiScene scene) => scene.Engine.UI.Focused?.GameObject.Name ?? "none";

    /// <summary>
    /// Tab wraps from F to A and back, but arrows stop at the edge. In the third row, Down goes A,
    /// C, E and stays at E, Right reaches F and stays, and Up gives D.
    /// </summary>
    public static TheoryData<InputKeys[], string[]> Moves => new()
    {
        // keys pressed frame by frame, the focus after each
        { [InputKeys.FocusNext, InputKeys.FocusNext, InputKeys.FocusNext, InputKeys.FocusNext, InputKeys.FocusNext, InputKeys.FocusNext], ["B", "C", "D", "E", "F", "A"] },
        { [InputKeys.FocusPrevious, InputKeys.FocusPrevious], ["F", "E"] },
        { [InputKeys.FocusDown, InputKeys.FocusDown, InputKeys.FocusDown, InputKeys.FocusRight, InputKeys.FocusRight, InputKeys.FocusUp], ["C", "E", "E", "F", "F", "D"] },
        { [InputKeys.FocusLeft, InputKeys.FocusUp, InputKeys.FocusRight, InputKeys.FocusLeft], ["A", "A", "B", "A"] },
    };

    [Theory]
    [MemberData(nameof(Moves))]
    public void Tab_steps_in_order_round_and_the_arrows_go_to_the_nearest_button_that_way(InputKeys[] keys, string[] expected)
    {
        var (scene, _) = Grid();
        // A variable from a deconstruction cannot be declared with using, so a second one takes
        // over the disposal.
        using var _scene = scene;
        Assert.Equal("A", Focus(scene));
        var seen = new List<string>();
        foreach (var key in keys)
        {
            // Pressing the same key in successive frames moves the focus each time, with no
            // release needed between.
            scene.Input.PressKeys(key);
            scene.Engine.Step();
            seen.Add(Focus(scene));
        }

        Assert.Equal(expected, seen);
    }

    [Fact]
    public void Submit_presses_the_focused_button_once_and_a_hidden_one_is_left()
    {
        var (scene, buttons) = Grid();
        using var _scene = scene;
        scene.Input.PressKeys(InputKeys.FocusNext);
        scene.Engine.Step();
        // Submit comes a frame after the move, so that it acts on B; the zero count on A shows the
        // click went nowhere else.
        scene.Input.PressKeys(InputKeys.Submit);
        scene.Engine.Step();
        Assert.Equal(1, buttons["B"].GetComponent<ClickCounter>()!.Clicks);
        Assert.Equal(0, buttons["A"].GetComponent<ClickCounter>()!.Clicks);

        // An inactive button cannot keep the focus, so the next frame has to move it to one that
        // is still shown.
        buttons["B"].GameObject.SetActive(false);
        scene.Engine.Step();
        Assert.Equal("A", Focus(scene));
    }

    [Fact]
    public void A_screen_drawn_over_takes_the_focus_and_gives_it_back_when_hidden()
    {
        var (scene, _) = Grid();
        using var _scene = scene;
        // Made after the panel under the same canvas, so it is drawn on top, and it covers the
        // full canvas.
        var over = scene.Rect("Over", Vector2.Zero, Vector2.One, new(0.5f), Vector2.Zero, Vector2.Zero);
        scene.Button("Next", new Vector2(640, 200), new Vector2(200, 72), parent: over.Transform);
        scene.Engine.Step();
        Assert.Equal("Next", Focus(scene));
        // "Next" is the one button on the top screen, so Tab comes back to it; reaching "A" would
        // mean the covered buttons still took part.
        scene.Input.PressKeys(InputKeys.FocusNext);
        scene.Engine.Step();
        Assert.Equal("Next", Focus(scene));

        over.GameObject.SetActive(false);
        scene.Engine.Step();
        Assert.Equal("A", Focus(scene));
    }

    [Fact]
    public void With_only_buttons_that_are_not_navigable_there_is_no_focus()
    {
        using var scene = new UiScene();
        scene.Button("Weapon", new Vector2(1200, 60), new Vector2(100, 100)).Button.Navigable = false;
        // Both keys go down in the same frame, and neither may bring focus to the button.
        scene.Input.PressKeys(InputKeys.FocusNext | InputKeys.Submit);
        scene.Engine.Step();
        Assert.Null(scene.Engine.UI.Focused);
    }

    [Fact]
    public void Tab_goes_row_by_row_whatever_order_the_buttons_were_made_in()
    {
        using var scene = new UiScene();
        var panel = scene.Rect("Panel", Vector2.Zero, Vector2.One, new(0.5f), Vector2.Zero, Vector2.Zero);

        // Made a column at a time, as a two-column page is: left column top to bottom, then the right one.
        foreach (var (name, at) in new[] { ("A", new Vector2(500, 500)), ("C", new Vector2(500, 400)), ("B", new Vector2(700, 500)), ("D", new Vector2(700, 404)) })
        {
            scene.Button(name, at, new Vector2(150, 72), parent: panel.Transform);
        }

        scene.Engine.Step();
        var seen = new List<string> { Focus(scene) };
        // Three presses reach D and the fourth shows the wrap back to A; the list already holds
        // the starting focus.
        for (var i = 0; i < 4; i++)
        {
            scene.Input.PressKeys(InputKeys.FocusNext);
            scene.Engine.Step();
            seen.Add(Focus(scene));
        }

        Assert.Equal(["A", "B", "C", "D", "A"], seen);
    }

    [Fact]
    public void A_pointer_press_on_a_button_moves_the_focus_there_and_the_keys_go_on_from_it()
    {
        var (scene, buttons) = Grid();
        using var _scene = scene;
        Assert.Equal("A", Focus(scene));
        // The tap needs screen pixels, which ScreenRect gives, and not the reference position the
        // button was made with.
        scene.Input.Tap(buttons["D"].GetComponent<RectTransform>()!.ScreenRect.Center);
        scene.Engine.Step();
        Assert.Equal("D", Focus(scene));
        // Continuing to E shows that Tab counts from the tapped button; from the earlier focus A
        // it would have gone to B.
        scene.Input.PressKeys(InputKeys.FocusNext);
        scene.Engine.Step();
        Assert.Equal("E", Focus(scene));

        // A press on a button the focus skips leaves the focus where it is.
        scene.Input.Tap(buttons["Skipped"].GetComponent<RectTransform>()!.ScreenRect.Center);
        scene.Engine.Step();
        Assert.Equal("E", Focus(scene));
    }
}
