using System.Numerics;

namespace Skyrail.Platform.Animation;

/// <summary>
/// The offset of one transform from its rest pose at a moment of a state, in normalised time (0 the start, 1 the
/// end). The position is added to the rest position, the rotation turns about the transform's own axes after its
/// rest rotation, and the scale multiplies the rest scale.
/// </summary>
public sealed class PoseKey
{
    private float time;
    private Vector3 position;
    private Quaternion rotation = Quaternion.Identity;
    private Vector3 scale = Vector3.One;

    public float Time
    {
        get => time;
        set => time = value;
    }

    public Vector3 Position
    {
        get => position;
        set => position = value;
    }

    public Quaternion Rotation
    {
        get => rotation;
        set => rotation = value;
    }

    public Vector3 Scale
    {
        get => scale;
        set => scale = value;
    }
}
