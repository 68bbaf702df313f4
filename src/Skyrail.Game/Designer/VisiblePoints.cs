using System.Numerics;
using Skyrail.Platform.Content;
using Skyrail.Platform.Rendering;
using Skyrail.Platform.Scene;

namespace Skyrail.Game.Designer;

/// <summary>Marks a spot for level designers with a solid sphere in the designer overlay.</summary>
public sealed class VisiblePoints : Behaviour, IDrawGizmos
{
#pragma warning disable CS0649 // authored: set by the content loader
    private bool isDraw = true;
    [Range(0, ContentLimits.World)]
    private float radius = 0.2f;
    private Color color;
#pragma warning restore CS0649

    public void OnDrawGizmos(Gizmos gizmos)
    {
        ArgumentNullException.ThrowIfNull(gizmos);
        if (isDraw)
        {
            gizmos.Color = color;
            gizmos.DrawSphere(Transform.Position, radius);
        }
    }

    /// <summary>Text in the designer overlay.</summary>
    public static class GizmosUtils
    {
        /// <summary>
        /// <paramref name="text"/> centred over the world point <paramref name="position"/>, raised
        /// <paramref name="yOffset"/> pixels, in <paramref name="color"/> and <paramref name="fontSize"/> pixels high,
        /// or the skin's own colour and size when none is given.
        /// </summary>
        public static void DrawText(GizmoSkin? skin, string text, Vector3 position, Color? color = null, int fontSize = 0, float yOffset = 0) =>
            Gizmos.DrawLabel(skin, text, position, color, fontSize, yOffset);
    }
}
