using System.Numerics;
using Skyrail.Platform.Content;
using Skyrail.Platform.Loop;
using Skyrail.Platform.Scene;

namespace Skyrail.Platform.Rendering;

/// <summary>
/// A perspective view from its object's pose: looking along the object's +z with +y up and +x on the screen's right.
/// Screen points are pixels with (0,0) at the bottom-left corner.
/// </summary>
public sealed class Camera : Behaviour, IOnEnable, IOnDisable
{
    /// <summary>The tag that marks the camera the engine draws through when there are several.</summary>
    public const string MainCameraTag = "MainCamera";

    [Range(1f, 179f)]
    private float fieldOfView = 60f;
    [Range(0.001f, 1e4f)]
    private float nearClipPlane = 0.3f;
    [Range(0.01f, 1e7f)]
    private float farClipPlane = 1000f;
    private Color backgroundColor = new(0.55f, 0.68f, 0.85f);

    /// <summary>The main camera of the engine running on this thread, or none.</summary>
    public static Camera? Main => Engine.CurrentOrNull?.Rendering.MainCamera;

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView
    {
        get => fieldOfView;
        set
        {
            if (!(value > 0 && value < 180))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, $"the field of view of {this} must be between 0 and 180 degrees");
            }

            fieldOfView = value;
        }
    }

    public float NearClipPlane
    {
        get => nearClipPlane;
        set
        {
            if (!(value > 0))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, $"the near plane of {this} must be in front of it");
            }

            nearClipPlane = value;
        }
    }

    public float FarClipPlane
    {
        get => farClipPlane;
        set
        {
            if (!(value > nearClipPlane))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, $"the far plane of {this} must be beyond its near plane");
            }

            farClipPlane = value;
        }
    }

    /// <summary>
    /// Metres the drawn view is moved off the camera's pose this frame (a camera shake). Only drawing uses it: rays
    /// through screen points start from the pose itself.
    /// </summary>
    public Vector3 ShakeOffset { get; set; }

    /// <summary>
    /// How far the picture is moved up the screen, as a share of half its height, without turning the camera: what is
    /// in the middle of the view is drawn that much higher (0 none). Rays through screen points follow it.
    /// </summary>
    public float LensShift
    {
        get => lensShift;
        set => lensShift = float.IsFinite(value) ? Math.Clamp(value, -1f, 1f) : 0f;
    }

    [NonSerialized]
    private float lensShift;

    /// <summary>What the screen shows where nothing is drawn.</summary>
    public Color BackgroundColor
    {
        get => backgroundColor;
        set => backgroundColor = value;
    }

    /// <summary>The ray from the near plane through a screen point of the engine's screen.</summary>
    public Ray ScreenPointToRay(Vector2 pixels) =>
        ScreenPointToRay(pixels, Engine.Input.ScreenWidth, Engine.Input.ScreenHeight);

    public Ray ScreenPointToRay(Vector2 pixels, int screenWidth, int screenHeight)
    {
        var local = ViewDirection(pixels, screenWidth, screenHeight);
        var rotation = Transform.Rotation;
        var direction = Vector3.Normalize(Vector3.Transform(local, rotation));
        return new Ray(Transform.Position + Vector3.Transform(local * nearClipPlane, rotation), direction);
    }

    /// <summary>
    /// Where a world point shows on the engine's screen: x and y in pixels from the bottom-left corner,
    /// z the distance in front of the camera along its view axis (negative behind it).
    /// </summary>
    public Vector3 WorldToScreenPoint(Vector3 world) =>
        WorldToScreenPoint(world, Engine.Input.ScreenWidth, Engine.Input.ScreenHeight);

    public Vector3 WorldToScreenPoint(Vector3 world, int screenWidth, int screenHeight)
    {
        var local = Vector3.Transform(world - Transform.Position, Quaternion.Conjugate(Transform.Rotation));
        var (width, height) = Clamp(screenWidth, screenHeight);
        var tan = MathF.Tan(fieldOfView * (MathF.PI / 360f));
        var aspect = width / (float)height;
        var depth = local.Z;
        var nx = local.X / (depth * tan * aspect);
        var ny = (local.Y / (depth * tan)) + lensShift;
        return new Vector3((nx + 1) * 0.5f * width, (ny + 1) * 0.5f * height, depth);
    }

    /// <summary>The direction through a screen point in the camera's own space, scaled so its z is 1.</summary>
    private Vector3 ViewDirection(Vector2 pixels, int screenWidth, int screenHeight)
    {
        var (width, height) = Clamp(screenWidth, screenHeight);
        var tan = MathF.Tan(fieldOfView * (MathF.PI / 360f));
        var aspect = width / (float)height;
        var nx = 2f * pixels.X / width - 1f;
        var ny = 2f * pixels.Y / height - 1f - lensShift;
        return new Vector3(nx * tan * aspect, ny * tan, 1f);
    }

    // A minimised window reports a zero-sized screen; keep the maths finite.
    private static (int Width, int Height) Clamp(int width, int height) => (Math.Max(width, 1), Math.Max(height, 1));

    public void OnEnable() => Engine.Rendering.Add(this);

    public void OnDisable() => Engine.Rendering.Remove(this);
}
