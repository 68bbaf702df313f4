using Skyrail.Platform.Rendering;

namespace Skyrail.Desktop.Rendering;

/// <summary>The sun's shadow map at each quality: its size in texels and how far from the camera it covers.</summary>
internal static class ShadowQuality
{
    /// <summary>How far beyond the covered sphere, toward the sun, a caster still shades it (a crane, a tower).</summary>
    public const float Reach = 60f;

    /// <summary>Texels a side of the map, or 0 when the quality draws none.</summary>
    public static int MapSize(RenderQuality quality) => quality switch
    {
        RenderQuality.Medium => 1024,
        RenderQuality.High => 2048,
        _ => 0,
    };

    /// <summary>How far along the view the map covers: the fight lies within it, and fog swallows what is past it.</summary>
    public static float Distance(RenderQuality quality) => quality == RenderQuality.High ? 80f : 64f;

    public static ShadowSampling Sampling(RenderQuality quality) => quality switch
    {
        RenderQuality.Medium => ShadowSampling.Hard,
        RenderQuality.High => ShadowSampling.Soft,
        _ => ShadowSampling.None,
    };
}
