using System.Globalization;
using Skyrail.Game.Flow;
using Skyrail.Platform.Audio;
using Skyrail.Platform.Input;
using Skyrail.Platform.Scene;
using Skyrail.Platform.UI;

namespace Skyrail.Game.UI;

/// <summary>
/// The screen before the level starts: the level's number within its group of ten and ten progress dots with a
/// line under them. A tap anywhere starts the level.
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
#pragma warning restore CS0649

    public void Start() => LevelProgress();

    public void Update()
    {
        // A restart starts the level at once; the screens have subscribed to the level's start by this first update.
        if (GameManager.Instance is { } game && game.IsPresent() && game.TakeStartOnLoad())
        {
            StartGameClick();
            return;
        }

        // A tap anywhere starts the level, and so does a gamepad's A.
        if (Engine.Input.PointerWentDown || (Engine.Input.KeysPressed & InputKeys.Submit) != 0)
        {
            Engine.Audio.PlayInterface(SoundNames.ButtonTap);
            StartGameClick();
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
            // A designer's single layout is named, since its place in the level list says nothing.
            currentLevelTM.Text = game.SingleLayoutName ?? LevelText + a.ToString(CultureInfo.InvariantCulture);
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
