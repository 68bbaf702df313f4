using System.Globalization;
using Skyrail.Game.Flow;
using Skyrail.Platform.Audio;
using Skyrail.Platform.Input;
using Skyrail.Platform.Scene;
using Skyrail.Platform.UI;

namespace Skyrail.Game.UI;

/// <summary>
/// The screen before the level starts: the level's number within its group of ten and ten progress dots with a
/// line under them. A tap anywhere but on its buttons starts the level, as does PLAY; LEVELS opens the level select
/// (shown once a level is passed). A level the select replays says so instead of its number.
/// </summary>
public sealed class StartGameScreen : Behaviour, IStart, IUpdate
{
    private const string LevelText = "Level ";

#pragma warning disable CS0649 // authored: set by the content loader
    private TextLabel? currentLevelTM;
    private Image? levelLine;
    private Image? level1Img;
    private Image? level2Img;
    private Image? level3Img;
    private Image? level4Img;
    private Image? level5Img;
    private Image? level6Img;
    private Image? level7Img;
    private Image? level8Img;
    private Image? level9Img;
    private Image? level10Img;
    private Sprite? levelProgressWinSpr;
    private Sprite? levelProgressLoseSpr;

    // The level select and the button that opens it; the button shows once a level is passed, never in a replay.
    private LevelSelectScreen? levelSelect;
    private GameObject? levelsButton;

    // PLAY stands beside LEVELS, and alone in the middle while LEVELS is hidden.
    private RectTransform? playButton;
#pragma warning restore CS0649

    public void Start()
    {
        LevelProgress();
        var game = GameManager.Instance;
        if (levelsButton.IsPresent())
        {
            levelsButton.SetActive(game.IsPresent() && game.ReplayIndex is null && game.PassedLevels().Count > 0);
            if (playButton.IsPresent() && !levelsButton.ActiveSelf)
            {
                playButton.AnchoredPosition = playButton.AnchoredPosition with { X = 0 };
            }
        }

        if (levelSelect.IsPresent())
        {
            levelSelect.GameObject.SetActive(false);
        }
    }

    public void Update()
    {
        // A restart starts the level at once; the screens have subscribed to the level's start by this first update.
        if (GameManager.Instance is { } game && game.IsPresent() && game.TakeStartOnLoad())
        {
            StartGameClick();
            return;
        }

        if (levelSelect.IsPresent() && levelSelect.GameObject.ActiveSelf)
        {
            return;
        }

        // A tap anywhere starts the level, and so does a gamepad's A; a press on a button (PLAY, LEVELS) is that
        // button's, as is a key press while one has the focus.
        var ui = Engine.UI;
        var tapped = Engine.Input.PointerWentDown && ui.PressedButton is null;
        var submitted = (Engine.Input.KeysPressed & InputKeys.Submit) != 0 && ui.Focused is null;
        if (tapped || submitted)
        {
            Engine.Audio.PlayInterface(SoundNames.ButtonTap);
            StartGameClick();
        }
    }

    /// <summary>The PLAY button: starts the level, as a tap anywhere does.</summary>
    public void PlayClick()
    {
        Engine.Audio.PlayInterface(SoundNames.ButtonTap);
        StartGameClick();
    }

    /// <summary>The LEVELS button: opens the level select over this screen.</summary>
    public void LevelsClick()
    {
        if (levelSelect.IsPresent())
        {
            Engine.Audio.PlayInterface(SoundNames.ButtonTap);
            levelSelect.Open();
        }
    }

    private static void StartGameClick()
    {
        var levelManager = LevelManager.Instance;
        if (levelManager.IsPresent())
        {
            levelManager.StartLevel();
        }
    }

    /// <summary>
    /// Shows the level index mod 10 (index 10 shows 0), the line at (that − 1) / 10 (−0.1 clamps to empty), and the
    /// dots before it as passed: dots 9 and 10 and the current level's own dot never are.
    /// </summary>
    private void LevelProgress()
    {
        var game = GameManager.Instance;
        if (game.IsAbsent())
        {
            return;
        }

        var a = game.CurrentLevel % 10;
        if (currentLevelTM.IsPresent())
        {
            // A designer's single layout is named, since its place in the level list says nothing; so is a replay.
            var replayed = game.ReplayIndex is { } index ? game.levels[index] : null;
            currentLevelTM.Text = replayed.IsPresent() ? "Replay: " + replayed.Name
                : game.SingleLayoutName ?? LevelText + a.ToString(CultureInfo.InvariantCulture);
        }

        if (levelLine.IsPresent())
        {
            levelLine.FillAmount = (a - 1) / 10f;
        }

        var dots = Dots;
        for (var k = 1; k <= dots.Length; k++)
        {
            var dot = dots[k - 1];
            if (dot.IsPresent())
            {
                dot.Sprite = k < a ? levelProgressWinSpr : levelProgressLoseSpr;
            }
        }
    }

    /// <summary>The ten dots, dot 1 first.</summary>
    internal Image?[] Dots =>
    [
        level1Img, level2Img, level3Img, level4Img, level5Img, level6Img, level7Img, level8Img, level9Img, level10Img,
    ];
}
