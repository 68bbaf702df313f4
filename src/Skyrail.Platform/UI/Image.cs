using Skyrail.Platform.Content;

namespace Skyrail.Platform.UI;

/// <summary>
/// A coloured rectangle, or a sprite tinted by the colour. A filled image shows the part of itself given by its
/// fill amount, which always stays within 0 to 1: a larger value shows all of it, a smaller (or not a number) none.
/// </summary>
public sealed class Image : Graphic
{
    private Sprite? sprite;
    private ImageType imageType = ImageType.Simple;
    private FillMethod fillMethod = FillMethod.Horizontal;
    [Range(0f, 1f)]
    private float fillAmount = 1f;

    public Sprite? Sprite
    {
        get => sprite;
        set => sprite = value;
    }

    public ImageType ImageType
    {
        get => imageType;
        set => imageType = value;
    }

    public FillMethod FillMethod
    {
        get => fillMethod;
        set => fillMethod = value;
    }

    /// <summary>The shown part of a filled image, from 0 (nothing) to 1 (all); values outside are clamped.</summary>
    public float FillAmount
    {
        get => fillAmount;
        set => fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }
}
