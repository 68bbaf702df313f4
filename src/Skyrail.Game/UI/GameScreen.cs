using Skyrail.Game.Flow;
using Skyrail.Platform.Content;
using Skyrail.Platform.Scene;
using Skyrail.Platform.UI;
using Color = Skyrail.Platform.Rendering.Color;

namespace Skyrail.Game.UI;

/// <summary>
/// The in-level screen: the craft's hit-point bar, the rocket and freeze cooldown fills, what is left of the city's
/// buildings, and a stage-cleared banner shown for <see cref="bannerSeconds"/> after each cleared point that held
/// units, fading out over the last <see cref="bannerFadeSeconds"/> of them. The weapon buttons
/// show which weapon is selected, the hull bar pulses while the hull is low and the city bar flashes as a building
/// loses hit points.
/// </summary>
public sealed partial class GameScreen : Behaviour, IStart, IUpdate
{
    private const string HideStageClearedCall = nameof(HideStageCleared);

#pragma warning disable CS0649 // authored: set by the content loader
    private GameObject? stageCleared;
    private Image? allBuildsHpImg;
    private Image? playerHpImg;
    private Image? RocketCooldownProgressImg;
    private Image? FreezeCooldownProgressImg;

    /// <summary>Seconds the stage-cleared banner shows.</summary>
    [Range(0, ContentLimits.Seconds)]
    private float bannerSeconds = 2f;

    /// <summary>Seconds at the end of <see cref="bannerSeconds"/> over which the banner fades out.</summary>
    [Range(0, ContentLimits.Seconds)]
    private float bannerFadeSeconds = 0.5f;
#pragma warning restore CS0649

    // The banner's graphics and their authored colours, which the fade scales the opacity of.
    [NonSerialized]
    private readonly List<Graphic> bannerGraphics = [];
    [NonSerialized]
    private readonly List<(Color Color, Color Shadow)> bannerColors = [];
    [NonSerialized]
    private float bannerShownAt = float.NegativeInfinity;

    /// <summary>The banner's opacity now, 1 while it shows in full, 0 once it has faded.</summary>
    public float BannerOpacity { get; private set; }

    public void Start()
    {
        if (stageCleared.IsPresent())
        {
            stageCleared.GetComponentsInChildren(bannerGraphics, includeInactive: true);
            foreach (var graphic in bannerGraphics)
            {
                bannerColors.Add((graphic.Color, graphic is TextLabel label ? label.ShadowColor : default));
            }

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
        FadeBanner();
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
        ShowToggleFire();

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

        // A banner already up keeps its time: the first showing's hiding takes it away, so its fade goes by that one.
        if (stageCleared.IsPresent() && !stageCleared.ActiveSelf)
        {
            stageCleared.SetActive(true);
            bannerShownAt = Engine.Time.TimeSinceStart;
        }

        FadeBanner();
        Invoke(HideStageClearedCall, bannerSeconds);
    }

    private void HideStageCleared()
    {
        if (stageCleared.IsPresent())
        {
            stageCleared.SetActive(false);
        }
    }

    // Full until the fade begins, then down to nothing at the authored time; the hiding call takes it away there.
    private void FadeBanner()
    {
        if (stageCleared.IsAbsent() || !stageCleared.ActiveSelf)
        {
            BannerOpacity = 0;
            return;
        }

        var left = bannerSeconds - (Engine.Time.TimeSinceStart - bannerShownAt);
        var opacity = bannerFadeSeconds > 0 ? Math.Clamp(left / bannerFadeSeconds, 0f, 1f) : (left > 0 ? 1f : 0f);
        if (opacity == BannerOpacity)
        {
            return;
        }

        BannerOpacity = opacity;
        for (var i = 0; i < bannerGraphics.Count; i++)
        {
            var (color, shadow) = bannerColors[i];
            bannerGraphics[i].Color = color with { A = color.A * opacity };
            if (bannerGraphics[i] is TextLabel label)
            {
                label.ShadowColor = shadow with { A = shadow.A * opacity };
            }
        }
    }
}
