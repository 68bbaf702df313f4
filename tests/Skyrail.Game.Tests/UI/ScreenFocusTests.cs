/*
 * Checks keyboard focus on the shipped game's screens. A row names the screen to show over the
 * level and the focus order expected; the test starts the game, brings that screen up, then asks
 * the UI for its focus again and again and compares the names it gets.
 */
using Skyrail.Game.Flow;
using Skyrail.Game.Tests.Support;
using Skyrail.Game.UI;
using Skyrail.Platform.Input;
using Skyrail.Platform.Scene;

namespace Skyrail.Game.Tests.UI;

/// <summary>
/// The collection keeps these tests from running in parallel with others of the same name, since
/// they share static state such as LevelManager.Instance.
/// </summary>
[Collection(GameStatics.Name)]
public class ScreenFocusTests
{
    public static TheoryData<string, string[]> Screens => new()
    {
        // the shipped screen shown over the level, the focus order Tab goes round (the weapon buttons have keys and are skipped)
        { "in play", [] },
        { "start", ["Play Button"] },
        { nameof(GameWinScreen), ["WinScreen Button"] },
        { nameof(GameLoseScreen), ["LoseScreen Button"] },
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void The_focus_goes_over_the_buttons_of_the_screen_on_top_and_never_lands_on_a_weapon_button(string screen, string[] order)
    {
        using var game = ShippedGame.Start(seed: 3, currentLevel: 1);
        game.Engine.Step();
        game.Engine.Step();
        Behaviour? shown = screen switch
        {
            nameof(GameWinScreen) => game.Engine.FindObjectOfType<GameWinScreen>(includeInactive: true),
            nameof(GameLoseScreen) => game.Engine.FindObjectOfType<GameLoseScreen>(includeInactive: true),
            _ => null,
        };
        shown?.GameObject.SetActive(true);
        // The game opens paused behind the start screen, so the in-play row has to start the level
        // itself.
        if (screen == "in play" && LevelManager.Instance is { GamePause: true } level)
        {
            level.StartLevel();
            game.Engine.Step();
        }

        var seen = new List<string>();
        // One call more than there are buttons, to see the focus wrap: one button gives its name
        // twice, an empty order makes one call that must find nothing.
        for (var i = 0; i < order.Length + 1; i++)
        {
            if (game.Engine.UI.RefreshFocus(i == 0 ? InputKeys.None : InputKeys.FocusNext) is { } focused)
            {
                seen.Add(focused.GameObject.Name);
            }
        }

        Assert.Equal(order.Length == 0 ? [] : order.Append(order[0]).ToArray(), seen);
    }
}
