using System.Numerics;
using Skyrail.Platform.Content;
using Skyrail.Platform.Scene;

namespace Skyrail.Platform.UI;

/// <summary>
/// A screen-space root of widgets: the objects under it are laid out in reference pixels and scaled to the
/// screen, so a layout authored at 1280×720 looks the same at any window size or in fullscreen. The scale
/// follows the width, the height or a blend of both (<see cref="MatchWidthOrHeight"/>, 0 width, 1 height).
/// Canvases are drawn and hit-tested by <see cref="SortOrder"/>, the higher on top.
/// </summary>
public sealed class Canvas : Behaviour, IOnEnable, IOnDisable
{
    [Range(1f, 100000f)]
    private Vector2 referenceResolution = new(1280f, 720f);
    [Range(0f, 1f)]
    private float matchWidthOrHeight = 0.5f;
    private int sortOrder;
    private Vector2 fitSize;

    public Vector2 ReferenceResolution
    {
        get => referenceResolution;
        set
        {
            if (!(value.X >= 1 && value.Y >= 1))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, $"the reference resolution of {this} must be at least 1×1");
            }

            referenceResolution = value;
        }
    }

    public float MatchWidthOrHeight
    {
        get => matchWidthOrHeight;
        set => matchWidthOrHeight = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    public int SortOrder
    {
        get => sortOrder;
        set => sortOrder = value;
    }

    /// <summary>
    /// The reference-pixel size the canvas's layout needs whole (its centred panels, or its top row side by side);
    /// the interface scale grows it only as far as that still fits the screen. Zero (the default): the interface
    /// scale applies in full.
    /// </summary>
    public Vector2 FitSize
    {
        get => fitSize;
        set => fitSize = value;
    }

    /// <summary>Screen pixels per reference pixel at the screen's current size and the player's interface scale.</summary>
    public float ScaleFactor
    {
        get
        {
            var width = Engine.Input.ScreenWidth;
            var height = Engine.Input.ScreenHeight;
            var scale = ScaleFor(width, height);
            var extra = Engine.UI.InterfaceScale;
            if (fitSize.X > 0 && fitSize.Y > 0 && extra > 1f)
            {
                extra = MathF.Max(1f, MathF.Min(extra, MathF.Min(width / (fitSize.X * scale), height / (fitSize.Y * scale))));
            }

            return scale * extra;
        }
    }

    /// <summary>The whole screen, in pixels.</summary>
    public UIRect ScreenRect => new(0, 0, Engine.Input.ScreenWidth, Engine.Input.ScreenHeight);

    /// <summary>
    /// Screen pixels per reference pixel on a screen of the given size: the width's and the height's ratios blended
    /// in log space, so a screen twice as wide and half as high as the reference keeps a scale of 1 at a blend of 0.5.
    /// </summary>
    public float ScaleFor(float screenWidth, float screenHeight)
    {
        if (!(screenWidth > 0 && screenHeight > 0))
        {
            return 1f;
        }

        var byWidth = MathF.Log2(screenWidth / referenceResolution.X);
        var byHeight = MathF.Log2(screenHeight / referenceResolution.Y);
        return MathF.Pow(2f, byWidth + (byHeight - byWidth) * matchWidthOrHeight);
    }

    public void OnEnable() => Engine.UI.Add(this);

    public void OnDisable() => Engine.UI.Remove(this);
}
