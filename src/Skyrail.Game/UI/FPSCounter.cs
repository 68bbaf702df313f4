using System.Globalization;
using Skyrail.Platform.Content;
using Skyrail.Platform.Scene;
using Skyrail.Platform.Settings;
using Skyrail.Platform.UI;

namespace Skyrail.Game.UI;

/// <summary>
/// Writes the frame rate every <see cref="timeUpdate"/> seconds of real time: the rate of the single frame at the
/// refresh, 1 / its real duration (not its game time, so a slowed game speed shows the rate frames are shown at), in
/// the float's own shortest text; between refreshes the text stays. The label shows only while the player's
/// frame-rate setting is on (off unless set), read every frame so a change from the settings screen shows at once.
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
        var now = (float)time.RealTimeSinceStart;
        if (now - timer > timeUpdate)
        {
            timer = now;
            if (fpsTxt.IsPresent() && time.RealDeltaTime > 0)
            {
                fpsTxt.Text = (1f / time.RealDeltaTime).ToString(CultureInfo.InvariantCulture);
            }
        }
    }
}
