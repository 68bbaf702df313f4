using Skyrail.Game.Flow;
using Skyrail.Platform.Scene;

namespace Skyrail.Game.UI;

/// <summary>
/// How to play, in a line, for someone on their first level (the player's level 1, retries included; under a single
/// layout's play, only when that layout is the one a fresh game begins with): on the start
/// screen, and once the level runs, over the play until the craft's first shot. The tap that starts the level fires
/// too, for as long as it is held; the shots of that press are not counted, so the hint stays until the player
/// presses to fire. On any later level both stay hidden.
/// </summary>
public sealed class FirstLevelHint : Behaviour, IStart, IUpdate
{
#pragma warning disable CS0649 // authored: set by the content loader
    private GameObject? startHint;
    private GameObject? playHint;
#pragma warning restore CS0649

    [NonSerialized]
    private bool firstLevel;

    // The craft's shots once the press that started the level was over; none before that.
    [NonSerialized]
    private int? shotsOfStartTap;

    /// <summary>The hint over the play is shown.</summary>
    public bool ShowingInPlay => playHint.IsPresent() && playHint.ActiveSelf;

    public void Start()
    {
        var game = GameManager.Instance;
        firstLevel = game.IsPresent() && game.IsFirstLevel;
        Show(startHint, firstLevel);
        Show(playHint, false);
    }

    public void Update()
    {
        var level = LevelManager.Instance;
        if (!firstLevel || level.IsAbsent() || level.GamePause)
        {
            Show(playHint, false);
            return;
        }

        // The first frame with the pointer idle: every shot of the start tap has been fired by then.
        var input = Engine.Input;
        if (shotsOfStartTap is null && !input.PointerHeld && !input.PointerWentDown && !input.PointerWentUp)
        {
            shotsOfStartTap = level.ShotsFired;
        }

        Show(playHint, shotsOfStartTap is null || level.ShotsFired <= shotsOfStartTap);
    }

    private static void Show(GameObject? hint, bool shown)
    {
        if (hint.IsPresent() && hint.ActiveSelf != shown)
        {
            hint.SetActive(shown);
        }
    }
}
