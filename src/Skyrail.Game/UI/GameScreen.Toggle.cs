using Skyrail.Platform.Scene;
using Skyrail.Platform.Settings;
using Skyrail.Platform.UI;
using Color = Skyrail.Platform.Rendering.Color;

namespace Skyrail.Game.UI;

// Toggle fire shows while it is on: a line over the weapon buttons says so, and says when the guns are held firing.
public sealed partial class GameScreen
{
#pragma warning disable CS0649 // authored: set by the content loader
    /// <summary>The line that shows toggle fire; none shows nothing.</summary>
    private TextLabel? toggleFireLabel;

    private string toggleReadyText = "Toggle fire: tap to fire";
    private string toggleFiringText = "FIRING - tap to stop";
    private Color toggleReadyColor = new(0.8f, 0.85f, 0.9f);
    private Color toggleFiringColor = new(1f, 0.6f, 0.2f);
#pragma warning restore CS0649

    /// <summary>What the toggle-fire line says now; empty while toggle fire is off.</summary>
    public string ToggleFireShown => toggleFireLabel.IsPresent() && toggleFireLabel.Enabled ? toggleFireLabel.Text : string.Empty;

    private void ShowToggleFire()
    {
        if (toggleFireLabel.IsAbsent())
        {
            return;
        }

        var on = PlayerSettings.IsOn(Engine.Settings, PlayerSettings.ToggleFire);
        toggleFireLabel.Enabled = on;
        if (!on)
        {
            return;
        }

        // The window folds a toggled hold into the pointer's, so a held pointer is the guns firing.
        var firing = Engine.Input.PointerHeld;
        var text = firing ? toggleFiringText : toggleReadyText;
        if (!ReferenceEquals(toggleFireLabel.Text, text))
        {
            toggleFireLabel.Text = text;
            toggleFireLabel.Color = firing ? toggleFiringColor : toggleReadyColor;
        }
    }
}
