using Skyrail.Game.Flow;
using Skyrail.Platform.Scene;

namespace Skyrail.Game.UI;

/// <summary>The lose screen; its button plays the level again, or after a level the level select replayed goes back.</summary>
public sealed class GameLoseScreen : Behaviour
{
    public void RetryBtnClick()
    {
        var game = GameManager.Instance;
        if (game.IsPresent() && game.ReplayIndex is not null)
        {
            game.BackFromReplay();
        }
        else if (game.IsPresent())
        {
            game.RetryLevel();
        }
    }
}
