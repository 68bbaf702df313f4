using System.Globalization;
using System.Numerics;
using Skyrail.Platform.Content;
using Skyrail.Platform.Rendering;
using Skyrail.Platform.Scene;

namespace Skyrail.Game.Flow;

/// <summary>
/// Holds a layout's authored path points, and shows them to level designers in the designer overlay: a green
/// sphere at each point under its number, "Start" at the first and "Finish" at the last.
/// </summary>
public sealed class SetPathDraw : Behaviour, IDrawGizmos
{
    private const int LabelFontSize = 16;
    private const float LabelOffset = 20;

    private static readonly Color PointColor = new(0f, 1f, 0f);

#pragma warning disable CS0649 // authored: set by the content loader
    private bool isShowPointsNumber;
    [Range(0, ContentLimits.World)]
    private float gizmoRadius = 1;
#pragma warning restore CS0649

    /// <summary>World positions in travel order; point 0 is the start.</summary>
    [Range(-ContentLimits.World, ContentLimits.World)]
    public List<Vector3> path = new();

    public void OnDrawGizmos(Gizmos gizmos)
    {
        ArgumentNullException.ThrowIfNull(gizmos);
        if (!isShowPointsNumber)
        {
            return;
        }

        for (var i = 0; i < path.Count; i++)
        {
            GizmosUtils.DrawText(gizmos.Skin, Label(i, path.Count), path[i] + Vector3.UnitY, Color.White, LabelFontSize, LabelOffset);
            gizmos.Color = PointColor;
            gizmos.DrawSphere(path[i], gizmoRadius);
        }
    }

    /// <summary>The label of point <paramref name="index"/> of <paramref name="count"/>; "Finish" wins over "Start" on a one-point path.</summary>
    internal static string Label(int index, int count) =>
        index == count - 1 ? "Finish" : index == 0 ? "Start" : index.ToString(CultureInfo.InvariantCulture);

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
