using Skyrail.Platform.Content;
using Skyrail.Platform.Rendering;

namespace Skyrail.Platform.UI;

/// <summary>
/// Text drawn in its rectangle at a size in reference pixels, placed by its alignment. The font is a content font
/// (the shipped one when none is set). A shadow with any opacity is drawn under the text, a little down and to
/// the right, to keep it readable over sky and ground. Labels do not catch the pointer unless told to.
/// </summary>
public sealed class TextLabel : Graphic
{
    private string text = string.Empty;
    private UIFont? font;
    [Range(1f, 1000f)]
    private float fontSize = 32f;
    private TextAlignment alignment = TextAlignment.Center;
    private Color shadowColor = new(0f, 0f, 0f, 0f);

    public TextLabel()
    {
        RaycastTarget = false;
    }

    public string Text
    {
        get => text;
        set => text = value ?? string.Empty;
    }

    public UIFont? Font
    {
        get => font;
        set => font = value;
    }

    /// <summary>Height of a line in reference pixels.</summary>
    public float FontSize
    {
        get => fontSize;
        set
        {
            if (!(value > 0))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, $"the font size of {this} must be positive");
            }

            fontSize = value;
        }
    }

    public TextAlignment Alignment
    {
        get => alignment;
        set => alignment = value;
    }

    /// <summary>Colour of the shadow under the text; fully transparent (the default) draws none.</summary>
    public Color ShadowColor
    {
        get => shadowColor;
        set => shadowColor = value;
    }
}
