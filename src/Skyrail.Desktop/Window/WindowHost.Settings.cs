using Skyrail.Platform.Settings;

namespace Skyrail.Desktop.Window;

/// <summary>Applying the player's settings to the running window and game as they change.</summary>
public sealed partial class WindowHost
{
    /// <summary>Applies a setting the settings screen (or a key) has just written.</summary>
    private void Apply(PlayerSetting setting)
    {
        var on = playerSettings!.IsOn(setting);
        if (setting == PlayerSettings.Fullscreen)
        {
            SetFullscreen(on);
        }
        else if (setting == PlayerSettings.ToggleFire)
        {
            Input.Mapper.ToggleFire = on && !paused;
        }
        else if (setting == PlayerSettings.GameSpeed && game is not null)
        {
            game.Time.Scale = playerSettings.Get(setting) / 100f;
        }
        else if (setting == PlayerSettings.InterfaceScale && game is not null)
        {
            game.UI.InterfaceScale = playerSettings.Get(setting) / 100f;
            if (overlayEngine is not null)
            {
                overlayEngine.UI.InterfaceScale = game.UI.InterfaceScale;
            }
        }
        else if (setting == PlayerSettings.Quality)
        {
            ChooseQuality(measureAgain: true);
        }
        else if (setting == PlayerSettings.PauseOnFocusLoss)
        {
            pauseOnFocusLoss = on;
        }
        else if (game is not null)
        {
            // The volumes; the camera shake, the frame-rate label and the two speeds read their keys from the store themselves.
            playerSettings.ApplyVolumes(game.Audio);
        }
    }
}
