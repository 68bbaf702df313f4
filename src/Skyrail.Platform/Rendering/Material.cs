using Skyrail.Platform.Content;
using Skyrail.Platform.Scene;

namespace Skyrail.Platform.Rendering;

/// <summary>
/// How a surface looks: a base colour lit by the sun and the ambient light, plus an emission that shines
/// regardless of light. An authored data asset that renderers share; <see cref="Copy"/> makes an independent one.
/// </summary>
[AssetMenu("Rendering/Material")]
public sealed class Material : DataAsset
{
    private Color color = Color.White;
    private Color emission = Color.Black;
    private SurfacePattern pattern;

    public Material()
    {
    }

    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        Name = source.Name;
        color = source.color;
        emission = source.emission;
        pattern = source.pattern;
    }

    public Color Color
    {
        get => color;
        set => color = value;
    }

    public Color Emission
    {
        get => emission;
        set => emission = value;
    }

    /// <summary>A quiet pattern over the surface in world space, for large faces (ground, quays); drawn at high quality.</summary>
    public SurfacePattern Pattern
    {
        get => pattern;
        set => pattern = value;
    }

    /// <summary>A new material with the same name and values; changing one leaves the other alone.</summary>
    public Material Copy() => new(this);
}
