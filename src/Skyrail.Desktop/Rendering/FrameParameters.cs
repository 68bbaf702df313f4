using System.Numerics;

namespace Skyrail.Desktop.Rendering;

/// <summary>What one frame's 3D pass needs besides the draw list: the camera and the lighting, in engine space.</summary>
internal struct FrameParameters
{
    public Matrix4x4 ViewProjection;
    public Vector3 CameraPosition;
    public Vector3 CameraForward;
    public Vector3 CameraRight;
    public Vector3 CameraUp;
    public Vector3 SunDirection;
    public Vector3 SunColor;
    public Vector3 AmbientSky;
    public Vector3 AmbientGround;
    public Vector3 FogColor;
    public float FogStart;
    public float FogEnd;

    /// <summary>A blast's light this frame: where it is (xyz) and how far it reaches (w; 0 when there is none).</summary>
    public Vector4 FlashLight;

    public Vector3 FlashColor;

    /// <summary>Whether a sky dome is drawn behind the scene, from <see cref="SkyZenith"/> overhead to the fog colour at the horizon.</summary>
    public bool HasSky;

    /// <summary>The engine's time in seconds, for patterns that move (water); wrapped so it keeps its precision.</summary>
    public float Time;

    public Vector3 SkyZenith;

    public float FieldOfView;

    public float Aspect;
}
