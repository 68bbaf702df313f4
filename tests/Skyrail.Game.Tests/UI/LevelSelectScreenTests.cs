using Skyrail.Game.Flow;
using Skyrail.Game.Tests.Support;
using Skyrail.Game.UI;
using Skyrail.Platform.Input;
using Skyrail.Platform.Scene;
using Skyrail.Platform.UI;

namespace Skyrail.Game.Tests.UI;

[Collection(GameStatics.Name)]
public class LevelSelectScreenTests
{
    private static void Keys(ShippedGame game, InputKeys keys)
    {
        ((ScriptedInput)game.Engine.Input.Source).PressKeys(keys);
        game.Engine.Step();
    }

    // The shipped start screen, by keys alone as a pad's D-pad and A would: LEVELS, the row, and back to the progress.
    [Fact]
    public void By_keys_the_start_screen_opens_the_select_a_row_replays_its_level_and_back_leaves_the_progress_as_it_was()
    {
        using var game = ShippedGame.Unplayed(seed: 2, currentLevel: 3);
        LevelRecords.Write(game.Engine.Records, "FishQuay", new LevelRecord(3630, Medal.Silver, 14850, 3, 2));
        game.Engine.RunFrames(2);
        var engine = game.Engine;
        var select = engine.FindObjectOfType<LevelSelectScreen>(includeInactive: true)!;
        Assert.True(HudRig.Find(engine, "Levels Button").ActiveSelf);
        Assert.False(select.GameObject.ActiveSelf);
        Assert.Equal("Play Button", engine.UI.RefreshFocus(InputKeys.None)!.GameObject.Name);

        Keys(game, InputKeys.FocusRight);
        Keys(game, InputKeys.Submit);
        Assert.True(select.GameObject.ActiveSelf);
        Assert.True(LevelManager.Instance!.GamePause);
        var row = Assert.Single(select.Rows, r => r.GameObject.ActiveSelf);
        Assert.Equal(("1  FishQuay", "SILVER  BEST 3 630"), (row.NameText!.Text, row.DetailText!.Text));

        // Esc closes the select (the focus goes back to PLAY); opened again, its row has the focus and A plays it.
        Keys(game, InputKeys.Back);
        Assert.False(select.GameObject.ActiveSelf);
        Assert.True(LevelManager.Instance!.GamePause);
        Keys(game, InputKeys.None);
        Assert.Equal("Play Button", engine.UI.Focused!.GameObject.Name);
        Keys(game, InputKeys.FocusRight);
        Keys(game, InputKeys.Submit);
        Assert.True(select.GameObject.ActiveSelf);
        Assert.Equal(row.GameObject, engine.UI.RefreshFocus(InputKeys.None)!.GameObject);
        var progress = GameManager.ProgressKeys.Select(k => engine.Settings.GetInt(k, -1)).ToArray();
        Keys(game, InputKeys.Submit);
        engine.RunFrames(2);

        Assert.Equal(("FishQuay", 1), (LevelManager.Instance!.Level!.Name, GameManager.Instance!.ReplayIndex));
        Assert.Equal("Replay: FishQuay", HudRig.Find(engine, "Level Label").GetComponent<TextLabel>()!.Text);
        Assert.False(HudRig.Find(engine, "Levels Button").ActiveSelf);
        // The pause menu's Start screen leaves a replay for the progress's start screen, as the card's BACK does.
        LevelManager.Instance.StartLevel();
        Keys(game, InputKeys.StartScreen);
        engine.RunFrames(2);
        Assert.Equal("RedGully", LevelManager.Instance!.Level!.Name);
        Assert.Equal(progress, GameManager.ProgressKeys.Select(k => engine.Settings.GetInt(k, -1)).ToArray());
    }
}
