using Skyrail.Game.Flow;
using Skyrail.Platform.Scene;
using Skyrail.Platform.UI;

namespace Skyrail.Game.UI;

/// <summary>
/// The in-level screen: the craft's hit-point bar, the rocket and freeze cooldown fills, what is left of the city's
/// buildings, and a stage-cleared banner shown for 2 s after each cleared point that held units. The weapon buttons
/// show which weapon is selected, the hull bar pulses while the hull is low and the city bar flashes as a building
/// loses hit points.
/// </summary>
public sealed partial class GameScreen : Behaviour, IStart, IUpdate
{
    private const string HideStageClearedCall = nameof(HideStageCleared);
    private const float BannerSeconds = 2f;

#pragma warning disable CS0649 // authored: set by the content loader
    private GameObject? stageCleared;
    private Image? allBuildsHpImg;
    private Image? playerHpImg;
    private Image? RocketCooldownProgressImg;
    private Image? FreezeCooldownProgressImg;
#pragma warning restore CS0649

    public void Start()
    {
        if (stageCleared.IsPresent())
        {
            stageCleared.SetActive(false);
        }

        // Kept for the screen's life: the level and the screen go with the same scene.
        var levelManager = LevelManager.Instance;
        if (levelManager.IsPresent())
        {
            levelManager.StageCompleteEvent += StageComplete;
        }
    }

    public void Update()
    {
        var levelManager = LevelManager.Instance;
        if (levelManager.IsAbsent())
        {
            return;
        }

        // The city's bar: the buildings' hit points left of those the level started with. A level without buildings
        // leaves the bar as authored.
        if (allBuildsHpImg.IsPresent() && levelManager.AllBuildsHp > 0)
        {
            allBuildsHpImg.FillAmount = levelManager.CurrentBuildsHp / levelManager.AllBuildsHp;
        }

        UpdateCityFlash(levelManager.CurrentBuildsHp);
        ShowSelected(levelManager.CurrentWeapon);

        var craft = levelManager.MyPlayer;
        if (craft.IsAbsent())
        {
            return;
        }

        if (playerHpImg.IsPresent())
        {
            playerHpImg.FillAmount = craft.CurrentHP / craft.hp;
        }

        UpdateHullWarning(craft.IsHullLow);

        if (RocketCooldownProgressImg.IsPresent())
        {
            RocketCooldownProgressImg.FillAmount = craft.RocketCooldownProgress;
        }

        if (FreezeCooldownProgressImg.IsPresent())
        {
            FreezeCooldownProgressImg.FillAmount = craft.FreezeCooldownProgress;
        }

        UpdateReadyPulses(craft.RocketCooldownProgress, craft.FreezeCooldownProgress);
    }

    // The level raises the event for every point passed, the start point among them; only a point that held units
    // was a stage the player cleared.
    private void StageComplete()
    {
        var levelManager = LevelManager.Instance;
        if (levelManager.IsAbsent() || !levelManager.PointHeldUnits(levelManager.CurrentPoint - 1))
        {
            return;
        }

        if (stageCleared.IsPresent())
        {
            stageCleared.SetActive(true);
        }

        Invoke(HideStageClearedCall, BannerSeconds);
    }

    private void HideStageCleared()
    {
        if (stageCleared.IsPresent())
        {
            stageCleared.SetActive(false);
        }
    }
}
