using System.Numerics;
using Skyrail.Platform.Content;
using Skyrail.Platform.Scene;

namespace Skyrail.Platform.UI;

/// <summary>
/// A picture for images: a PNG file under the content root, loaded by the window (headless runs never open it).
/// The border, in the picture's own pixels (left, bottom, right, top), is what a sliced image keeps unstretched.
/// </summary>
[AssetMenu("UI/Sprite")]
public sealed class Sprite : DataAsset
{
    private string file = string.Empty;
    [Range(0f, 4096f)]
    private Vector4 border;

    /// <summary>Path of the PNG relative to the content root, with its extension: "ui/sprites/Button.png".</summary>
    public string File
    {
        get => file;
        set => file = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>Left, bottom, right and top border widths in the picture's pixels.</summary>
    public Vector4 Border
    {
        get => border;
        set => border = value;
    }
}
