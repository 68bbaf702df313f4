/*
 * Checks what the screens show while a real level runs: the level label and progress dots, the
 * banner after a fight, the health bars, the result screens and the frame rate label. Most tests
 * build a HudRig, launch small made-up levels through it, step the engine frame by frame and read
 * the labels, bars and objects back. A level has to be launched before it is started, and changes
 * are read after a step. The two frame rate tests build a bare engine instead and dispose its
 * physics themselves.
 */
using System.Globalization;
using System.Numerics;
using Skyrail.Game.Flow;
using Skyrail.Game.Tests.Support;
using Skyrail.Game.UI;
using Skyrail.Platform.Loop;
using Skyrail.Platform.Settings;
using Skyrail.Platform.Storage;
using Skyrail.Platform.UI;

namespace Skyrail.Game.Tests.UI;

[Collection(GameStatics.Name)]
public class ScreensTests
{
    /// <summary>
    /// The digit is the level mod 10, and both the line and the dots count what lies before it:
    /// level 13 gives digit 3, two passed dots and a line of 0.2. Level 10 gives digit 0, where the
    /// count stays at 0 and does not go to -1.
    /// </summary>
    [Theory]
    [InlineData(1, "Level 1", 0f, 0)]
    [InlineData(3, "Level 3", 0.2f, 2)]
    [InlineData(9, "Level 9", 0.8f, 8)]
    [InlineData(10, "Level 0", 0f, 0)]
    [InlineData(13, "Level 3", 0.2f, 2)]
    public void The_start_screen_shows_the_level_index_mod_ten_the_line_and_the_dots_before_it_as_passed(int currentLevel, string label, float line, int passed)
    {
        using var hud = new HudRig();
        hud.Rig.Settings.Seed("currentLevel", currentLevel);
        hud.Rig.Launch(hud.Rig.Straights(14));
        // Guards the setup: the seeded level must be the one in play, or the label checks below
        // would test another level.
        Assert.Equal(currentLevel, hud.Rig.Game.CurrentLevel);

        Assert.Equal(label, hud.Label("LevelLabel").Text);
        Assert.Equal(line, hud.Bar("LevelLine").FillAmount, 5);
        for (var k = 1; k <= 10; k++)
        {
            Assert.Same(k <= passed ? HudRig.Passed : HudRig.NotPassed, hud.Dot(k).Sprite);
        }
    }

    [Fact]
    public void The_banner_shows_after_each_fought_point_and_the_first_showing_hides_it_two_seconds_later()
    {
        using var hud = new HudRig();

        // Points 5 apart: the craft flies each leg in half a second, so the points clear well within 2 s of each other.
        // Points 1 and 2 hold a unit each, shot down the moment it wakes.
        var layout = hud.Rig.Layout("Short", new[] { Vector3.Zero, new Vector3(0, 0, 5), new Vector3(0, 0, 10), new Vector3(0, 0, 15) }, 0, 1, 1);
        hud.Rig.Launch(new[] { layout });
        hud.Rig.Listen();
        Assert.False(hud.Banner.ActiveSelf);

        // CurrentPoint has already moved on when the event comes, so the point just cleared is one
        // less.
        var stages = new List<(int Cleared, double Time)>();
        hud.Rig.Manager.StageCompleteEvent += () => stages.Add((hud.Rig.Manager.CurrentPoint - 1, hud.Engine.Time.TimeSinceStartPrecise));
        var shown = new List<(double Time, bool Shown)>();
        var opacity = new List<(double Time, float Opacity)>();
        var screen = hud.GameScreen.GetComponent<GameScreen>()!;
        hud.Rig.Manager.StartLevel();
        // 300 frames are five seconds at 60 a second, enough for half a second of flight to the
        // first fight, two seconds of banner and a stretch after it.
        for (var i = 0; i < 300; i++)
        {
            // Samples are taken before the step, so each pairs the state the last frame left with
            // that frame's time.
            shown.Add((hud.Engine.Time.TimeSinceStartPrecise, hud.Banner.ActiveSelf));
            opacity.Add((hud.Engine.Time.TimeSinceStartPrecise, screen.BannerOpacity));
            KillWokenUnits(hud.Rig.Manager);
            hud.Rig.Step();
        }

        // The event still comes for the start point, which held nothing; the banner waits for the first fight.
        Assert.Equal(new[] { 0, 1, 2 }, stages.Select(s => s.Cleared));
        // stages[1] is the clearing of point 1, the first that held a unit; stages[0] is the empty
        // start point.
        Assert.All(shown.Where(s => s.Time < stages[1].Time), s => Assert.False(s.Shown, $"shown at {s.Time:0.000} s, before a point was fought"));
        // Guards the setup: the second clearing has to fall inside the first showing, or the test
        // would not show that it leaves the hiding time alone.
        Assert.True(stages[2].Time - stages[1].Time < 2);
        var first = stages[1].Time;
        // The small margin keeps rounding in the summed frame times from deciding the last frame
        // before two seconds.
        Assert.All(shown.Where(s => s.Time >= first && s.Time < first + 2 - 1e-6), s => Assert.True(s.Shown, $"hidden at {s.Time - first:0.000} s"));
        // Hiding can only happen on a frame, so one frame of 1/60 s is allowed past the two
        // seconds.
        Assert.All(shown.Where(s => s.Time >= first + 2 + (1 / 60.0)), s => Assert.False(s.Shown, $"shown at {s.Time - first:0.000} s"));

        // Full for its first 1.5 s, then fading out, never brighter than a frame before, to nothing by 2 s.
        var showing = opacity.Where(o => o.Time >= first + (1 / 60.0) && o.Time < first + 2).ToList();
        Assert.All(showing.Where(o => o.Time < first + 1.5), o => Assert.Equal(1f, o.Opacity, 4));
        // Starts a frame after 1.5 s, so a frame that lands on the edge and is still full is not
        // counted as fading.
        var fading = showing.Where(o => o.Time > first + 1.5 + (1 / 60.0)).Select(o => o.Opacity).ToList();
        Assert.All(fading, o => Assert.InRange(o, 0f, 0.999f));
        // A list equal to its own descending sort never rises; equal neighbours are allowed.
        Assert.Equal(fading.OrderByDescending(o => o), fading);
        Assert.True(fading[^1] < 0.1f, $"still at {fading[^1]} just before it hides");
    }

    /// <summary>
    /// Three points give two flags, because clearing the last one adds no entry. That is why { 0,
    /// 0, 1 }, with its unit at the end, expects no banner at all.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0, 0, 0 }, new bool[] { false, false })]
    [InlineData(new[] { 0, 2, 0 }, new bool[] { false, true })]
    [InlineData(new[] { 0, 0, 1 }, new bool[] { false, false })]
    [InlineData(new[] { 1, 0, 0 }, new bool[] { true, false })]
    public void The_banner_and_its_chime_come_only_after_a_point_that_held_units(int[] unitsAtPoints, bool[] bannerAfter)
    {
        using var hud = new HudRig();

        // Points 30 apart: three seconds of flight between clearings, so a banner is gone before the next point clears.
        var path = new[] { Vector3.Zero, new Vector3(0, 0, 30), new Vector3(0, 0, 60) };
        hud.Rig.Launch(new[] { hud.Rig.Layout("Spread", path, unitsAtPoints) });
        var manager = hud.Rig.Manager;
        var seen = new List<bool>();
        // Each clearing starts as "no banner"; the loop below turns the latest entry true if the
        // banner is seen before the next clearing. A banner still up from the point before would
        // be credited to the wrong one, hence the wide spacing.
        manager.StageCompleteEvent += () => seen.Add(false);
        manager.StartLevel();
        // The whole path takes about six seconds, 360 frames; the cap of 600 only stops a craft
        // that never arrives.
        for (var i = 0; i < 600 && manager.CurrentPoint < path.Length; i++)
        {
            KillWokenUnits(manager);
            hud.Rig.Step();
            if (seen.Count > 0 && hud.Banner.ActiveSelf)
            {
                seen[^1] = true;
            }
        }

        // The chime is counted from the sounds played and must match the number of banners, so {
        // 0, 2, 0 } allows exactly one.
        var chimes = hud.Engine.Audio.Played.Count(p => p.Name == Skyrail.Platform.Audio.SoundNames.StageCleared);
        Assert.Equal(bannerAfter, seen);
        Assert.Equal(bannerAfter.Count(b => b), chimes);
    }

    /// <summary>
    /// Clears the point the craft is at by reporting its units dead, without any shooting. It does
    /// nothing when the list is null or empty, so it can be called before every step.
    /// </summary>
    private static void KillWokenUnits(LevelManager manager)
    {
        if (manager.CurrentEnemiesAtPoint is { Count: > 0 } woken)
        {
            // The loop runs over a copy, so DeadEnemy may change the manager's list without
            // breaking the enumeration.
            foreach (var unit in woken.ToList())
            {
                manager.DeadEnemy(unit);
            }
        }
    }

    [Fact]
    public void The_bars_follow_the_craft_and_the_buildings_and_keep_their_fill_once_the_craft_is_gone()
    {
        using var hud = new HudRig();
        var layout = hud.Rig.Straight("City", 3, 1, 1);
        // The two buildings hold 400 together: 100 of damage leaves 300 / 400 = 0.75, and the
        // second 100 leaves 0.5.
        hud.Rig.AddBuilding(layout, 300);
        hud.Rig.AddBuilding(layout, 100);
        hud.Rig.Launch(new[] { layout });
        hud.Rig.Manager.StartLevel();

        hud.Rig.MyPlayer.Damage(30);
        hud.Rig.Manager.BuildsDamage(100);
        hud.Rig.Step();
        Assert.Equal(0.7f, hud.Bar("HpBar").FillAmount, 5);
        Assert.Equal(0.75f, hud.Bar("BuildsBar").FillAmount, 5);
        Assert.Equal((1f, 1f), (hud.Bar("RocketFill").FillAmount, hud.Bar("FreezeFill").FillAmount));

        // With the craft gone its bar has nothing to follow and must stay at 0.7, while the
        // building bar still has to move.
        hud.Engine.Destroy(hud.Rig.MyPlayer.GameObject);
        hud.Rig.Step();
        hud.Rig.Manager.BuildsDamage(100);
        hud.Rig.Step();
        Assert.Equal(0.7f, hud.Bar("HpBar").FillAmount, 5);
        Assert.Equal(0.5f, hud.Bar("BuildsBar").FillAmount, 5);
    }

    [Fact]
    public void Without_buildings_the_building_bar_keeps_its_authored_fill()
    {
        using var hud = new HudRig();
        hud.Rig.Launch(new[] { hud.Rig.Straight("Bare", 3, 1, 1) });
        hud.Rig.Manager.StartLevel();
        hud.Rig.Step(5);

        // With a total of zero there is no fraction to work out, so the bar must stay at the full
        // fill it was authored with.
        Assert.Equal(0f, hud.Rig.Manager.AllBuildsHp);
        Assert.Equal(1f, hud.Bar("BuildsBar").FillAmount);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_result_screen_shows_over_the_in_level_screen_and_its_button_goes_on_or_retries(bool win)
    {
        using var hud = new HudRig();
        var levels = hud.Rig.Straights(3);
        hud.Rig.Launch(levels);
        Assert.Equal(1, hud.Rig.Game.CurrentLevel);
        // This tap starts the level; the test never calls StartLevel itself.
        hud.Rig.Pointer.Tap(new Vector2(300, 300));
        hud.Rig.Step();
        if (win)
        {
            hud.Rig.StepUntil(() => hud.WinScreen.ActiveSelf);
        }
        else
        {
            // Far more than the craft's health, so one hit loses the level whatever state it is
            // in.
            hud.Rig.MyPlayer.Damage(1000);
            hud.Rig.Step();
        }

        var result = win ? hud.WinScreen : hud.LoseScreen;
        Assert.True(result.ActiveSelf);
        Assert.False((win ? hud.LoseScreen : hud.WinScreen).ActiveSelf);
        Assert.True(hud.GameScreen.ActiveSelf);
        Assert.False(hud.StartScreen.ActiveSelf);

        // A tap beside the button does nothing; one on it reloads the scene with the next level or the same one.
        var manager = hud.Rig.Manager;
        hud.Rig.Pointer.Tap(HudRig.ResultButtonAt + new Vector2(0, 100));
        hud.Rig.Step(3);
        // The same manager instance means the scene was not reloaded; a different one further down
        // proves that it was.
        Assert.Same(manager, LevelManager.Instance);

        hud.Rig.Pointer.Tap(HudRig.ResultButtonAt);
        hud.Rig.Step(2);
        Assert.NotSame(manager, LevelManager.Instance);
        // A win moves from level 1 to level 2, a loss stays on 1. Either way the new scene waits,
        // paused, at its start screen.
        Assert.Equal(win ? 2 : 1, hud.Rig.Game.CurrentLevel);
        Assert.True(hud.StartScreen.ActiveSelf);
        Assert.True(hud.Rig.Manager.GamePause);
    }

    [Theory]
    [InlineData(100)]
    [InlineData(75)]
    [InlineData(50)]
    public void The_frame_rate_label_shows_the_rate_frames_are_shown_at_every_half_second_whatever_the_game_speed(int gameSpeed)
    {
        var engine = new Engine(new EngineOptions());
        // Scales game time only: at 50 a frame is 1/120 s of game time but still 1/60 s of real
        // time, and the label must go by the latter.
        engine.Time.Scale = gameSpeed / 100f;
        var label = engine.CreateObject("Fps").AddComponent<TextLabel>();
        label.GameObject.AddComponent<FPSCounter>().Set("fpsTxt", label);
        var refreshes = new List<double>();
        for (var i = 0; i < 200; i++)
        {
            // Emptied before each step, so any text found afterwards was written in that very
            // frame and marks a refresh.
            label.Text = string.Empty;
            engine.Step();
            if (label.Text.Length > 0)
            {
                refreshes.Add(engine.Time.RealTimeSinceStart);
                // Frames of 1/60 s shown: 60, though a slowed game's frame is shorter in game time.
                Assert.Equal((1f / engine.Time.RealDeltaTime).ToString(CultureInfo.InvariantCulture), label.Text);
                Assert.Equal(60f, float.Parse(label.Text, CultureInfo.InvariantCulture), 2);
            }
        }

        engine.Physics.Dispose();

        // The first refresh comes on the first frame past 0.5 s of running, each next one on the first frame more
        // than 0.5 s after the one before, in real time.
        const double frame = 1 / 60.0;
        Assert.InRange(refreshes[0], 0.5, 0.5 + frame + 1e-6);
        for (var i = 1; i < refreshes.Count; i++)
        {
            Assert.InRange(refreshes[i] - refreshes[i - 1], 0.5, 0.5 + frame + 1e-6);
        }

        // 200 frames are about 3.3 s; at a refresh every 30 or 31 frames that makes six, with five
        // allowed for rounding.
        Assert.InRange(refreshes.Count, 5, 6);
    }

    [Fact]
    public void The_frame_rate_label_is_off_for_a_player_until_the_setting_turns_it_on()
    {
        var settings = new MemorySettingsStore();
        var engine = new Engine(new EngineOptions { Settings = settings });
        var label = engine.CreateObject("Fps").AddComponent<TextLabel>();
        label.GameObject.AddComponent<FPSCounter>().Set("fpsTxt", label);
        // The store holds no value yet, so this step shows the setting's default, which is off.
        engine.Step();
        Assert.False(label.Enabled);

        settings.SetInt(PlayerSettings.ShowFrameRate.Key, 1);
        // The same counter follows the changed setting on its next frame, without being made
        // again.
        engine.Step();
        Assert.True(label.Enabled);
        engine.Physics.Dispose();
    }
}
