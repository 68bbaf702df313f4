namespace Skyrail.Desktop.Rendering;

/// <summary>How the lit shader reads the sun's shadow map: not at all, one sample a pixel, or a soft 3×3 filter.</summary>
internal enum ShadowSampling
{
    None = 0,
    Hard = 1,
    Soft = 2,
}
