using System.Numerics;
using Skyrail.Platform.Loop;
using Skyrail.Platform.Scene;
using Skyrail.Platform.Settings;
using Skyrail.Platform.UI;
using Color = Skyrail.Platform.Rendering.Color;

namespace Skyrail.Desktop.Window;

/// <summary>
/// The settings screen of the pause overlay, on three pages of three rows a column: the volumes, the interface scale,
/// the game speed, the quality and the enemy damage on the left, each with - and + buttons around its percentage or name, and the switches on the right
/// (fullscreen, camera shake, pause on focus loss, frame rate, toggle fire), each one button saying On or Off; the
/// page button, Controls and Back below. The panel fits a 1280×720 screen at the largest interface scale. Every
/// button is finger-sized, clicks through the overlay's pointer as every button does and is reached by the focus
/// keys; each change is written to the settings store at once, and the window applies it.
/// </summary>
internal sealed class SettingsScreen : SettingPage
{
    /// <summary>Panel size in reference pixels: at 150% it still fits a 1280×720 screen (1260×702 pixels).</summary>
    public static readonly Vector2 PanelSize = new(840f, 468f);

    /// <summary>Every control is this high in reference pixels: a tenth of the screen's height.</summary>
    public const float ControlHeight = 72f;

    /// <summary>The settings this page shows, left column then right column.</summary>
    public static readonly IReadOnlyList<PlayerSetting> Shown =
    [
        PlayerSettings.EffectsVolume, PlayerSettings.InterfaceVolume, PlayerSettings.MusicVolume, PlayerSettings.InterfaceScale,
        PlayerSettings.GameSpeed, PlayerSettings.Quality, PlayerSettings.EnemyDamage, PlayerSettings.Fullscreen, PlayerSettings.CameraShake, PlayerSettings.PauseOnFocusLoss,
        PlayerSettings.ShowFrameRate, PlayerSettings.ToggleFire,
    ];

    /// <summary>Rows a column holds on one page.</summary>
    public const int RowsPerPage = 3;

    /// <summary>The row centres of a page, and the bottom row's, in reference pixels from the panel's centre.</summary>
    internal static readonly float[] RowY = [91f, 7f, -77f];

    internal const float BottomY = -184f;
    internal const float TitleY = 190f;

    /// <summary>Opens the controls page.</summary>
    public Button? OpenControls { get; private set; }

    public void BackClick() => Overlay?.Show(OverlayPage.Pause);

    public void ControlsClick() => Overlay?.Show(OverlayPage.Controls);

    public static SettingsScreen Build(Engine engine, Transform parent, PauseOverlay overlay, PlayerSettings model, Sprite sprite, UIFont bold)
    {
        var screen = MakePanel<SettingsScreen>(engine, parent, "Settings", overlay, model, sprite, bold, TitleY, 56f, 44f);
        var panel = screen.Panel!;
        var left = 0;
        var right = 0;
        foreach (var setting in Shown)
        {
            var slot = setting.IsSwitch ? right++ : left++;
            var under = screen.PageFor(engine, setting, slot / RowsPerPage);
            var y = RowY[slot % RowsPerPage];
            // Left: label from -400, - value + from -190 to 10; right: label from 26, the switch from 262 to 400.
            if (setting.IsSwitch)
            {
                screen.Rows.Add(engine, under, setting, y, 26f, new Vector2(262f, 400f));
            }
            else
            {
                screen.Rows.Add(engine, under, setting, y, -400f, new Vector2(-190f, 10f));
            }
        }

        var size = new Vector2(220f, ControlHeight);
        screen.MakeTurn(engine, new(-250f, BottomY), size, nameof(SettingsScreen), sprite, bold);
        screen.OpenControls = SettingRows.MakeButton(engine, "Controls", panel.Transform, new(0f, BottomY), size, "Controls", sprite, bold);
        SettingRows.BindTo(screen.OpenControls, screen.GameObject, nameof(SettingsScreen), nameof(ControlsClick));
        screen.Back = SettingRows.MakeButton(engine, "Back", panel.Transform, new(250f, BottomY), size, "Back", sprite, bold);
        SettingRows.BindTo(screen.Back, screen.GameObject, nameof(SettingsScreen), nameof(BackClick));
        screen.Finish();
        return screen;
    }
}
