using System.Numerics;
using Skyrail.Platform.Mathematics;

namespace Skyrail.Platform.Animation;

/// <summary>How far a transform is from its rest pose: added position, extra rotation, scale factor.</summary>
internal readonly record struct PoseOffset(Vector3 Position, Quaternion Rotation, Vector3 Scale)
{
    public static PoseOffset Rest => new(Vector3.Zero, Quaternion.Identity, Vector3.One);

    public static PoseOffset Blend(in PoseOffset a, in PoseOffset b, float weight) => new(
        Vector3.Lerp(a.Position, b.Position, weight),
        MathEx.Nlerp(a.Rotation, b.Rotation, weight),
        Vector3.Lerp(a.Scale, b.Scale, weight));
}
