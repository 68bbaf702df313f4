/*
 * Works the overlay's settings screen mostly by pointer and checks the text shown, the stored
 * values, the layout and the effect on a game's frame rate label. The Overlay helper returns the
 * settings beside the engine, input and overlay, so tests can compare the screen with the store
 * behind it. Tap presses a button and runs one frame, and Reveal uses it to turn pages until a
 * setting's row is showing. Tests often open a second store on the same folder to see what was
 * really saved.
 */
using System.Numerics;
using System.Reflection;
using Skyrail.Desktop.Window;
using Skyrail.Game.UI;
using Skyrail.Platform.Diagnostics;
using Skyrail.Platform.Input;
using Skyrail.Platform.Loop;
using Skyrail.Platform.Settings;
using Skyrail.Platform.Storage;
using Skyrail.Platform.UI;

namespace Skyrail.Desktop.Tests.Settings;

public sealed class SettingsScreenTests : IDisposable
{
    /// <summary>
    /// The order matters: the progress test pairs these names with its values by index and expects
    /// the file to list them in this sequence.
    /// </summary>
    private static readonly string[] ProgressKeys = ["currentLevel", "visibleLevel", "lastLevel", "levelCount"];

    private readonly string dataDir = Directory.CreateDirectory(TempFolder.NewPath("skyrail-settings-screen")).FullName;
    /// <summary>
    /// Also holds the separate game engine of the frame rate test, so that its physics is released
    /// with the others.
    /// </summary>
    private readonly List<Engine> engines = [];

    public void Dispose()
    {
        engines.ForEach(e => e.Physics.Dispose());
        TempFolder.Delete(dataDir);
    }

    /// <summary>
    /// The engine and the settings share one store, and the settings are returned so a test can ask
    /// whether a key was written at all, which the displayed text cannot tell.
    /// </summary>
    private (Engine Engine, ScriptedInput Input, PauseOverlay Overlay, PlayerSettings Settings) Overlay(int width = 1280, int height = 720)
    {
        var store = new FileSettingsStore(dataDir, new MemoryLog());
        var settings = new PlayerSettings(store);
        var input = new ScriptedInput(width, height);
        var engine = new Engine(new EngineOptions { Input = input, Settings = store });
        engines.Add(engine);
        var overlay = PauseOverlay.Build(engine, settings);
        engine.Step();
        return (engine, input, overlay, settings);
    }

    /// <summary>
    /// The centre is worked out anew on each call from the current layout, so the button's page
    /// must have been laid out by a frame before its position is used.
    /// </summary>
    private static Vector2 Center(Button button) => button.GetComponent<RectTransform>()!.ScreenRect.Center;

    /// <summary>
    /// Press and release both fit in the single frame run here. Tests that must look between the
    /// two use Press and Release with a frame each.
    /// </summary>
    private static void Tap(Engine engine, ScriptedInput input, Button button)
    {
        input.Tap(Center(button));
        engine.Step();
    }

    /// <summary>Turns the settings screen's pages through the pointer until the setting's row shows.</summary>
    private static void Reveal(Engine engine, ScriptedInput input, SettingsScreen screen, PlayerSetting setting)
    {
        // At most one turn per page, so a page button that does not work ends in the assertion
        // below and not in an endless loop. A row two pages ahead takes two taps.
        for (var i = 0; i < screen.PageCount && screen.PageShown != screen.PageOf(setting); i++)
        {
            Tap(engine, input, screen.NextPage!);
        }

        Assert.Equal(screen.PageOf(setting), screen.PageShown);
    }

    [Fact]
    public void Settings_opens_from_the_pause_panel_and_Back_returns_to_it_through_the_pointer()
    {
        var (engine, input, overlay, _) = Overlay();
        Assert.False(overlay.ShowingSettings);

        Tap(engine, input, overlay.OpenSettings!);
        Assert.True(overlay.ShowingSettings);
        Assert.False(overlay.Panel!.GameObject.ActiveSelf);
        // Where Resume stood, nothing of the pause panel answers any more.
        Tap(engine, input, overlay.Resume!);
        Assert.Equal(PauseChoice.None, overlay.TakeChoice());

        Tap(engine, input, overlay.Settings!.Back!);
        Assert.False(overlay.ShowingSettings);
        Assert.True(overlay.Panel.GameObject.ActiveSelf);
    }

    /// <summary>
    /// The volumes start at 100, so one step down stores 90. The step up cannot go higher and
    /// leaves 100, yet the test still expects the key to be written and one change to be reported.
    /// </summary>
    public static TheoryData<string, int, int, string> Controls() => new()
    {
        // key, the control's steps (0: the switch), value in the store after one tap, text shown
        { "effectsVolume", -1, 90, "90%" },
        { "effectsVolume", 1, 100, "100%" },
        { "interfaceVolume", -1, 90, "90%" },
        { "musicVolume", -1, 90, "90%" },
        { "fullscreen", 0, 1, "On" },
        { "cameraShake", 0, 0, "Off" },
        { "pauseOnFocusLoss", 0, 0, "Off" },
        { "showFrameRate", 0, 1, "On" },
    };

    [Theory]
    [MemberData(nameof(Controls))]
    public void Each_control_changes_its_value_through_the_pointer_and_the_store_has_it_at_once(string key, int steps, int stored, string shown)
    {
        var (engine, input, overlay, settings) = Overlay();
        Tap(engine, input, overlay.OpenSettings!);
        var setting = PlayerSettings.All.Single(s => s.Key == key);
        var changed = new List<PlayerSetting>();
        settings.Changed += changed.Add;

        Reveal(engine, input, overlay.Settings!, setting);
        var button = overlay.Settings!.Control(setting, steps);
        input.Press(Center(button));
        engine.Step();
        // Pressing alone must not write anything: the value changes on release, which is what lets
        // a player slide off a control to cancel.
        Assert.False(settings.Store.HasKey(key));
        input.Release();
        engine.Step();

        // The fallback of -1 tells a missing key from a stored 0, which is the value of a switch
        // that is off.
        Assert.Equal(stored, settings.Store.GetInt(key, -1));
        Assert.Equal(stored, new FileSettingsStore(dataDir, new MemoryLog()).GetInt(key, -1));
        Assert.Equal(shown, overlay.Settings.ValueText(setting));
        // Exactly one notification, for this setting only: a duplicate or a change to a
        // neighbouring setting fails here.
        Assert.Equal([setting], changed);
    }

    [Fact]
    public void Sliding_off_a_control_before_release_changes_nothing()
    {
        var (engine, input, overlay, settings) = Overlay();
        Tap(engine, input, overlay.OpenSettings!);
        input.Press(Center(overlay.Settings!.Control(PlayerSettings.CameraShake)));
        engine.Step();
        // The finger moves between press and release, to a point 200 pixels from the centre of
        // Back, so the release lands on neither the switch nor Back. The camera shake row is on
        // the first page and needs no page turn.
        input.Position = Center(overlay.Settings.Back!) + new Vector2(0, 200);
        input.Release();
        engine.Step();

        Assert.False(settings.Store.HasKey(PlayerSettings.CameraShake.Key));
        Assert.True(overlay.ShowingSettings);
    }

    [Fact]
    public void Every_control_tapped_leaves_the_four_progress_keys_as_they_were()
    {
        // The progress is saved before the overlay opens its own store on the folder, so the
        // overlay starts with these keys and has to carry them through each save.
        var progress = new FileSettingsStore(dataDir, new MemoryLog());
        var values = new[] { 4, 7, 2, 12 };
        for (var i = 0; i < ProgressKeys.Length; i++)
        {
            progress.SetInt(ProgressKeys[i], values[i]);
        }

        var (engine, input, overlay, settings) = Overlay();
        Tap(engine, input, overlay.OpenSettings!);
        foreach (var setting in SettingsScreen.Shown)
        {
            Reveal(engine, input, overlay.Settings!, setting);
            // An odd number of taps leaves a switch flipped, so fullscreen goes on, off, on. The
            // four steps come to two down: music goes 100, 90, 80, 90, 80. Both results are
            // checked below.
            foreach (var steps in setting.IsSwitch ? [0, 0, 0] : new[] { -1, -1, 1, -1 })
            {
                Tap(engine, input, overlay.Settings!.Control(setting, steps));
            }
        }

        // The two speeds have their buttons on the controls page, so they are tapped there;
        // without them the check that every setting has a stored key would fail.
        Tap(engine, input, overlay.Settings!.OpenControls!);
        foreach (var setting in new[] { PlayerSettings.DragSpeed, PlayerSettings.StickSpeed })
        {
            foreach (var steps in new[] { -1, -1, 1, -1 })
            {
                Tap(engine, input, overlay.Controls!.Control(setting, steps));
            }
        }

        Tap(engine, input, overlay.Controls!.Back!);
        Tap(engine, input, overlay.Settings!.Back!);
        var reread = new FileSettingsStore(dataDir, new MemoryLog());
        Assert.Equal(values, ProgressKeys.Select(k => reread.GetInt(k, -1)));
        Assert.All(PlayerSettings.All, s => Assert.True(reread.HasKey(s.Key), s.Key));
        Assert.Equal(80, settings.Get(PlayerSettings.MusicVolume));
        Assert.True(settings.IsOn(PlayerSettings.Fullscreen));
        Assert.False(settings.IsOn(PlayerSettings.CameraShake));
        // The progress keys keep their places at the front; the settings follow them.
        Assert.StartsWith("{\"currentLevel\": 4, \"visibleLevel\": 7, \"lastLevel\": 2, \"levelCount\": 12, ", File.ReadAllText(reread.FilePath), StringComparison.Ordinal);
    }

    [Fact]
    public void The_screen_shows_what_the_store_held_at_start()
    {
        // These values must be written before Overlay creates the store that the screen reads. The
        // effects volume and the frame rate are left unset, so their rows show the defaults.
        var store = new FileSettingsStore(dataDir, new MemoryLog());
        store.SetInt("musicVolume", 30);
        store.SetInt("cameraShake", 0);
        var (_, _, overlay, _) = Overlay();

        Assert.Equal("30%", overlay.Settings!.ValueText(PlayerSettings.MusicVolume));
        Assert.Equal("100%", overlay.Settings.ValueText(PlayerSettings.EffectsVolume));
        Assert.Equal("Off", overlay.Settings.ValueText(PlayerSettings.CameraShake));
        Assert.Equal("Off", overlay.Settings.ValueText(PlayerSettings.ShowFrameRate));
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(960, 720)]
    public void Every_control_is_finger_sized_on_the_screen_and_none_overlaps_another(int width, int height)
    {
        var (engine, input, overlay, _) = Overlay(width, height);
        Tap(engine, input, overlay.OpenSettings!);
        var screen = overlay.Settings!;
        var panel = screen.Panel!.ScreenRect;
        Assert.True(panel.X >= 0 && panel.Y >= 0 && panel.XMax <= width && panel.YMax <= height, $"panel {panel} leaves the {width}×{height} screen");
        Assert.Equal(3, screen.PageCount);
        for (var shown = 0; shown < screen.PageCount; shown++)
        {
            screen.ShowPage(shown);
            engine.Step();
            // Steppers give two rectangles and switches one, and only rows of the page shown are
            // taken, joined by the three buttons common to the pages.
            var buttons = SettingsScreen.Shown
                .Where(s => screen.PageOf(s) == screen.PageShown)
                .SelectMany(s => s.IsSwitch ? [screen.Control(s)] : new[] { screen.Control(s, -1), screen.Control(s, 1) })
                .Append(screen.Back!)
                .Append(screen.OpenControls!)
                .Append(screen.NextPage!)
                .Select(b => b.GetComponent<RectTransform>()!.ScreenRect)
                .ToList();
            // Both counts agree only if each setting has a place on one of the three pages; a row
            // left off them would otherwise go unmeasured without notice.
            Assert.Equal(SettingsScreen.Shown.Count, SettingsScreen.Shown.Count(s => screen.PageOf(s) is 0 or 1 or 2));
            foreach (var button in buttons)
            {
                // At 720 high this asks for about 68.6 pixels of height and 60 of width.
                Assert.True(button.Height >= height / 10.5f && button.Width >= height / 12f, $"control {button} is too small on a {width}×{height} screen");
                Assert.True(button.X >= panel.X && button.XMax <= panel.XMax && button.Y >= panel.Y && button.YMax <= panel.YMax, $"control {button} outside panel {panel}");
                // The one match allowed is the rectangle itself.
                Assert.Single(buttons, other => other.X < button.XMax && button.X < other.XMax && other.Y < button.YMax && button.Y < other.YMax);
            }
        }
    }

    [Fact]
    public void The_frame_rate_label_is_off_by_default_and_its_switch_shows_it_on_the_games_next_frame_and_hides_it_again()
    {
        var (overlayEngine, input, overlay, settings) = Overlay();
        // The game gets the overlay's store, so the switch tapped in one engine can be seen by the
        // counter in the other.
        var game = new Engine(new EngineOptions { Settings = settings.Store });
        engines.Add(game);
        var canvas = game.CreateObject("Interface").AddComponent<Canvas>();
        var label = game.CreateObject("Fps", canvas.Transform).AddComponent<TextLabel>();
        var counter = label.GameObject.AddComponent<FPSCounter>();
        // The label field is private, so it is filled by reflection before the first frame. If the
        // field is renamed, GetField returns null and this line throws.
        typeof(FPSCounter).GetField("fpsTxt", BindingFlags.Instance | BindingFlags.NonPublic)!.SetValue(counter, label);
        game.Step();
        Assert.False(label.IsShown);

        // Two engines are alive and the game was created last, so the overlay's is made current
        // before it is driven. The same handover happens at each later switch between them.
        overlayEngine.MakeCurrent();
        Tap(overlayEngine, input, overlay.OpenSettings!);
        Reveal(overlayEngine, input, overlay.Settings!, PlayerSettings.ShowFrameRate);
        Tap(overlayEngine, input, overlay.Settings!.Control(PlayerSettings.ShowFrameRate));
        game.MakeCurrent();
        game.Step();
        Assert.True(label.IsShown);

        overlayEngine.MakeCurrent();
        Tap(overlayEngine, input, overlay.Settings.Control(PlayerSettings.ShowFrameRate));
        game.MakeCurrent();
        game.Step();
        Assert.False(label.IsShown);
    }
}
