using Skyrail.Platform.Content;
using Skyrail.Platform.Scene;
using Color = Skyrail.Platform.Rendering.Color;

namespace Skyrail.Game.UI;

// The bars' warnings: the hull bar pulses while the hull is low, the city bar flashes as a building loses hit points.
public sealed partial class GameScreen
{
#pragma warning disable CS0649 // authored: set by the content loader
    /// <summary>The colour the hull bar pulses towards while the hull is low.</summary>
    private Color hullWarningColor = new(1f, 0.2f, 0.15f);

    /// <summary>Pulses a second of the low-hull warning.</summary>
    [Range(0.1f, 10)]
    private float hullPulseRate = 2.5f;

    /// <summary>The colour the city bar flashes to when a building loses hit points.</summary>
    private Color cityFlashColor = new(1f, 1f, 1f);

    [Range(0, 5)]
    private float cityFlashTime = 0.25f;
#pragma warning restore CS0649

    [NonSerialized]
    private Color? hullColor;
    [NonSerialized]
    private Color? cityColor;
    [NonSerialized]
    private float cityFlashLeft;
    [NonSerialized]
    private float? lastBuildsHp;

    /// <summary>The hull bar is pulsing: the craft's hull is below a quarter.</summary>
    public bool IsHullWarning { get; private set; }

    /// <summary>The city bar is flashing: a building lost hit points a moment ago.</summary>
    public bool IsCityFlashing => cityFlashLeft > 0;

    private void UpdateHullWarning(bool low)
    {
        if (playerHpImg.IsAbsent())
        {
            IsHullWarning = low;
            return;
        }

        hullColor ??= playerHpImg.Color;
        IsHullWarning = low;
        if (!low)
        {
            playerHpImg.Color = hullColor.Value;
            return;
        }

        // A steady throb between the bar's colour and the warning's, never fully either way dark.
        var t = 0.5f + (0.5f * MathF.Sin((float)(Engine.Time.TimeSinceStartPrecise * hullPulseRate * 2 * Math.PI)));
        playerHpImg.Color = Color.Lerp(hullWarningColor, hullColor.Value, t * 0.6f);
    }

    private void UpdateCityFlash(float buildsHp)
    {
        if (lastBuildsHp is { } before && buildsHp < before)
        {
            cityFlashLeft = cityFlashTime;
        }
        else
        {
            cityFlashLeft = MathF.Max(0, cityFlashLeft - Engine.Time.DeltaTime);
        }

        lastBuildsHp = buildsHp;
        if (allBuildsHpImg.IsAbsent())
        {
            return;
        }

        cityColor ??= allBuildsHpImg.Color;
        var k = cityFlashTime > 0 ? cityFlashLeft / cityFlashTime : 0f;
        allBuildsHpImg.Color = Color.Lerp(cityColor.Value, cityFlashColor, k);
    }
}
