using System.Globalization;
using Skyrail.Platform.Content;
using Skyrail.Platform.Scene;
using Skyrail.Platform.Settings;
using Skyrail.Platform.UI;

namespace Skyrail.Game.UI;

/// <summary>
/// Writes the frame rate every <see cref="timeUpdate"/> seconds: the rate of the single frame at the refresh,
/// 1 / its duration, in the float's own shortest text; between refreshes the text stays. The label shows only
/// while the player's frame-rate setting is on, read every frame so a change from the settings screen shows at once.
/// </summary>
public sealed class FPSCounter : Behaviour, IUpdate
{
#pragma warning disable CS0649 // authored: set by the content loader
    private TextLabel? fpsTxt;
    [Range(0, ContentLimits.Seconds)]
    private float timeUpdate = 0.5f;
    private float timer;
#pragma warning restore CS0649

    public void Update()
    {
        if (fpsTxt.IsPresent())
        {
            fpsTxt.Enabled = PlayerSettings.IsOn(Engine.Settings, PlayerSettings.ShowFrameRate);
        }

        var time = Engine.Time;
        if (time.TimeSinceStart - timer > timeUpdate)
        {
            timer = time.TimeSinceStart;
            if (fpsTxt.IsPresent())
            {
                fpsTxt.Text = (1f / time.DeltaTime).ToString(CultureInfo.InvariantCulture);
            }
        }
    }
}
