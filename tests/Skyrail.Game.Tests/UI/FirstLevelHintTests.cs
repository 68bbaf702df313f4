/*
 * Checks when the first level's hint is visible, on the start screen and over the play, by driving
 * a small rigged game with pointer presses and counted frames. The cases cover a fresh game,
 * stored progress past the first level, and a single layout played by itself. The craft is armed
 * in each, because firing is what ends the hint over the play.
 */
using System.Numerics;
using Skyrail.Game.Tests.Support;
using Skyrail.Platform.UI;

namespace Skyrail.Game.Tests.UI;

[Collection(GameStatics.Name)]
public class FirstLevelHintTests
{
    /// <summary>
    /// A screen point for presses meant to start the level or fire, not to hit a widget.
    /// </summary>
    private static readonly Vector2 PlayArea = new(300, 300);

    [Fact]
    public void On_the_first_level_the_hint_shows_on_the_start_screen_and_over_the_play_until_the_first_shot_after_the_start_tap()
    {
        using var hud = new HudRig();
        Armory.Arm(hud.Rig);
        hud.Rig.Launch(new[] { hud.Rig.Straight("Intro"), hud.Rig.Straight("Field", 3, 0, 1) });
        Assert.Equal(1, hud.Rig.Game.VisibleLevel);
        Assert.True(hud.StartScreen.ActiveSelf);
        Assert.True(hud.Find("StartHint").ActiveInHierarchy);
        Assert.False(hud.Find("PlayHint").ActiveSelf);

        // The press that starts the level fires while it is held; the hint stays over the play all the same.
        hud.Rig.Pointer.Press(PlayArea);
        // Held for 20 frames so that the starting press also fires; the ShotsFired check below
        // proves it did, otherwise the hint's survival would show nothing.
        hud.Rig.Step(20);
        hud.Rig.Pointer.Release();
        hud.Rig.Step(30);
        Assert.False(hud.StartScreen.ActiveSelf);
        Assert.True(hud.Rig.Manager.ShotsFired > 0, "the start tap fired");
        Assert.True(hud.Find("PlayHint").ActiveInHierarchy);

        // Another 120 frames without input show that time alone does not remove the hint.
        hud.Rig.Step(120);
        Assert.True(hud.Find("PlayHint").ActiveInHierarchy);

        hud.Rig.Pointer.Tap(PlayArea);
        hud.Rig.Step(2);
        Assert.False(hud.Find("PlayHint").ActiveSelf);

        // Once gone it stays gone.
        hud.Rig.Step(120);
        Assert.False(hud.Find("PlayHint").ActiveSelf);
    }

    [Fact]
    public void A_player_past_the_first_level_sees_no_hint()
    {
        using var hud = new HudRig();
        Armory.Arm(hud.Rig);
        // Seeded before the launch, so the game comes up with level 2 as its visible level.
        hud.Rig.Settings.Seed("visibleLevel", 2);
        hud.Rig.Launch(new[] { hud.Rig.Straight("Intro"), hud.Rig.Straight("Field", 3, 0, 1) });
        Assert.Equal(2, hud.Rig.Game.VisibleLevel);
        Assert.False(hud.Find("StartHint").ActiveSelf);

        hud.Rig.Pointer.Tap(PlayArea);
        hud.Rig.Step(30);
        Assert.False(hud.StartScreen.ActiveSelf);
        Assert.False(hud.Find("PlayHint").ActiveSelf);
    }

    /// <summary>
    /// The number indexes the three layouts below: 1 is Field, the level a fresh game begins with,
    /// while 0 (Intro) and 2 (Gorge) must show no hint.
    /// </summary>
    [Theory]
    [InlineData(1, true)]
    [InlineData(2, false)]
    [InlineData(0, false)]
    public void A_single_layouts_start_screen_names_it_and_shows_the_hint_only_for_the_level_a_fresh_game_begins_with(int listed, bool hint)
    {
        using var hud = new HudRig();
        Armory.Arm(hud.Rig);
        var levels = new[] { hud.Rig.Straight("Intro"), hud.Rig.Straight("Field", 3, 0, 1), hud.Rig.Straight("Gorge", 3, 0, 1) };
        var game = hud.Rig.Boot(levels);
        game.PlayOnly(levels[listed], levels[listed].Name);
        hud.Rig.Step(2);

        Assert.Equal(levels[listed].Name, hud.Find("LevelLabel").GetComponent<TextLabel>()!.Text);
        Assert.Equal(hint, hud.Find("StartHint").ActiveInHierarchy);
        hud.Rig.Pointer.Tap(PlayArea);
        hud.Rig.Step(30);
        // The same expectation holds after the start tap: the hint over the play appears just
        // where the start screen's did.
        Assert.Equal(hint, hud.Find("PlayHint").ActiveInHierarchy);
    }
}
