using Skyrail.Platform.Settings;

namespace Skyrail.Desktop.Window;

/// <summary>A page of the settings screen whose buttons move settings.</summary>
internal interface ISettingPage
{
    void Change(PlayerSetting setting, int steps);
}
