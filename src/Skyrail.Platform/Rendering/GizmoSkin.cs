namespace Skyrail.Platform.Rendering;

/// <summary>
/// The look of designer labels in one drawing of the designer overlay: the colour and size a label takes when its
/// caller gives none, and the drawing it goes into. Behaviours reach it as <see cref="Gizmos.Skin"/>.
/// </summary>
public sealed class GizmoSkin
{
    internal GizmoSkin(Gizmos target) => Target = target;

    /// <summary>The drawing that labels in this skin are recorded in.</summary>
    public Gizmos Target { get; }

    public Color LabelColor { get; set; } = Color.White;

    /// <summary>Label height in pixels.</summary>
    public int FontSize { get; set; } = 16;
}
