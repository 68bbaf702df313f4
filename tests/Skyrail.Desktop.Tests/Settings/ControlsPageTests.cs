/*
 * Drives the pause overlay with scripted keys, taps and direct calls, and checks focus order, key
 * and pad binding, saved values and layout on its pages. A test starts with the Overlay helper,
 * which wires one file store into an engine, the settings and the bindings, then runs a first
 * frame. Scripted input does nothing until Engine.Step runs, so tests queue an action, step, and
 * only then read the result. Overlays built in one test share the data folder, so a second one
 * starts from what the first saved.
 */
using System.Numerics;
using Skyrail.Desktop.Window;
using Skyrail.Platform.Diagnostics;
using Skyrail.Platform.Input;
using Skyrail.Platform.Loop;
using Skyrail.Platform.Settings;
using Skyrail.Platform.Storage;
using Skyrail.Platform.UI;

namespace Skyrail.Desktop.Tests.Settings;

public sealed class ControlsPageTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each case has its own folder
    /// and begins with nothing saved.
    /// </summary>
    private readonly string dataDir = Directory.CreateTempSubdirectory("skyrail-controls-page-").FullName;
    /// <summary>
    /// Engines made through Overlay are kept here because one test can build several, and Dispose
    /// has to release the physics of each.
    /// </summary>
    private readonly List<Engine> engines = [];
    private readonly MemoryLog log = new();

    public void Dispose()
    {
        engines.ForEach(e => e.Physics.Dispose());
        Directory.Delete(dataDir, recursive: true);
    }

    /// <summary>
    /// The engine, the settings and the bindings get the same store, so a change made through one
    /// is held where the others look. The frame run before returning leaves the focus on the pause
    /// page's first button, which is why tests can send keys straight away.
    /// </summary>
    private (Engine Engine, ScriptedInput Input, PauseOverlay Overlay) Overlay(int width = 1280, int height = 720)
    {
        var store = new FileSettingsStore(dataDir, log);
        var input = new ScriptedInput(width, height);
        var engine = new Engine(new EngineOptions { Input = input, Settings = store });
        engines.Add(engine);
        var overlay = PauseOverlay.Build(engine, new PlayerSettings(store, log), new InputBindings(store, log));
        engine.Step();
        return (engine, input, overlay);
    }

    /// <summary>
    /// Gives the press a frame of its own. A sequence sent through here moves the focus one button
    /// per call instead of merging into one frame.
    /// </summary>
    private static void Keys(Engine engine, ScriptedInput input, InputKeys keys)
    {
        input.PressKeys(keys);
        engine.Step();
    }

    /// <summary>
    /// With nothing focused the result is "none", so lost focus shows up as a readable mismatch in
    /// the assertion and not as a null reference.
    /// </summary>
    private static string Focused(Engine engine) => engine.UI.Focused?.GameObject.Name ?? "none";

    /// <summary>Tab from the page's first button all the way round.</summary>
    private static List<string> TabOrder(Engine engine, ScriptedInput input)
    {
        var order = new List<string> { Focused(engine) };
        // The limit ends the walk when the first name never comes round again. The list then holds
        // 61 names, against 15 in the longest expected order, and the comparison fails instead of
        // the test hanging.
        for (var i = 0; i < 60; i++)
        {
            Keys(engine, input, InputKeys.FocusNext);
            // The name that closes the round is not added again: five buttons on the pause page
            // give five entries after five presses.
            if (Focused(engine) == order[0])
            {
                break;
            }

            order.Add(Focused(engine));
        }

        return order;
    }

    /// <summary>
    /// The page travels as its enum member's name and is parsed back in the test. A row may hold
    /// two settings side by side: on the first settings page effectsVolumeDown, effectsVolumeUp and
    /// fullscreen form one row, so Tab crosses to fullscreen before it goes down to
    /// interfaceVolumeDown.
    /// </summary>
    public static TheoryData<string, int, string[]> Orders => new()
    {
        // the overlay's page, the page of its rows shown (from 0), the buttons Tab visits from the first, round: row by row
        // from the top, left to right along each row
        { nameof(OverlayPage.Pause), 0, ["Resume", "Restart", "Start screen", "Settings", "Quit"] },
        {
            nameof(OverlayPage.Settings), 0,
            [
                "effectsVolumeDown", "effectsVolumeUp", "fullscreen", "interfaceVolumeDown", "interfaceVolumeUp", "cameraShake",
                "musicVolumeDown", "musicVolumeUp", "pauseOnFocusLoss", "Page", "Controls", "Back",
            ]
        },
        {
            nameof(OverlayPage.Settings), 1,
            [
                "interfaceScaleDown", "interfaceScaleUp", "showFrameRate", "gameSpeedDown", "gameSpeedUp", "toggleFire", "qualityDown", "qualityUp", "Page",
                "Controls", "Back",
            ]
        },
        {
            nameof(OverlayPage.Settings), 2,
            [
                "enemyDamageDown", "enemyDamageUp", "Page", "Controls", "Back",
            ]
        },
        {
            nameof(OverlayPage.Controls), 0,
            [
                "dragSpeedDown", "dragSpeedUp", "Weapon1Key", "Weapon1Pad", "stickSpeedDown", "stickSpeedUp", "Weapon2Key",
                "Weapon2Pad", "FireKey", "FirePad", "Weapon3Key", "Weapon3Pad", "Page", "Reset", "Back",
            ]
        },
        {
            nameof(OverlayPage.Controls), 1,
            [
                "WeaponPreviousKey", "WeaponPreviousPad", "ScreenshotKey", "ScreenshotPad", "WeaponNextKey", "WeaponNextPad",
                "FullscreenKey", "FullscreenPad", "PauseKey", "PausePad", "DesignerOverlayKey", "DesignerOverlayPad",
                "Page", "Reset", "Back",
            ]
        },
        {
            nameof(OverlayPage.Controls), 2,
            ["RestartKey", "RestartPad", "StartScreenKey", "StartScreenPad", "Page", "Reset", "Back"]
        },
    };

    [Theory]
    [MemberData(nameof(Orders))]
    public void Tab_visits_every_button_of_each_page_in_reading_order(string page, int rows, string[] order)
    {
        var (engine, input, overlay) = Overlay();
        overlay.Show(Enum.Parse<OverlayPage>(page));
        // Both screens are turned to the same page of rows, which saves a branch on the page under
        // test; only the one shown by the overlay takes part in the Tab round.
        overlay.Settings!.ShowPage(rows);
        overlay.Controls!.ShowPage(rows);
        engine.Step();
        Assert.Equal(order, TabOrder(engine, input));
    }

    /// <summary>
    /// Focus stops at the bottom edge instead of wrapping. On the settings page three downs go from
    /// effectsVolumeDown to Page, and the two further downs in the third case stay there. The pause
    /// cases rest on three rows, Resume, then Restart and Start screen, then Settings and Quit:
    /// down, right, down passes Restart and Start screen to reach Quit, while three downs end on
    /// Settings.
    /// </summary>
    public static TheoryData<string, InputKeys[], string> Arrows => new()
    {
        { nameof(OverlayPage.Settings), [InputKeys.FocusRight], "effectsVolumeUp" },
        { nameof(OverlayPage.Settings), [InputKeys.FocusRight, InputKeys.FocusRight], "fullscreen" },
        { nameof(OverlayPage.Settings), [InputKeys.FocusDown, InputKeys.FocusDown, InputKeys.FocusDown, InputKeys.FocusDown, InputKeys.FocusDown], "Page" },
        { nameof(OverlayPage.Settings), [InputKeys.FocusDown, InputKeys.FocusDown, InputKeys.FocusDown, InputKeys.FocusRight], "Controls" },
        { nameof(OverlayPage.Settings), [InputKeys.FocusRight, InputKeys.FocusRight, InputKeys.FocusDown, InputKeys.FocusDown, InputKeys.FocusDown, InputKeys.FocusDown, InputKeys.FocusDown], "Back" },
        { nameof(OverlayPage.Controls), [InputKeys.FocusDown, InputKeys.FocusDown, InputKeys.FocusRight], "FirePad" },
        { nameof(OverlayPage.Controls), [InputKeys.FocusDown, InputKeys.FocusDown, InputKeys.FocusRight, InputKeys.FocusRight], "Weapon3Key" },
        { nameof(OverlayPage.Pause), [InputKeys.FocusDown, InputKeys.FocusDown, InputKeys.FocusDown], "Settings" },
        { nameof(OverlayPage.Pause), [InputKeys.FocusDown, InputKeys.FocusRight, InputKeys.FocusDown], "Quit" },
    };

    [Theory]
    [MemberData(nameof(Arrows))]
    public void The_arrows_go_to_the_button_next_to_the_focused_one(string page, InputKeys[] keys, string expected)
    {
        var (engine, input, overlay) = Overlay();
        overlay.Show(Enum.Parse<OverlayPage>(page));
        // The focus moves to a newly shown page a frame later, so this frame has to pass before
        // the first arrow is sent.
        engine.Step();
        foreach (var key in keys)
        {
            Keys(engine, input, key);
        }

        Assert.Equal(expected, Focused(engine));
    }

    [Fact]
    public void Every_page_is_reached_and_left_by_keys_alone()
    {
        var (engine, input, overlay) = Overlay();
        // Going backwards wraps: from Resume the first press reaches Quit and the second Settings,
        // which Submit then opens.
        Keys(engine, input, InputKeys.FocusPrevious);
        Keys(engine, input, InputKeys.FocusPrevious);
        Keys(engine, input, InputKeys.Submit);
        Assert.Equal(OverlayPage.Settings, overlay.Page);

        // The focus lands on the new page's first button on the next frame.
        engine.Step();
        Assert.Equal("effectsVolumeDown", Focused(engine));

        // The same two steps back from effectsVolumeDown pass Back and stop on Controls.
        Keys(engine, input, InputKeys.FocusPrevious);
        Keys(engine, input, InputKeys.FocusPrevious);
        Keys(engine, input, InputKeys.Submit);
        Assert.Equal(OverlayPage.Controls, overlay.Page);

        // GoBack answers true while it has a page to return to, Controls to Settings to Pause, and
        // false on the pause page, where it has nowhere left to go.
        Assert.True(overlay.GoBack());
        Assert.Equal(OverlayPage.Settings, overlay.Page);
        Assert.True(overlay.GoBack());
        Assert.Equal(OverlayPage.Pause, overlay.Page);
        Assert.False(overlay.GoBack());

        // Submit yields Resume, which shows that returning put the focus on the pause page's first
        // button and not on Settings, from where the other pages were opened.
        Keys(engine, input, InputKeys.Submit);
        Assert.Equal(PauseChoice.Resume, overlay.TakeChoice());
    }

    [Fact]
    public void Choosing_a_binding_and_pressing_a_key_binds_it_and_a_clash_is_shown_and_swapped()
    {
        var (engine, input, overlay) = Overlay();
        overlay.Show(OverlayPage.Controls);
        var page = overlay.Controls!;
        // The tap goes through the pointer to check that the button itself starts the capture;
        // pad: false picks the action's keyboard button, not its gamepad one.
        input.Tap(page.Binding(InputAction.Fire, pad: false).GetComponent<RectTransform>()!.ScreenRect.Center);
        engine.Step();
        Assert.Equal((InputAction.Fire, false), page.Capture);
        Assert.Equal("press...", page.BindingText(InputAction.Fire, pad: false));

        // The key is handed to the page directly, and true means the page used it. Fire held F and
        // Weapon2 held 2, so giving 2 to Fire passes F to Weapon2 and neither action is left
        // without a key.
        Assert.True(page.OfferKey(GameKey.Digit2));
        Assert.Null(page.Capture);
        Assert.Equal(("2", "F"), (page.BindingText(InputAction.Fire, false), page.BindingText(InputAction.Weapon2, false)));
        Assert.Equal("2 was on Rockets: swapped, Rockets is now F", page.Status);

        // A new start reads what the page wrote.
        var (_, _, again) = Overlay();
        again.Show(OverlayPage.Controls);
        Assert.Equal(("2", "F"), (again.Controls!.BindingText(InputAction.Fire, false), again.Controls.BindingText(InputAction.Weapon2, false)));
    }

    [Fact]
    public void A_pad_button_binds_the_same_way_and_Esc_cancels_a_key_waited_for()
    {
        var (_, _, overlay) = Overlay();
        overlay.Show(OverlayPage.Controls);
        var page = overlay.Controls!;
        page.BeginCapture(InputAction.Pause, pad: true);
        // A keyboard key is refused while a pad button is awaited, and the refusal does not end
        // the wait: the pad button offered next is still accepted.
        Assert.False(page.OfferKey(GameKey.K));
        Assert.True(page.OfferPad(GamepadButtons.Back));
        Assert.Equal("Back", page.BindingText(InputAction.Pause, pad: true));

        page.BeginCapture(InputAction.Screenshot, pad: false);
        // Escape is taken, hence true, but only ends the wait. It is not bound, and Screenshot
        // keeps F12.
        Assert.True(page.OfferKey(GameKey.Escape));
        Assert.Null(page.Capture);
        Assert.Equal("F12", page.BindingText(InputAction.Screenshot, pad: false));
    }

    [Fact]
    public void Reset_to_defaults_puts_back_every_binding_and_both_speeds()
    {
        var (engine, input, overlay) = Overlay();
        overlay.Show(OverlayPage.Controls);
        var page = overlay.Controls!;
        // Both values are moved off their defaults first, because a reset that did nothing would
        // otherwise pass. Four steps up take the drag speed from 100% to 200%.
        page.Bindings!.BindKey(InputAction.Weapon1, GameKey.Z);
        page.Change(PlayerSettings.DragSpeed, 4);
        Assert.Equal("200%", page.ValueText(PlayerSettings.DragSpeed));

        input.Tap(page.Reset!.GetComponent<RectTransform>()!.ScreenRect.Center);
        engine.Step();
        Assert.Equal(("1", "100%"), (page.BindingText(InputAction.Weapon1, false), page.ValueText(PlayerSettings.DragSpeed)));
        // A separate store on the same folder shows that the reset was saved and not only
        // displayed. A binding is stored as the number of its GameKey and a speed as a whole
        // percentage.
        var stored = new FileSettingsStore(dataDir, log);
        Assert.Equal(((int)GameKey.Digit1, 100), (stored.GetInt("bindKeyWeapon1"), stored.GetInt("dragSpeed")));
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(960, 720)]
    [InlineData(1920, 1080)]
    public void Every_control_of_the_page_is_finger_sized_inside_the_panel_and_none_overlaps_another(int width, int height)
    {
        var (engine, _, overlay) = Overlay(width, height);
        overlay.Show(OverlayPage.Controls);
        engine.Step();
        var page = overlay.Controls!;
        var panel = page.Panel!.ScreenRect;
        Assert.True(panel.X >= 0 && panel.Y >= 0 && panel.XMax <= width && panel.YMax <= height, $"panel {panel} leaves the {width}×{height} screen");
        Assert.Equal(3, page.PageCount);
        for (var shown = 0; shown < page.PageCount; shown++)
        {
            page.ShowPage(shown);
            engine.Step();
            // Gathers only what belongs to the page shown: a key and a pad button per action, a
            // down and an up button per speed, and the three buttons common to all pages. Controls
            // of other pages are left out, since pages may use the same places.
            var buttons = InputBindings.Actions.Where(a => page.PageOf(a) == shown).SelectMany(a => new[] { page.Binding(a, false), page.Binding(a, true) })
                .Concat(new[] { PlayerSettings.DragSpeed, PlayerSettings.StickSpeed }.Where(s => page.PageOf(s) == shown).SelectMany(s => new[] { page.Control(s, -1), page.Control(s, 1) }))
                .Concat([page.Reset!, page.Back!, page.NextPage!])
                .Select(b => b.GetComponent<RectTransform>()!.ScreenRect)
                .ToList();
            foreach (var button in buttons)
            {
                // The minimum height grows with the screen: about 68.6 pixels at 720 high and
                // 102.9 at 1080.
                Assert.True(button.Height >= height / 10.5f, $"control {button} is too small on a {width}×{height} screen");
                Assert.True(button.X >= panel.X && button.XMax <= panel.XMax && button.Y >= panel.Y && button.YMax <= panel.YMax, $"control {button} outside panel {panel}");
                // A rectangle always overlaps itself, so exactly one match means that no other
                // control overlaps it. The comparisons are strict, so controls that merely touch
                // at an edge pass.
                Assert.Single(buttons, other => other.X < button.XMax && button.X < other.XMax && other.Y < button.YMax && button.Y < other.YMax);
            }
        }

        // Every action and both speeds are on one of the pages.
        Assert.All(InputBindings.Actions, a => Assert.InRange(page.PageOf(a), 0, page.PageCount - 1));
    }

    [Fact]
    public void At_the_largest_interface_scale_the_pages_still_fit_the_screen()
    {
        var (engine, _, overlay) = Overlay();
        // The scale is set before the page is shown and stepped, so the rectangle read below is
        // laid out at that scale.
        engine.UI.InterfaceScale = 1.5f;
        overlay.Show(OverlayPage.Settings);
        engine.Step();
        var panel = overlay.Settings!.Panel!.ScreenRect;
        // The hundredth of a pixel allows for float rounding. The height above 700 checks that the
        // panel still nearly fills the 720 pixels, since a panel shrunk far too small would also
        // fit.
        Assert.True(panel.Y >= -0.01f && panel.YMax <= 720.01f && panel.Height > 700f, $"panel {panel}");
    }

    [Fact]
    public void Every_label_of_every_page_is_at_least_18_pixels_tall_at_1280_by_720()
    {
        var (engine, _, _) = Overlay();
        // Inactive objects are included because only the pause page is showing, and the labels of
        // the hidden pages must be measured too.
        var labels = engine.FindObjectsOfType<TextLabel>(includeInactive: true);
        // Assert.All passes on an empty list, so the count first proves that the search found the
        // pages' labels.
        Assert.True(labels.Count > 50);
        // The font size is in the layout's units; multiplied by the scale it gives screen pixels.
        // At a scale of 0.5, for instance, a label would need a size of 36.
        Assert.All(labels, l => Assert.True(l.FontSize * l.RectTransform!.Scale >= 18f, $"{l.GameObject.Name}: {l.FontSize} px"));
    }

    [Fact]
    public void The_pause_panel_names_the_pause_key_as_bound()
    {
        var (_, _, overlay) = Overlay();
        Assert.Equal("Esc or P to resume, R to restart", overlay.Hint);
        overlay.Controls!.Bindings!.BindKey(InputAction.Pause, GameKey.Backspace);
        // GameKey.None leaves Restart without a key, and the hint then drops its restart half
        // altogether. Esc stays in the hint although Pause moved from P to Backspace.
        overlay.Controls!.Bindings!.BindKey(InputAction.Restart, GameKey.None);
        overlay.Show(OverlayPage.Pause);
        Assert.Equal("Esc or Backspace to resume", overlay.Hint);
    }

    [Fact]
    public void On_every_page_the_headings_clear_every_control_and_the_row_labels_share_one_size()
    {
        var (engine, _, overlay) = Overlay();
        overlay.Show(OverlayPage.Controls);
        var page = overlay.Controls!;
        for (var shown = 0; shown < page.PageCount; shown++)
        {
            page.ShowPage(shown);
            engine.Step();
            var labels = new List<TextLabel>();
            page.Panel!.GameObject.GetComponentsInChildren(labels);
            var buttons = new List<Button>();
            page.Panel.GameObject.GetComponentsInChildren(buttons);
            var controls = buttons.Select(b => b.GetComponent<RectTransform>()!.ScreenRect).ToList();
            // Headings are recognised by object name alone, so a heading whose name does not end
            // in "Heading" would escape this check and be counted among the row labels below.
            var headings = labels.Where(l => l.GameObject.Name.EndsWith("Heading", StringComparison.Ordinal)).ToList();
            Assert.NotEmpty(headings);
            foreach (var heading in headings)
            {
                var r = heading.RectTransform!.ScreenRect;
                Assert.All(controls, c => Assert.False(c.X < r.XMax && r.X < c.XMax && c.Y < r.YMax && r.Y < c.YMax, $"page {shown + 1}: {heading.Text} heading {r} over a control {c}"));
            }

            // The labels of the rows: every speed's and every action's, not the buttons' own texts, the headings or the title.
            var rowLabels = labels.Where(l => l.GetComponentInParent<Button>() is null && !headings.Contains(l)
                && l.GameObject.Name is not ("Title" or "Status") && !l.GameObject.Name.EndsWith("Value", StringComparison.Ordinal)).ToList();
            // One label would trivially share its size with itself, so at least two are needed for
            // the next check to mean anything.
            Assert.True(rowLabels.Count >= 2, $"page {shown + 1}: {rowLabels.Count} row labels");
            Assert.Single(rowLabels.Select(l => l.FontSize).Distinct());
        }
    }
}
