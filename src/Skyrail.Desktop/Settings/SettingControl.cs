using Skyrail.Platform.Scene;
using Skyrail.Platform.Settings;

namespace Skyrail.Desktop.Window;

/// <summary>What one button of the settings screen does: moves its setting by a number of steps, or flips a switch (0 steps).</summary>
internal sealed class SettingControl : Behaviour
{
    public ISettingPage? Screen { get; set; }

    public PlayerSetting? Setting { get; set; }

    public int Steps { get; set; }

    public void Press()
    {
        if (Screen is not null && Setting is not null)
        {
            Screen.Change(Setting, Steps);
        }
    }
}
