using System.Numerics;
using Skyrail.Platform.Content;
using Skyrail.Platform.Scene;

namespace Skyrail.Game.Flow;

/// <summary>Holds a layout's authored path points; also what level designers see of the path.</summary>
public sealed class SetPathDraw : Behaviour
{
#pragma warning disable CS0169, CS0414, CS0649 // read by the path drawing for designers
    private bool isShowPointsNumber;
    [Range(0, ContentLimits.World)]
    private float gizmoRadius = 1;
#pragma warning restore CS0169, CS0414, CS0649

    /// <summary>World positions in travel order; point 0 is the start.</summary>
    [Range(-ContentLimits.World, ContentLimits.World)]
    public List<Vector3> path = new();
}
