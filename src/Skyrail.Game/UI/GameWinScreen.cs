using Skyrail.Game.Flow;
using Skyrail.Platform.Scene;

namespace Skyrail.Game.UI;

/// <summary>The win screen; its button goes on to the next level.</summary>
public sealed class GameWinScreen : Behaviour
{
    public void NextBtnClick()
    {
        var game = GameManager.Instance;
        if (game.IsPresent())
        {
            game.NextLevel();
        }
    }
}
