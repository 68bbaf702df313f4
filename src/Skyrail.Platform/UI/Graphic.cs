using Skyrail.Platform.Rendering;
using Skyrail.Platform.Scene;

namespace Skyrail.Platform.UI;

/// <summary>
/// Something a canvas draws in its object's <see cref="UI.RectTransform"/>: an image or a text label. One that is
/// a raycast target catches the pointer: it answers "over the interface" and passes presses to the button on
/// its object or above it.
/// </summary>
public abstract class Graphic : Behaviour
{
    private Color color = Color.White;
    private bool raycastTarget = true;

    public Color Color
    {
        get => color;
        set => color = value;
    }

    /// <summary>Whether the pointer over this graphic counts as over the interface.</summary>
    public bool RaycastTarget
    {
        get => raycastTarget;
        set => raycastTarget = value;
    }

    /// <summary>The rectangle this graphic fills, or none when its object has no <see cref="UI.RectTransform"/>.</summary>
    public RectTransform? RectTransform => GetComponent<RectTransform>();

    /// <summary>Drawn now: enabled, on an active object, under an enabled canvas.</summary>
    public bool IsShown => IsActiveAndEnabled && GetComponentInParent<Canvas>() is { IsActiveAndEnabled: true };
}
