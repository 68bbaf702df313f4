using System.Numerics;
using Skyrail.Platform.Content;
using Skyrail.Platform.Scene;

namespace Skyrail.Platform.Rendering;

/// <summary>
/// Keeps a camera on a virtual camera's pose, after every behaviour has moved for the frame. The camera eases
/// toward the pose: each damping time is how long it takes to close about two thirds of the gap (0: exactly on it).
/// </summary>
public sealed class FollowCameraRig : Behaviour, ILateUpdate
{
    private Camera? camera;
    private VirtualCamera? virtualCamera;
    [Range(0f, 60f)]
    private float positionDamping = 0.12f;
    [Range(0f, 60f)]
    private float rotationDamping = 0.12f;
    private bool snap = true;

    [NonSerialized]
    private VirtualCamera? followed;

    /// <summary>The camera moved; none means the engine's main camera.</summary>
    public Camera? Camera
    {
        get => camera;
        set => camera = value;
    }

    /// <summary>The pose followed; none means the live virtual camera of the engine.</summary>
    public VirtualCamera? VirtualCamera
    {
        get => virtualCamera;
        set => virtualCamera = value;
    }

    public float PositionDamping
    {
        get => positionDamping;
        set => positionDamping = Math.Max(0f, value);
    }

    public float RotationDamping
    {
        get => rotationDamping;
        set => rotationDamping = Math.Max(0f, value);
    }

    /// <summary>
    /// When set, the next late update puts the camera exactly on the pose and clears the flag. The camera also
    /// jumps whenever it picks up a virtual camera after having none, so a new level never starts with a swoop.
    /// </summary>
    public bool Snap
    {
        get => snap;
        set => snap = value;
    }

    /// <summary>The virtual camera followed in the last late update, or none.</summary>
    public VirtualCamera? Following => followed.IsPresent() ? followed : null;

    public void LateUpdate()
    {
        var target = virtualCamera.IsPresent() ? (virtualCamera.IsActiveAndEnabled ? virtualCamera : null) : Engine.Rendering.LiveVirtualCamera;
        var cam = camera.IsPresent() ? camera : Engine.Rendering.MainCamera;
        if (target is null || cam is null)
        {
            followed = null;
            return;
        }

        var jump = snap || followed.IsAbsent();
        followed = target;
        snap = false;

        var camTransform = cam.Transform;
        var goalPosition = target.Transform.Position;
        var goalRotation = target.Transform.Rotation;
        var dt = Engine.Time.DeltaTime;
        var p = jump ? 1f : Blend(positionDamping, dt);
        var r = jump ? 1f : Blend(rotationDamping, dt);
        camTransform.SetPositionAndRotation(
            Vector3.Lerp(camTransform.Position, goalPosition, p),
            Quaternion.Normalize(Quaternion.Slerp(camTransform.Rotation, goalRotation, r)));
        if (target.FieldOfView > 0)
        {
            cam.FieldOfView = cam.FieldOfView + (target.FieldOfView - cam.FieldOfView) * r;
        }
    }

    // Exponential easing: frame-rate independent, so 30 and 144 fps follow the same curve.
    private static float Blend(float damping, float dt) => damping <= 0 ? 1f : 1f - MathF.Exp(-dt / damping);
}
