using System.Numerics;

namespace Skyrail.Desktop.Rendering;

/// <summary>The sun's shadow map as the lit shader reads it this frame; the default reads none.</summary>
internal readonly struct ShadowBinding
{
    public ShadowSampling Sampling { get; init; }

    public Matrix4x4 LightViewProjection { get; init; }

    public int MapSize { get; init; }

    /// <summary>How far a surface point is pushed along its normal before it is looked up, in world units.</summary>
    public float NormalOffset { get; init; }

    /// <summary>How much nearer than a surface an occluder must be to shade it, in the map's depth (0 to 1).</summary>
    public float DepthBias { get; init; }
}
