using Skyrail.Platform.Content;
using Skyrail.Platform.Scene;

namespace Skyrail.Platform.Rendering;

/// <summary>
/// A pose for the main camera to take: its own transform, usually a child of what it frames. Of the enabled
/// ones, the highest priority is live, the most recently enabled among equals; a <see cref="FollowCameraRig"/> moves the camera there.
/// </summary>
public sealed class VirtualCamera : Behaviour, IOnEnable, IOnDisable
{
    private int priority = 10;
    [Range(0f, 179f)]
    private float fieldOfView;

    // Order of enabling, to break priority ties.
    [NonSerialized]
    internal long EnableOrder;

    public int Priority
    {
        get => priority;
        set => priority = value;
    }

    /// <summary>Vertical field of view in degrees the camera takes on; 0 leaves the camera's own.</summary>
    public float FieldOfView
    {
        get => fieldOfView;
        set
        {
            if (!(value >= 0 && value < 180))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, $"the field of view of {this} must be 0 (keep) or below 180 degrees");
            }

            fieldOfView = value;
        }
    }

    public void OnEnable() => Engine.Rendering.Add(this);

    public void OnDisable() => Engine.Rendering.Remove(this);
}
